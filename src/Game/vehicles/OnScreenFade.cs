using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Vehicles;

/// <summary>
/// Fades the on-screen pedals, arrows and wheel out once the player drives with the keyboard or a pad, and
/// brings them back at once at the first mouse press on one of them. Drawing only: the controls stay
/// shown and hidden as the play scene says, and a faded control still answers the mouse.
/// </summary>
public sealed class OnScreenFade : Component
{
    /// <summary>Seconds the fade-out takes.</summary>
    public const float FadeSeconds = 0.6f;

    /// <summary>The controls whose driving decides.</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>The layer that fades.</summary>
    public UiCanvas? Canvas { get; set; }

    /// <summary>Whether the controls are fading out or gone.</summary>
    public bool Hiding { get; private set; }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Controls is null || Canvas is null)
        {
            return;
        }

        Controls.Sample();
        Hiding = Next(Hiding, Controls.DroveByKeysOrPad, Controls.DroveOnScreen);
        Canvas.Opacity = Opacity(Canvas.Opacity, Hiding, Host.Clock.UnscaledDeltaTime);
    }

    /// <summary>The fade rule: a press on a control brings them back; keys or a pad send them away; otherwise nothing changes.</summary>
    public static bool Next(bool hiding, bool droveByKeysOrPad, bool droveOnScreen) =>
        !droveOnScreen && (hiding || droveByKeysOrPad);

    /// <summary>The opacity after <paramref name="dt"/> seconds: down over <see cref="FadeSeconds"/> while hiding, back to full at once otherwise.</summary>
    public static float Opacity(float current, bool hiding, float dt) =>
        hiding ? MathF.Max(0f, current - (dt / FadeSeconds)) : 1f;
}
