using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The fence round a course: a solid, drawn rectangle a little outside everything the course file places,
/// so a vehicle that leaves the road is stopped in the fields long before the ground ends.
/// </summary>
public static class CourseBounds
{
    /// <summary>Room between the outermost piece of the course and the fence, in metres.</summary>
    public const float Margin = 30f;

    /// <summary>Height of the fence's solid; a little more than its rails, so a jump off a ramp cannot clear it.</summary>
    public const float WallHeight = 3f;

    private const float Panel = 3.5f;
    private static readonly Vector3 PanelSize = new(Panel, 1.4f, 0.2f);

    /// <summary>The ground rectangle inside the fence: its least and greatest corner.</summary>
    public static (Vector2 Min, Vector2 Max) Area(CourseData course)
    {
        ArgumentNullException.ThrowIfNull(course);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        void Take(Vector3 p, Vector3 size)
        {
            var flat = new Vector2(p.X, p.Z);
            var half = new Vector2(size.X, size.Z) / 2;
            min = Vector2.Min(min, flat - half);
            max = Vector2.Max(max, flat + half);
        }

        var road = new Vector3(course.RoadWidth, 0, course.RoadWidth);
        foreach (var p in course.Road)
        {
            Take(p, road);
        }

        foreach (var p in course.Pickups)
        {
            Take(p.Position, Vector3.Zero);
        }

        foreach (var v in course.CrashVolumes)
        {
            Take(v.Position, v.Size);
        }

        foreach (var o in course.Obstacles)
        {
            Take(o.Position, new Vector3(MathF.Max(o.Size.X, o.Size.Z)));
        }

        foreach (var r in course.Ramps)
        {
            Take(r.Position, new Vector3(MathF.Max(r.Size.X, r.Size.Z)));
        }

        foreach (var m in course.CheckpointMarkers)
        {
            Take(m.Position, Vector3.Zero);
            Take(m.Volume.Position, m.Volume.Size);
        }

        return (min - new Vector2(Margin), max + new Vector2(Margin));
    }

    /// <summary>Builds the fence of <paramref name="course"/> under <paramref name="group"/>.</summary>
    public static void Add(Scene scene, CourseData course, SceneObject group)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var (min, max) = Area(course);
        var fence = scene.Create("Bounds", group);
        Side(scene, fence, new Vector3(min.X, 0, min.Y), new Vector3(max.X, 0, min.Y));
        Side(scene, fence, new Vector3(max.X, 0, min.Y), new Vector3(max.X, 0, max.Y));
        Side(scene, fence, new Vector3(max.X, 0, max.Y), new Vector3(min.X, 0, max.Y));
        Side(scene, fence, new Vector3(min.X, 0, max.Y), new Vector3(min.X, 0, min.Y));
    }

    private static void Side(Scene scene, SceneObject parent, Vector3 from, Vector3 to)
    {
        var length = Vector3.Distance(from, to);
        var heading = Headings.Of(to - from) - 90f;
        var wall = scene.Create("BoundsWall", parent);
        wall.Position = ((from + to) / 2) + new Vector3(0, WallHeight / 2, 0);
        wall.Rotation = Headings.ToRotation(heading);
        wall.Add(new BoxCollider { Size = new Vector3(length + 0.4f, WallHeight, 0.4f), Friction = 0.3f });

        var panels = Math.Max(1, (int)MathF.Ceiling(length / Panel));
        for (var i = 0; i < panels; i++)
        {
            var panel = scene.Create("BoundsFence", parent);
            panel.Position = Vector3.Lerp(from, to, (i + 0.5f) / panels) + new Vector3(0, PanelSize.Y / 2, 0);
            panel.Rotation = wall.Rotation;
            panel.Add(new MeshRenderer { Mesh = MeshNames.Fence, Size = PanelSize with { X = length / panels }, Color = Palette.Wood });
        }
    }
}
