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

/// <summary>
/// The wrapped lines of each label drawn, kept while the label is drawn every frame so that wrapping costs
/// nothing in steady play. A label not drawn in a frame loses its entry at <see cref="EndFrame"/>, so the
/// cache never holds a label (nor the scene around it) that is gone.
/// </summary>
public sealed class TextWrapCache
{
    private readonly Dictionary<object, Entry> _entries = [];
    private readonly List<object> _stale = [];
    private long _frame;

    /// <summary>How many labels have lines kept.</summary>
    public int Count => _entries.Count;

    /// <summary>The lines of <paramref name="owner"/>'s <paramref name="text"/>, wrapped again only when the text, width or size changed.</summary>
    public List<string> Lines(object owner, string text, float width, float size, ITextMeasure measure)
    {
        ArgumentNullException.ThrowIfNull(owner);
        if (!_entries.TryGetValue(owner, out var entry))
        {
            entry = new Entry();
            _entries[owner] = entry;
        }

        entry.Seen = _frame;
        if (!ReferenceEquals(entry.Text, text) || entry.Width != width || entry.Size != size)
        {
            TextWrap.Wrap(text, width, measure, entry.Lines);
            entry.Text = text;
            entry.Width = width;
            entry.Size = size;
        }

        return entry.Lines;
    }

    /// <summary>Forgets the labels that were not drawn since the last call.</summary>
    public void EndFrame()
    {
        foreach (var (owner, entry) in _entries)
        {
            if (entry.Seen != _frame)
            {
                _stale.Add(owner);
            }
        }

        foreach (var owner in _stale)
        {
            _entries.Remove(owner);
        }

        _stale.Clear();
        _frame++;
    }

    private sealed class Entry
    {
        public string? Text;
        public float Width;
        public float Size;
        public long Seen;
        public readonly List<string> Lines = [];
    }
}
