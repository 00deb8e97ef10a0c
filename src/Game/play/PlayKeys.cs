using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The play scene's desktop habits: F5 (pad Back) is the quick retry, and a window that loses the focus
/// or is minimised while the player drives pauses the game as the pause button does, without its ad. The
/// game is never resumed by itself: the player comes back to the pause panel.
/// </summary>
public sealed class PlayKeys : Component
{
    /// <summary>The run's head-up display, whose operations the keys call.</summary>
    public HudCameraScript? Hud { get; set; }

    /// <summary>The key of the quick retry.</summary>
    public const Key RetryKey = Key.F5;

    /// <summary>The pad button of the quick retry (Back, or Select).</summary>
    public const PadButton RetryPadButton = PadButton.Select;

    // One pause per loss of focus: a player who resumes without the focus (a pad on a second screen) is left to drive.
    private bool _pausedThisLoss;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Hud is null)
        {
            return;
        }

        // Read as the HUD reads: over the pause panel, the objective panel or an ad, the keys are theirs.
        var input = Host.Input;
        if (input.IsPressed(RetryKey) || input.IsPressed(RetryPadButton))
        {
            Hud.QuickRetry();
            return;
        }

        if (Host.InputState.WindowFocused)
        {
            _pausedThisLoss = false;
        }
        else if (!_pausedThisLoss && IsDriving(Hud))
        {
            _pausedThisLoss = true;
            Hud.AutoPause();
        }
    }

    /// <summary>
    /// Whether the player is driving: the driving controls are out, the pause panel is not, time runs and
    /// the run has not ended.
    /// </summary>
    public bool IsDriving(HudCameraScript hud)
    {
        ArgumentNullException.ThrowIfNull(hud);
        return hud.controlls is { IsLive: true }
            && hud.pauseMenu is not { IsLive: true }
            && hud.Loading is not { IsLive: true }
            && Host.Clock.TimeScale > 0f
            && !hud.ClockHeld
            && !Host.Scenes.HasPendingLoad;
    }
}
