using System.Globalization;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The speed readout beside the clock: the followed vehicle's speed in km/h or mph, as the player's
/// options say. The texts are made once, so a changing speed costs no allocation.
/// </summary>
public sealed class SpeedReadout : Component
{
    /// <summary>The highest speed the readout shows; anything faster shows this.</summary>
    public const int MaxShown = 399;

    private static readonly string[] Numbers = MakeNumbers();

    /// <summary>The run's head-up display, whose followed vehicle is read.</summary>
    public HudCameraScript? Hud { get; set; }

    /// <summary>The number.</summary>
    public UiText? Value { get; set; }

    /// <summary>The unit.</summary>
    public UiText? Unit { get; set; }

    /// <summary>Kilometres or miles per hour for <paramref name="metresPerSecond"/>, rounded to whole units and clamped to 0..<see cref="MaxShown"/>.</summary>
    public static int Shown(float metresPerSecond, SpeedUnit unit)
    {
        var perHour = MathF.Abs(metresPerSecond) * (unit == SpeedUnit.Mph ? 2.2369363f : 3.6f);
        return float.IsFinite(perHour) ? (int)MathF.Min(MaxShown, MathF.Round(perHour)) : 0;
    }

    /// <summary>The unit's caption.</summary>
    public static string UnitText(SpeedUnit unit) => unit == SpeedUnit.Mph ? "mph" : "km/h";

    /// <inheritdoc/>
    protected override void Update()
    {
        var unit = Host.Registry.Get<PlayerOptions>()?.SpeedUnit ?? SpeedUnit.Kmh;
        var speed = Hud?.target?.GetComponent<Vehicle>()?.ForwardSpeed ?? 0f;
        if (Value is not null)
        {
            Value.Text = Numbers[Shown(speed, unit)];
        }

        if (Unit is not null)
        {
            Unit.Text = UnitText(unit);
        }
    }

    private static string[] MakeNumbers()
    {
        var numbers = new string[MaxShown + 1];
        for (var i = 0; i < numbers.Length; i++)
        {
            numbers[i] = i.ToString(CultureInfo.InvariantCulture);
        }

        return numbers;
    }
}
