/*
 * Puts a speed panel and a map of the course into the play scene's head-up display and hands the
 * finished pieces to the components that use them. Build is the entry: it adds SpeedReadout,
 * CourseMap and HudScaler to the one HUD object, in that order. The map's road line and marks go
 * through a single MapFrame, which keeps them in register with each other. This class only sets
 * the starting state; it holds no state of its own.
 */
using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Builds the speed readout under the clock and the course map in the top right corner, and sizes the
/// play scene's HUD layers as the player's HUD size says.
/// </summary>
public static class DriveInfoHud
{
    /// <summary>Side of the map, reference pixels.</summary>
    public const float MapSide = 210;

    /// <summary>
    /// Width of the road line as drawn on the map. The course's own RoadWidth is a world measure
    /// and goes to MapFrame.Around instead.
    /// </summary>
    private const float RoadWidth = 7;

    // The map's top right corner at 100 %, under the pause button, and the lowest its bottom goes: above
    // the gas pedal's caption at the largest HUD size.
    private static readonly Vector2 MapCorner = new(-20, 104);
    /// <summary>
    /// At 100 % the map spans 104 to 104 + 210 = 314, which leaves 16 pixels to move down before
    /// this limit.
    /// </summary>
    private const float MapLowest = 330;

    /// <summary>Adds the speed readout to the HUD canvas named "HudCanvas", and the map as a layer of its own.</summary>
    public static void Build(Scene scene, HudCameraScript hud, SceneObject hudObject, SceneObject controls, CourseData course, LevelInfo level)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hud);
        ArgumentNullException.ThrowIfNull(hudObject);
        ArgumentNullException.ThrowIfNull(course);
        ArgumentNullException.ThrowIfNull(level);
        // Without a HudCanvas only the speed readout is left out; the map is still built, on its
        // own canvas.
        if (scene.Find("HudCanvas") is { } canvas)
        {
            hudObject.Add(Speed(scene, canvas, hud));
        }

        // Map comes before the scaler because it creates the CourseMap panel that the Follower
        // lookup below searches for.
        hudObject.Add(Map(scene, hud, controls, course, level));
        // The map keeps its size, grown it would reach down to the pedals on a 720-line screen; it moves
        // down with the pause button above it.
        hudObject.Add(new HudScaler
        {
            Layers = Layers(scene, "HudCanvas", controls.Name, "SaveNoticeCanvas"),
            Follower = scene.Find("CourseMap")?.GetComponent<UiRect>(),
            FollowerCorner = MapCorner,
            FollowerSide = MapSide,
            FollowerLowest = MapLowest,
        });
    }

    /// <summary>
    /// Returns the canvases in the order of the names. A name with no object, or whose object has
    /// no UiCanvas, is skipped, so the result can be shorter than the list of names.
    /// </summary>
    private static UiCanvas[] Layers(Scene scene, params string[] names)
    {
        var layers = new List<UiCanvas>(names.Length);
        foreach (var name in names)
        {
            if (scene.Find(name)?.GetComponent<UiCanvas>() is { } canvas)
            {
                layers.Add(canvas);
            }
        }

        return [.. layers];
    }

    private static SpeedReadout Speed(Scene scene, SceneObject canvas, HudCameraScript hud)
    {
        var panel = UiKit.Panel(scene, canvas, "SpeedPanel", UiRect.Pinned(Vector2.Zero, Vector2.Zero, new Vector2(230, 56), new Vector2(20, 100)), Palette.Panel, 0.4f, Palette.PanelEdge);
        // The number is right-aligned and ends at 60 % of the panel, the unit starts at 64 %: on
        // 230 pixels that is 138 and 147.2. More digits therefore grow to the left and the unit
        // stays put.
        var value = UiKit.Label(scene, panel, "Speed", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0.6f, 1) }, "0", 36, Palette.Text, TextAlign.Right);
        var unit = UiKit.Label(scene, panel, "SpeedUnit", new UiRect { AnchorMin = new Vector2(0.64f, 0), AnchorMax = Vector2.One }, "km/h", 22, Palette.TextDim, TextAlign.Left);
        return new SpeedReadout { Hud = hud, Value = value.GetComponent<UiText>(), Unit = unit.GetComponent<UiText>() };
    }

    private static CourseMap Map(Scene scene, HudCameraScript hud, SceneObject controls, CourseData course, LevelInfo level)
    {
        var layer = UiKit.Canvas(scene, "MapCanvas", PlayHud.HudLayer, arrowNavigation: false, bands: ReservedBands.Inset);
        var panel = UiKit.Panel(scene, layer, "CourseMap", UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(MapSide, MapSide), MapCorner), Palette.Panel.WithAlpha(255), 0.08f, Palette.PanelEdge);
        var area = scene.Create("MapArea", panel);
        area.Add(UiRect.Fill(14));

        // A copy of the road, so adding points leaves the course unchanged. Spawn, end and
        // checkpoints count towards the frame too, as they may lie off the road's centre line.
        var points = new List<Vector3>(course.Road) { course.Spawn.Position, course.End.Position };
        foreach (var c in course.Checkpoints)
        {
            points.Add(c.Position);
        }

        var frame = MapFrame.Around(points, course.RoadWidth);
        AddRoad(scene, area, course.Road, frame);

        // One mark per checkpoint in driving order: marks[i] belongs to level.checkPoints[i], and
        // CourseMap receives both arrays, so their order must stay the same.
        var marks = new SceneObject[course.Checkpoints.Count];
        for (var i = 0; i < marks.Length; i++)
        {
            marks[i] = Mark(scene, area, "MapCheckpoint" + (i + 1), frame.ToMap(course.Checkpoints[i].Position), 16, "ring", Palette.Checkpoint);
            UiKit.Label(scene, marks[i], "Number", UiRect.Pinned(new Vector2(1, 0), new Vector2(0, 1), new Vector2(24, 18), new Vector2(-2, 4)), (i + 1).ToString(CultureInfo.InvariantCulture), 16, Palette.Text, TextAlign.Left, shadow: true);
        }

        var end = Mark(scene, area, "MapEnd", frame.ToMap(course.End.Position), 26, "flag", Palette.Finish);
        // Starts hidden, as the end gate itself does when the course is built.
        end.Hide();
        var vehicle = Mark(scene, area, "MapVehicle", frame.ToMap(course.Spawn.Position), 22, "pointer", Palette.Accent);

        // The map starts hidden and nothing in this class shows it again; CourseMap is given the
        // layer.
        layer.Hide();
        return new CourseMap
        {
            Layer = layer,
            Controls = controls,
            Hud = hud,
            Frame = frame,
            Vehicle = vehicle.GetComponent<UiRect>(),
            Checkpoints = level.checkPoints,
            CheckpointMarks = marks,
            EndPoint = level.EndPoint,
            EndMark = end,
        };
    }

    /// <summary>
    /// Converts each road point with the same frame as the marks; another frame would shift the
    /// line away from them.
    /// </summary>
    private static void AddRoad(Scene scene, SceneObject area, IReadOnlyList<Vector3> road, MapFrame frame)
    {
        var points = new Vector2[road.Count];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = frame.ToMap(road[i]);
        }

        var line = scene.Create("MapRoad", area);
        line.Add(UiRect.Fill());
        line.Add(new UiLine { Points = points, Width = RoadWidth, Color = Palette.TextDim });
    }

    /// <summary>
    /// Expects a position already converted by MapFrame.ToMap, not a world position. The object is
    /// returned so that the caller can hide it, label it or take its UiRect.
    /// </summary>
    private static SceneObject Mark(Scene scene, SceneObject parent, string name, Vector2 at, float size, string? sprite, Rgba color)
    {
        var obj = scene.Create(name, parent);
        obj.Add(UiRect.At(at, new Vector2(size)));
        obj.Add(new UiImage { Color = color, Roundness = 1f, Sprite = sprite });
        return obj;
    }
}
