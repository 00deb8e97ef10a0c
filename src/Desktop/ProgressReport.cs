using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>The listings of <c>progress show</c>: plain lines for people and JSON for scripts.</summary>
public static class ProgressReport
{
    /// <summary>Name of the field that holds a key's integer when the key holds a string too.</summary>
    public const string IntField = "int";

    /// <summary>Name of the field that holds a key's string when the key holds an integer too.</summary>
    public const string StringField = "string";

    /// <summary>
    /// One <c>key: value</c> line per entry, sorted by key; strings are in double quotes with <c>"</c> and
    /// <c>\</c> (and control characters) escaped by a backslash. A key that holds an integer and a string has
    /// two lines, the integer first. A key is written as it is unless it would make the line ambiguous
    /// (empty, a colon, a quote, a backslash, control characters, spaces at either end); then it is quoted
    /// the same way as a string. No entries give an empty text.
    /// </summary>
    public static string FormatText(IEnumerable<ProgressEntry> entries)
    {
        var text = new StringBuilder();
        foreach (var entry in Sorted(entries))
        {
            if (NeedsQuotes(entry.Key))
            {
                AppendQuoted(text, entry.Key);
            }
            else
            {
                text.Append(entry.Key);
            }

            text.Append(": ");
            if (entry.Text is { } value)
            {
                AppendQuoted(text, value);
            }
            else
            {
                text.Append(entry.IntValue.ToString(CultureInfo.InvariantCulture));
            }

            text.Append('\n');
        }

        return text.ToString();
    }

    /// <summary>
    /// A JSON object of key to value: a number for an integer, a string for a string. A key that holds both
    /// maps to an object with the two fields <see cref="IntField"/> and <see cref="StringField"/>, for
    /// example <c>{"Level": 3, "Mixed": {"int": 1, "string": "a"}}</c>. Keys are sorted.
    /// </summary>
    public static string FormatJson(IEnumerable<ProgressEntry> entries, IReadOnlyList<RunRecord>? records = null)
    {
        var sorted = Sorted(entries);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            writer.WriteStartObject();
            for (var i = 0; i < sorted.Count; i++)
            {
                var entry = sorted[i];
                if (i + 1 < sorted.Count && sorted[i + 1].Key == entry.Key)
                {
                    // Sorted puts the integer before the string of the same key.
                    writer.WriteStartObject(entry.Key);
                    writer.WriteNumber(IntField, entry.IntValue);
                    writer.WriteString(StringField, sorted[i + 1].Text);
                    writer.WriteEndObject();
                    i++;
                }
                else if (entry.Text is { } value)
                {
                    writer.WriteString(entry.Key, value);
                }
                else
                {
                    writer.WriteNumber(entry.Key, entry.IntValue);
                }
            }

            foreach (var record in records ?? [])
            {
                // The same seconds as the text lines: a number a script can compare.
                writer.WriteNumber(record.Name, decimal.Parse(record.Seconds, CultureInfo.InvariantCulture));
            }

            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length) + "\n";
    }

    /// <summary>One <c>best.L.V: 72.4 s</c> line per record, by level then vehicle, after the keys' lines.</summary>
    public static string FormatRecords(IEnumerable<RunRecord> records)
    {
        ArgumentNullException.ThrowIfNull(records);
        var text = new StringBuilder();
        foreach (var record in records)
        {
            text.Append(record.Name).Append(": ").Append(record.Seconds).Append(" s\n");
        }

        return text.ToString();
    }

    private static List<ProgressEntry> Sorted(IEnumerable<ProgressEntry> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        var list = new List<ProgressEntry>(entries);
        list.Sort(static (a, b) =>
        {
            var c = string.CompareOrdinal(a.Key, b.Key);
            return c != 0 ? c : a.IsString.CompareTo(b.IsString);
        });
        return list;
    }

    private static bool NeedsQuotes(string key)
    {
        if (key.Length == 0 || char.IsWhiteSpace(key[0]) || char.IsWhiteSpace(key[^1]))
        {
            return true;
        }

        foreach (var c in key)
        {
            if (c is ':' or '"' or '\\' || char.IsControl(c))
            {
                return true;
            }
        }

        return false;
    }

    private static void AppendQuoted(StringBuilder text, string value)
    {
        text.Append('"');
        foreach (var c in value)
        {
            switch (c)
            {
                case '"':
                    text.Append("\\\"");
                    break;
                case '\\':
                    text.Append("\\\\");
                    break;
                case '\n':
                    text.Append("\\n");
                    break;
                case '\r':
                    text.Append("\\r");
                    break;
                case '\t':
                    text.Append("\\t");
                    break;
                default:
                    if (char.IsControl(c))
                    {
                        text.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    }
                    else
                    {
                        text.Append(c);
                    }

                    break;
            }
        }

        text.Append('"');
    }
}
