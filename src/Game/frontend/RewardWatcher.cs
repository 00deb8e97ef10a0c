using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Ads;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// Sends the garage's "Watch a video" press to the garage and, once the ad layer has paid coins for it,
/// opens the garage's reward panel. A press that brings no video up says so in a short note instead.
/// </summary>
public sealed class RewardWatcher : Component
{
    /// <summary>What the note says when no video can be shown.</summary>
    public const string NoVideoText = "No video right now, try again in a moment";

    /// <summary>Real seconds the note stays up.</summary>
    public const float NoteSeconds = 3f;

    /// <summary>The garage.</summary>
    public VehicleSelection? Garage;

    /// <summary>The note shown when no video came up.</summary>
    public SceneObject? NoVideoNote;

    private bool _waiting;
    private int _before;
    private float _noteLeft;
    private AdManager? _ads;

    /// <summary>Asks the garage for the video and waits for its coins.</summary>
    public void Watch()
    {
        _before = CoinBalance.Of(Host.Store);
        Garage?.showAd();

        // Kept for the frames that follow: looking the manager up again each frame would log each time.
        _ads = AdManager.Instance;
        _waiting = _ads is { IsFullScreenAdUp: true };
        _noteLeft = _waiting ? 0f : NoteSeconds;
        NoVideoNote?.SetShown(!_waiting);
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (_waiting && CoinBalance.Of(Host.Store) > _before)
        {
            _waiting = false;
            Garage?.rewadopen();
        }
        else if (_waiting && _ads is not { IsFullScreenAdUp: true })
        {
            // Closed before the end: nothing was paid, and a later payment is not this press's.
            _waiting = false;
        }

        if (_noteLeft > 0f)
        {
            _noteLeft -= Host.Clock.UnscaledDeltaTime;
            if (_noteLeft <= 0f)
            {
                NoVideoNote?.Hide();
            }
        }
    }
}
