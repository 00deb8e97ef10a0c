/*
 * Holds fixed colours as static read-only fields, set once when the type is first used, with no
 * methods and no state that changes afterwards. Almost all are written out as separate literals,
 * so editing a base colour leaves its lighter and darker relatives as they were, and related
 * entries have to be retuned together. Alpha carries two meanings here: in the paint entries 0 is
 * a marker that lets the object's tint through, while values such as 235 set opacity.
 */
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.State;

/// <summary>
/// The game's one palette, shared by every screen and every mesh so that they look like one game: soft,
/// slightly warm colours that read well under the sun and fog. Mesh colours with alpha 0 are paint: the
/// renderer multiplies them by the object's tint.
/// </summary>
public static class Palette
{
    public static readonly Rgba Night = new(18, 28, 48);
    public static readonly Rgba Deep = new(28, 46, 78);
    /// <summary>
    /// Alpha 235 of 255 is about 92 % opaque, so a bright backdrop still shows through slightly.
    /// </summary>
    public static readonly Rgba Panel = new(24, 36, 60, 235);
    public static readonly Rgba PanelEdge = new(255, 196, 60);
    public static readonly Rgba Accent = new(255, 176, 32);
    public static readonly Rgba AccentDark = new(214, 120, 18);
    public static readonly Rgba Go = new(64, 186, 96);
    public static readonly Rgba Stop = new(220, 72, 60);
    public static readonly Rgba Sky = new(92, 156, 230);
    public static readonly Rgba Text = new(246, 244, 236);
    /// <summary>
    /// Dimmer than Text, yet still about 8 : 1 against the solid Panel colour; darkening it spends
    /// that margin.
    /// </summary>
    public static readonly Rgba TextDim = new(180, 192, 210);
    public static readonly Rgba Button = new(52, 120, 200);

    // The split line under the score: its band is nearly opaque, so that its text reads the same over the
    // sky and over the snow, and its green and red are light enough for a 4.5 : 1 contrast on it.
    public static readonly Rgba SplitPanel = new(24, 36, 60, 245);
    public static readonly Rgba SplitAhead = new(118, 224, 138);
    /// <summary>
    /// On the solid band this red gives about 6.6 : 1, and still above 5 : 1 with white behind the
    /// band. Stop would give only about 3.7 : 1, so the two reds are not interchangeable.
    /// </summary>
    public static readonly Rgba SplitBehind = new(255, 134, 120);

    // Course pieces.
    public static readonly Rgba Grass = new(106, 168, 79);
    public static readonly Rgba Road = new(70, 72, 78);
    public static readonly Rgba Football = new(244, 244, 240);
    public static readonly Rgba BigBall = new(255, 140, 40);
    public static readonly Rgba Bottle = new(72, 170, 96);
    public static readonly Rgba Crate = new(196, 150, 92);
    public static readonly Rgba PointMarker = new(255, 214, 64);
    public static readonly Rgba Checkpoint = new(64, 200, 255);
    public static readonly Rgba Finish = new(240, 240, 240);
    /// <summary>
    /// Alpha 200 is about 78 % opacity; dropping it to 0 would turn a mesh colour into paint.
    /// </summary>
    public static readonly Rgba Parking = new(255, 255, 255, 200);
    public static readonly Rgba Water = new(52, 128, 196);
    public static readonly Rgba Pit = new(20, 16, 14);
    public static readonly Rgba Stone = new(128, 124, 118);
    public static readonly Rgba Wood = new(132, 92, 54);
    public static readonly Rgba RampTop = new(214, 160, 60);

    // Mesh surfaces.
    public static readonly Rgba Paint = MeshData.Paint;
    /// <summary>
    /// The fourth argument, 0, keeps this tintable. The grey scales the tint by 214/255, about
    /// 0.84: a tint of (200, 100, 50) comes out near (168, 84, 42).
    /// </summary>
    public static readonly Rgba PaintShade = new(214, 214, 214, 0);
    public static readonly Rgba GroundShade = new(247, 247, 247, 0);
    public static readonly Rgba PaintCream = new(240, 230, 212, 0);
    /// <summary>
    /// Being paint, this looks red only under a white or near-white tint; under Blue (64, 120, 206)
    /// it multiplies down to about (55, 31, 44).
    /// </summary>
    public static readonly Rgba PaintRed = new(220, 66, 54, 0);
    public static readonly Rgba PaintYellow = new(248, 198, 52, 0);
    public static readonly Rgba PaintOrange = new(244, 132, 44, 0);

    public static readonly Rgba Soil = new(150, 112, 76);
    /// <summary>
    /// From here to PitDeep each colour is darker than the last on all three channels, which keeps
    /// the steps from lip to bottom distinct; keep that order when retuning one.
    /// </summary>
    public static readonly Rgba PitLip = new(138, 102, 70);
    public static readonly Rgba PitLipInner = new(104, 76, 52);
    public static readonly Rgba PitWall = new(66, 49, 36);
    public static readonly Rgba PitDeep = new(40, 31, 25);
    public static readonly Rgba Asphalt = new(78, 82, 92);
    public static readonly Rgba AsphaltDark = new(64, 68, 78);
    public static readonly Rgba LineWhite = new(238, 236, 226);
    public static readonly Rgba LineYellow = new(244, 196, 64);
    public static readonly Rgba Plank = new(164, 114, 70);
    public static readonly Rgba PlankDark = new(122, 82, 52);
    public static readonly Rgba Concrete = new(196, 192, 182);
    public static readonly Rgba ConcreteDark = new(150, 146, 140);
    public static readonly Rgba RockGrey = new(146, 142, 136);
    public static readonly Rgba Leaf = new(86, 160, 74);
    public static readonly Rgba LeafDark = new(64, 136, 66);
    public static readonly Rgba Pine = new(52, 118, 82);
    public static readonly Rgba PineDark = new(40, 98, 72);
    public static readonly Rgba Bark = new(118, 82, 56);
    /// <summary>
    /// Brightness does not follow the order of declaration: on each channel it rises from WaterDeep
    /// through Water and WaterMid to WaterLight.
    /// </summary>
    public static readonly Rgba WaterMid = new(66, 148, 198);
    public static readonly Rgba WaterLight = new(78, 160, 206);
    public static readonly Rgba WaterDeep = new(44, 108, 158);
    public static readonly Rgba Roof = new(176, 86, 68);
    public static readonly Rgba Glass = new(120, 168, 206);
    public static readonly Rgba GlassDark = new(58, 78, 104);

    public static readonly Rgba Rubber = new(40, 40, 46);
    public static readonly Rgba Dark = new(58, 60, 68);
    public static readonly Rgba Chrome = new(200, 204, 212);
    public static readonly Rgba Steel = new(140, 146, 156);
    public static readonly Rgba HeadLight = new(255, 244, 200);
    public static readonly Rgba TailLight = new(214, 38, 40);

    public static readonly Rgba Skin = new(232, 184, 146);
    public static readonly Rgba Denim = new(62, 86, 136);
    public static readonly Rgba HelmetWhite = new(240, 240, 236);

    public static readonly Rgba White = new(244, 244, 238);
    public static readonly Rgba Black = new(36, 36, 42);
    public static readonly Rgba Red = new(218, 64, 52);
    public static readonly Rgba Yellow = new(248, 204, 58);
    public static readonly Rgba Blue = new(64, 120, 206);
    public static readonly Rgba Gold = new(240, 186, 56);
    public static readonly Rgba GoldDark = new(196, 140, 36);
    /// <summary>
    /// Differs from Crate only in blue, 98 against 92, but is a separate value, so a change to one
    /// does not reach the other.
    /// </summary>
    public static readonly Rgba Cardboard = new(196, 150, 98);
    public static readonly Rgba CardboardDark = new(166, 122, 76);
    public static readonly Rgba Tape = new(226, 204, 158);
    public static readonly Rgba BottleGreen = new(86, 178, 126);
}
