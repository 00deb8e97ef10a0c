using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.State;

/// <summary>The game's colours, shared by every screen so that they look like one game.</summary>
public static class Palette
{
    public static readonly Rgba Night = new(18, 28, 48);
    public static readonly Rgba Deep = new(28, 46, 78);
    public static readonly Rgba Panel = new(24, 36, 60, 235);
    public static readonly Rgba PanelEdge = new(255, 196, 60);
    public static readonly Rgba Accent = new(255, 176, 32);
    public static readonly Rgba AccentDark = new(214, 120, 18);
    public static readonly Rgba Go = new(64, 186, 96);
    public static readonly Rgba Stop = new(220, 72, 60);
    public static readonly Rgba Sky = new(92, 156, 230);
    public static readonly Rgba Text = new(246, 244, 236);
    public static readonly Rgba TextDim = new(180, 192, 210);
    public static readonly Rgba Button = new(52, 120, 200);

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
    public static readonly Rgba Parking = new(255, 255, 255, 200);
    public static readonly Rgba Water = new(52, 128, 196);
    public static readonly Rgba Pit = new(20, 16, 14);
    public static readonly Rgba Stone = new(128, 124, 118);
    public static readonly Rgba Wood = new(132, 92, 54);
    public static readonly Rgba RampTop = new(214, 160, 60);
}
