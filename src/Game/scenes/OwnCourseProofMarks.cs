using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Fills the marker line of each "Your courses" button with what is known of the course: "Proven" when a
/// player at the keyboard was shown to finish it with at least one vehicle, "Unproven" when not. A course
/// with no kept verdict (new, or edited since) is proven on a worker thread, one course at a time, while
/// its page is on the screen, and its marker reads "Proving…" meanwhile.
/// </summary>
public sealed class OwnCourseProofMarks : Component, IDisposable
{
    public const string ProvenText = "Proven";
    public const string UnprovenText = "Unproven";
    public const string ProvingText = "Proving…";

    private readonly CancellationTokenSource _cancel = new();
    private Task<CourseVerdict?>? _running;
    private int _runningIndex = -1;

    /// <summary>The buttons of the player's own courses, in page order.</summary>
    public OwnCourseButton[] Buttons { get; set; } = [];

    /// <summary>The data folder the verdicts are kept in; none are made without one.</summary>
    public string? DataFolder { get; set; }

    protected override void Start()
    {
        foreach (var b in Buttons)
        {
            Show(b, Known(b));
        }
    }

    protected override void Update()
    {
        if (DataFolder is null)
        {
            return;
        }

        if (_running is { IsCompleted: true } done)
        {
            var button = Buttons[_runningIndex];
            Show(button, done.IsCompletedSuccessfully && done.Result is { } verdict ? verdict.State : ProofState.Unknown);
            _running = null;
        }

        if (_running is not null)
        {
            return;
        }

        // The next course on the screen with no verdict yet: one proof at a time keeps the menu smooth.
        for (var i = 0; i < Buttons.Length; i++)
        {
            var b = Buttons[i];
            if (b.Course is { Playable: true } course && b.SceneObject.IsLive && b.Marker is { } marker && marker.Text.Length == 0)
            {
                marker.Text = ProvingText;
                _runningIndex = i;
                _running = CourseProof.ProveInBackground(DataFolder, course.Path, _cancel.Token);
                return;
            }
        }
    }

    // A proof still running when the menu goes stops at its next run; nothing of it is kept.
    protected override void OnDestroy() => Dispose();

    public void Dispose()
    {
        if (!_cancel.IsCancellationRequested)
        {
            _cancel.Cancel();
        }

        _cancel.Dispose();
    }

    private ProofState Known(OwnCourseButton button) =>
        DataFolder is not null && button.Course is { Playable: true } course ? CourseProofs.Cached(DataFolder, course.Path) : ProofState.Unknown;

    private static void Show(OwnCourseButton button, ProofState state)
    {
        if (button.Marker is not { } marker)
        {
            return;
        }

        (marker.Text, marker.Color) = state switch
        {
            ProofState.Proven => (ProvenText, Palette.Go),
            ProofState.Unproven => (UnprovenText, Palette.Stop),
            _ => ("", Palette.Accent),
        };
    }
}
