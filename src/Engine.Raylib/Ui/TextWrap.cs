namespace CheckpointRush.Engine.Raylib.Ui;

/// <summary>Measures the width of a piece of text at the size being drawn.</summary>
public interface ITextMeasure
{
    /// <summary>Width in pixels of <paramref name="text"/>.</summary>
    float Width(string text);
}

/// <summary>Greedy word wrapping of a label into lines that fit a width. Explicit line breaks are kept.</summary>
public static class TextWrap
{
    /// <summary>
    /// Fills <paramref name="lines"/> with the lines of <paramref name="text"/> that fit <paramref name="maxWidth"/>.
    /// A word longer than the width is broken between characters so nothing runs outside the rectangle.
    /// </summary>
    public static void Wrap(string text, float maxWidth, ITextMeasure measure, List<string> lines)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentNullException.ThrowIfNull(measure);
        ArgumentNullException.ThrowIfNull(lines);
        lines.Clear();
        foreach (var paragraph in text.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            WrapParagraph(paragraph, maxWidth, measure, lines);
        }
    }

    private static void WrapParagraph(string paragraph, float maxWidth, ITextMeasure measure, List<string> lines)
    {
        var words = paragraph.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (words.Length == 0)
        {
            lines.Add("");
            return;
        }

        var current = "";
        foreach (var word in words)
        {
            var candidate = current.Length == 0 ? word : current + " " + word;
            if (measure.Width(candidate) <= maxWidth)
            {
                current = candidate;
                continue;
            }

            if (current.Length > 0)
            {
                lines.Add(current);
            }

            current = word;
            while (current.Length > 1 && measure.Width(current) > maxWidth)
            {
                var fit = LongestFittingPrefix(current, maxWidth, measure);
                lines.Add(current[..fit]);
                current = current[fit..];
            }
        }

        lines.Add(current);
    }

    private static int LongestFittingPrefix(string word, float maxWidth, ITextMeasure measure)
    {
        var n = word.Length - 1;
        while (n > 1 && measure.Width(word[..n]) > maxWidth)
        {
            n--;
        }

        // Never split a surrogate pair.
        if (n > 1 && char.IsHighSurrogate(word[n - 1]))
        {
            n--;
        }

        return Math.Max(1, n);
    }
}
