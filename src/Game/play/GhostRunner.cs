using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The ghost: the best run with the chosen vehicle, driving alongside as a see-through copy of the
/// vehicle that has no collider, so nothing meets it. Its poses come from the record's replay and follow
/// the run's driving time, so it starts when the player starts driving and waits while the game is paused.
/// It fades out as it nears the camera, so that a ghost just behind the player never fills the view.
/// </summary>
public sealed class GhostRunner : Component
{
    /// <summary>The ghost's opacity, 0 to 255.</summary>
    public const byte Opacity = 130;

    /// <summary>Closer to the camera than this, metres, the ghost is not drawn: it would fill the view.</summary>
    public const float FadeNear = 3f;

    /// <summary>From this far from the camera, metres, the ghost has its full <see cref="Opacity"/>.</summary>
    public const float FadeFar = 10f;

    private readonly List<Camera> _cameras = [];
    private MeshRenderer[] _parts = [];
    private byte _shownAlpha = Opacity;
    private IReadOnlyList<GhostPose> _poses = [];
    private int _cursor;
    private bool _ready;

    /// <summary>The pose of the ghost at <paramref name="runSeconds"/> of driving: the recorded poses, straight between two.</summary>
    public static (Vector3 Position, Quaternion Rotation) PoseAt(IReadOnlyList<GhostPose> poses, float runSeconds, ref int cursor)
    {
        ArgumentNullException.ThrowIfNull(poses);
        if (poses.Count == 0)
        {
            return (Vector3.Zero, Quaternion.Identity);
        }

        if (cursor >= poses.Count || poses[cursor].RunSeconds > runSeconds)
        {
            cursor = 0;
        }

        // The last pose at or before the time: before driving begins, the pose the moment it began.
        while (cursor + 1 < poses.Count && poses[cursor + 1].RunSeconds <= runSeconds)
        {
            cursor++;
        }

        var a = poses[cursor];
        if (cursor + 1 >= poses.Count || a.RunSeconds >= runSeconds)
        {
            return (a.Position, a.Rotation);
        }

        var b = poses[cursor + 1];
        var t = (runSeconds - a.RunSeconds) / (b.RunSeconds - a.RunSeconds);
        return (Vector3.Lerp(a.Position, b.Position, t), Quaternion.Slerp(a.Rotation, b.Rotation, t));
    }

    /// <summary>The friend's ghost this run races, or null when the ghost is the record's own (or there is none).</summary>
    public FriendGhost? Friend { get; private set; }

    /// <inheritdoc/>
    protected override void Start()
    {
        SceneObject.Hide();
        var archive = RunArchive.For(Host);
        var hud = HudCameraScript.instance;
        var level = PlayChoice.RecordLevel(Host);
        var course = PlayChoice.CourseChecksum(Host, archive.CourseFolder);
        var v = PlayChoice.Vehicle(Host);
        if (archive.Playback || hud is null)
        {
            return;
        }

        // A friend's ghost of this level was asked for by name, so it drives whatever the ghost setting says.
        ReplayFile? replay;
        var friend = FriendGhost.For(Host) is { } f && f.Replay.Level == level ? f : null;
        if (friend is not null)
        {
            replay = friend.Replay;
            v = replay.Vehicle;
        }
        else
        {
            // The player's options, where the program gives them, follow the settings screen's changes.
            var ghost = Host.Registry.Get<State.PlayerOptions>()?.Ghost ?? archive.Ghost;
            if (!ghost || RunArchive.Records(Host).Best(level, v) is not { } best || !best.IsFor(course))
            {
                return;
            }

            replay = archive.Load(best.Replay, Host.Log);
        }

        if (replay is null || replay.Poses.Count == 0 || v < 1 || v > hud.vehicles.Length)
        {
            return;
        }

        var vehicle = hud.vehicles[v - 1];

        // Checked again at each run: the course file may have changed since the replay was taken.
        var mismatch = replay.Mismatch(ReplayFile.CurrentGameVersion, course);
        if (mismatch is not null)
        {
            Host.Log.Info("No ghost this run: its replay does not fit, " + mismatch + ".");
            return;
        }

        Friend = friend;
        _poses = replay.Poses;
        _parts = CopyLook(vehicle, SceneObject);

        // The cameras are made with the scene; which of them shows the view is asked each frame.
        Host.Scenes.FindComponents(_cameras, includeHidden: true);
        _ready = true;
        Place(0f);
        SceneObject.Show();
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (_ready && RunRecorder.instance is { } recorder)
        {
            Place((float)recorder.RunSeconds);
        }

        if (_ready && RenderSettings.ActiveCamera(_cameras) is { } camera)
        {
            Fade(OpacityAt(Vector3.Distance(camera.SceneObject.Position, SceneObject.Position)));
        }
    }

    /// <summary>
    /// The ghost's opacity at <paramref name="distance"/> metres from the camera: none up to
    /// <see cref="FadeNear"/>, rising smoothly to <see cref="Opacity"/> at <see cref="FadeFar"/>.
    /// </summary>
    public static byte OpacityAt(float distance)
    {
        var t = Math.Clamp((distance - FadeNear) / (FadeFar - FadeNear), 0f, 1f);
        return (byte)MathF.Round(Opacity * t * t * (3f - (2f * t)));
    }

    /// <summary>The opacity the ghost is drawn with now; 0 while it is too close to be drawn.</summary>
    public byte ShownOpacity => _shownAlpha;

    // Changes the parts' alpha only when it changes; a ghost faded out is hidden, not drawn with alpha 0.
    private void Fade(byte alpha)
    {
        if (alpha == _shownAlpha)
        {
            return;
        }

        _shownAlpha = alpha;
        foreach (var part in _parts)
        {
            part.Color = part.Color.WithAlpha(alpha);
            part.SceneObject.SetShown(alpha > 0);
        }
    }

    private void Place(float runSeconds)
    {
        var (position, rotation) = PoseAt(_poses, runSeconds, ref _cursor);
        SceneObject.Position = position;
        SceneObject.Rotation = rotation;
    }

    // The meshes of the vehicle, see-through; no collider, body or sound comes along.
    private static MeshRenderer[] CopyLook(SceneObject vehicle, SceneObject ghost)
    {
        var parts = new List<MeshRenderer>();
        foreach (var part in vehicle.Children)
        {
            if (part.GetComponent<MeshRenderer>() is not { } look || part.Name == "Trophy")
            {
                continue;
            }

            var copy = ghost.Scene.Create("Ghost" + part.Name, ghost);
            copy.LocalPosition = part.LocalPosition;
            copy.LocalRotation = part.LocalRotation;
            parts.Add(copy.Add(new MeshRenderer { Mesh = look.Mesh, Shape = look.Shape, Size = look.Size, Color = Tint(look.Color) }));
        }

        return [.. parts];
    }

    // Half the part's own colour, half a pale sky blue: it reads as the same vehicle and as a ghost.
    private static Rgba Tint(Rgba c) => new((byte)((c.R + 160) / 2), (byte)((c.G + 220) / 2), (byte)((c.B + 255) / 2), Opacity);
}
