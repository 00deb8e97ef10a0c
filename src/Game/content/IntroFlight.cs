using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Flies its object (an intro camera) along a course's fly-over, turning towards each shot's target on
/// the way, and starts again from the first shot at the end. It moves in real time, so it keeps flying
/// whatever the game's time scale. Once it has flown through every shot it calls <see cref="Flown"/>, at
/// the first frame the game is not paused: the level's clock runs during the intro, so it ends by itself
/// rather than keep a player waiting on a still picture.
/// </summary>
public sealed class IntroFlight : Component
{
    private int _segment;
    private float _travelled;
    private bool _flownThrough;
    private bool _told;

    /// <summary>The shots to fly through, in order.</summary>
    public IReadOnlyList<IntroShot> Path { get; set; } = [];

    /// <summary>Metres per second along the path.</summary>
    public float Speed { get; set; } = 14f;

    /// <summary>Called once, when the fly-over has been flown through (and the game is not paused).</summary>
    public Action? Flown { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _segment = 0;
        _travelled = 0;
        _flownThrough = false;
        _told = false;
        Place();
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Path.Count < 2)
        {
            return;
        }

        _travelled += Speed * Host.Clock.UnscaledDeltaTime;
        var length = Vector3.Distance(Path[_segment].Position, Path[_segment + 1].Position);
        while (_travelled >= length)
        {
            _travelled -= length;
            _segment++;
            if (_segment >= Path.Count - 1)
            {
                _segment = 0;
                _flownThrough = true;
            }

            length = Vector3.Distance(Path[_segment].Position, Path[_segment + 1].Position);
            if (length <= 0)
            {
                _travelled = 0;
                break;
            }
        }

        Place();
        if (_flownThrough && !_told && Host.Clock.TimeScale > 0 && Flown is { } flown)
        {
            _told = true;
            flown();
        }
    }

    private void Place()
    {
        if (Path.Count == 0)
        {
            return;
        }

        if (Path.Count == 1)
        {
            SceneObject.Position = Path[0].Position;
            SceneObject.LookAt(Path[0].LookAt);
            return;
        }

        var a = Path[_segment];
        var b = Path[_segment + 1];
        var length = Vector3.Distance(a.Position, b.Position);
        var t = length > 0 ? Math.Clamp(_travelled / length, 0f, 1f) : 0f;
        SceneObject.Position = Vector3.Lerp(a.Position, b.Position, t);
        SceneObject.LookAt(Vector3.Lerp(a.LookAt, b.LookAt, t));
    }
}
