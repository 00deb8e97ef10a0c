using System.Globalization;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The level clock's text: under a minute "NSec" with the whole seconds, otherwise "M:SS". The text is
/// rebuilt only when the whole seconds change, so the per-frame clock step does not allocate.
/// </summary>
public sealed class ClockText
{
    private static readonly string[] Seconds = BuildSeconds();
    private int _lastWhole = int.MinValue;
    private bool _lastMinutes;
    private string _text = "";

    /// <summary>The text for <paramref name="secondsLeft"/> seconds on the clock.</summary>
    public string For(float secondsLeft)
    {
        // Truncation toward zero, as the clock shows whole seconds: 59.9 is 59, -1.5 is -1.
        var whole = (int)secondsLeft;
        var minutes = !(secondsLeft < 60f);
        if (whole == _lastWhole && minutes == _lastMinutes)
        {
            return _text;
        }

        _lastWhole = whole;
        _lastMinutes = minutes;
        _text = Format(whole, minutes);
        return _text;
    }

    /// <summary>The text for a whole number of seconds, in the seconds form or the minutes form.</summary>
    public static string Format(int whole, bool minutesForm)
    {
        if (!minutesForm)
        {
            return whole >= 0 && whole < Seconds.Length ? Seconds[whole] : whole.ToString(CultureInfo.InvariantCulture) + "Sec";
        }

        return string.Format(CultureInfo.InvariantCulture, "{0}:{1:00}", whole / 60, whole % 60);
    }

    private static string[] BuildSeconds()
    {
        var texts = new string[60];
        for (var i = 0; i < texts.Length; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture) + "Sec";
        }

        return texts;
    }
}
