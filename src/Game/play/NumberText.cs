using System.Globalization;

namespace CheckpointRush.Game.Play;

/// <summary>A number's decimal text, rebuilt only when the number changes.</summary>
public sealed class NumberText(string prefix = "")
{
    private int _last;
    private string? _text;

    /// <summary>The text of <paramref name="value"/>, with the prefix in front.</summary>
    public string For(int value)
    {
        if (_text is null || value != _last)
        {
            _last = value;
            _text = prefix + value.ToString(CultureInfo.InvariantCulture);
        }

        return _text;
    }
}
