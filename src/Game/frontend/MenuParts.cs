using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The loading panel's bar, which fills over the wait of the hand-over that showed the panel. With no
/// wait given it fills over one second and then stays full.
/// </summary>
public sealed class LoadingBar : Component
{
    /// <summary>The bar's fill, stretched from the left.</summary>
    public UiRect? Fill;

    /// <summary>Seconds of game time the bar takes to fill.</summary>
    public float Seconds = 1f;

    private double _shownAt;

    /// <summary>Shows <paramref name="panel"/> with its bar set to fill over <paramref name="seconds"/>.</summary>
    public static void Show(SceneObject? panel, float seconds)
    {
        if (panel is null)
        {
            return;
        }

        if (panel.GetComponent<LoadingBar>() is { } bar)
        {
            bar.Seconds = seconds;
            if (panel.IsShown)
            {
                bar.Restart();
            }
        }

        panel.Show();
    }

    /// <inheritdoc/>
    protected override void OnEnable() => Restart();

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Fill is null)
        {
            return;
        }

        var p = Seconds <= 0 ? 1f : Math.Clamp((float)(Host.Clock.Time - _shownAt) / Seconds, 0f, 1f);
        Fill.AnchorMax = new Vector2(p, 1f);
    }

    private void Restart()
    {
        _shownAt = Host.Clock.Time;
        if (Fill is not null)
        {
            Fill.AnchorMax = new Vector2(0, 1f);
        }
    }
}

/// <summary>A button target that shows or hides one object of the scene, with the click sound.</summary>
public sealed class ShowHide : Component
{
    /// <summary>The object shown or hidden.</summary>
    public SceneObject? Target;

    /// <summary>The click played through the audio source on this object.</summary>
    public AudioClip? click;

    /// <summary>Shows <see cref="Target"/>.</summary>
    public void Open()
    {
        SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);
        Target?.Show();
    }

    /// <summary>Hides <see cref="Target"/>.</summary>
    public void Close()
    {
        SceneObject.GetComponent<AudioSource>()?.PlayOneShot(click);
        Target?.Hide();
    }
}

/// <summary>Turns the garage's platform slowly, in game time, with the vehicles standing on it.</summary>
public sealed class Turntable : Component
{
    /// <summary>Degrees per second.</summary>
    public float DegreesPerSecond = 18f;

    private float _angle;

    /// <inheritdoc/>
    protected override void Update()
    {
        _angle = (_angle + (DegreesPerSecond * Host.Clock.DeltaTime)) % 360f;
        SceneObject.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, _angle * MathF.PI / 180f);
    }
}

/// <summary>
/// Shows the coin balance on a label; a damaged store's negative balance shows as 0. The text is rebuilt
/// only when the balance changes.
/// </summary>
public sealed class CoinBalance
{
    private int _last;
    private string? _text;

    /// <summary>The balance the menus show and spend: the stored one, never below 0.</summary>
    public static int Of(Engine.Storage.IProgressStore store) => Coins.Balance(store);

    /// <summary>Sets <paramref name="label"/> to the balance of <paramref name="store"/>.</summary>
    public void Show(UiText? label, Engine.Storage.IProgressStore store)
    {
        if (label is not null)
        {
            var balance = Of(store);
            if (_text is null || balance != _last)
            {
                _last = balance;
                _text = balance.ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            label.Text = _text;
        }
    }
}
