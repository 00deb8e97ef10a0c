using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>Where the course lies on the map: a square of the course's ground seen from above, +z up and +x right.</summary>
public readonly record struct MapFrame(Vector2 Min, float Size)
{
    /// <summary>The square around <paramref name="points"/>, with <paramref name="margin"/> metres on each side.</summary>
    public static MapFrame Around(IEnumerable<Vector3> points, float margin)
    {
        ArgumentNullException.ThrowIfNull(points);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var p in points)
        {
            min = Vector2.Min(min, new Vector2(p.X, p.Z));
            max = Vector2.Max(max, new Vector2(p.X, p.Z));
        }

        if (min.X > max.X)
        {
            return new MapFrame(Vector2.Zero, 1);
        }

        var size = MathF.Max(max.X - min.X, max.Y - min.Y) + (2 * margin);
        var centre = (min + max) / 2;
        return new MapFrame(centre - new Vector2(size / 2), MathF.Max(size, 1));
    }

    /// <summary>The map point of <paramref name="world"/>: 0..1 across from the left, 0..1 down from the top, kept on the map.</summary>
    public Vector2 ToMap(Vector3 world) => new(
        Math.Clamp((world.X - Min.X) / Size, 0f, 1f),
        Math.Clamp(1f - ((world.Z - Min.Y) / Size), 0f, 1f));
}

/// <summary>
/// The small course map in a corner while the player drives: the road, the checkpoints in order (the next
/// one large, those to come small, those passed gone), the end point once it is out, and the vehicle. M
/// shows and hides it (the choice is kept in the player's options); over the pause panel M belongs to the
/// panel's main-menu button.
/// </summary>
public sealed class CourseMap : Component
{
    /// <summary>The key that shows and hides the map.</summary>
    public const Key ToggleKey = Key.M;

    /// <summary>The map layer, shown while the player drives and the map is wanted.</summary>
    public SceneObject? Layer { get; set; }

    /// <summary>The driving controls, whose being out means the player drives.</summary>
    public SceneObject? Controls { get; set; }

    /// <summary>The run's head-up display, whose followed vehicle is drawn.</summary>
    public HudCameraScript? Hud { get; set; }

    /// <summary>Where the course lies on the map.</summary>
    public MapFrame Frame { get; set; }

    /// <summary>The vehicle's mark.</summary>
    public UiRect? Vehicle { get; set; }

    /// <summary>The checkpoints in order, with their marks.</summary>
    public SceneObject[] Checkpoints { get; set; } = [];

    /// <summary>One mark per checkpoint.</summary>
    public SceneObject[] CheckpointMarks { get; set; } = [];

    /// <summary>The end point and its mark.</summary>
    public SceneObject? EndPoint { get; set; }

    /// <summary>The end point's mark, shown once the end point is out.</summary>
    public SceneObject? EndMark { get; set; }

    private bool[] _seen = [];
    private bool _wanted = true;

    /// <summary>Whether the map is wanted (the player's options; true without them).</summary>
    public bool Wanted => Host.Registry.Get<PlayerOptions>()?.ShowMap ?? _wanted;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Host.Input.IsPressed(ToggleKey))
        {
            Toggle();
        }

        var show = Wanted && Controls is { IsLive: true };
        if (Layer is not null && Layer.IsShown != show)
        {
            Layer.SetShown(show);
        }

        if (!show)
        {
            return;
        }

        if (Vehicle is not null && Hud?.target is { } target)
        {
            var at = Frame.ToMap(target.Position);
            Vehicle.AnchorMin = at;
            Vehicle.AnchorMax = at;
            if (Vehicle.SceneObject.GetComponent<UiImage>() is { } image)
            {
                image.SpriteRotation = Headings.Of(target.Forward);
            }
        }

        if (_seen.Length != Checkpoints.Length)
        {
            _seen = new bool[Checkpoints.Length];
        }

        for (var i = 0; i < Checkpoints.Length && i < CheckpointMarks.Length; i++)
        {
            var live = Checkpoints[i].IsLive;
            _seen[i] |= live;
            var state = MarkState(_seen[i], live);
            CheckpointMarks[i].SetShown(state != CheckpointMark.Passed);
            if (CheckpointMarks[i].GetComponent<UiRect>() is { } rect && state != CheckpointMark.Passed)
            {
                var size = state == CheckpointMark.Next ? 26f : 16f;
                var half = new Vector2(size / 2);
                rect.OffsetMin = -half;
                rect.OffsetMax = half;
            }
        }

        EndMark?.SetShown(EndPoint is { IsLive: true });
    }

    /// <summary>Shows or hides the map and keeps the choice.</summary>
    public void Toggle()
    {
        if (Host.Registry.Get<PlayerOptions>() is { } options)
        {
            options.ShowMap = !options.ShowMap;
            options.Apply();
        }
        else
        {
            _wanted = !_wanted;
        }
    }

    /// <summary>How a checkpoint shows on the map.</summary>
    public enum CheckpointMark
    {
        /// <summary>Still to come: a small ring.</summary>
        ToCome,

        /// <summary>Out on the course now: a large ring.</summary>
        Next,

        /// <summary>Driven through: gone from the map.</summary>
        Passed,
    }

    /// <summary>The mark of a checkpoint that has been out (<paramref name="seen"/>) and is out now (<paramref name="live"/>).</summary>
    public static CheckpointMark MarkState(bool seen, bool live) =>
        live ? CheckpointMark.Next : seen ? CheckpointMark.Passed : CheckpointMark.ToCome;
}
