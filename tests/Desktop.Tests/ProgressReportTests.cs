/*
 * Checks the two printed forms of the stored progress, plain text and JSON, against one shared
 * list of entries. The formatters must sort the entries themselves, because the list is out of
 * order. An entry with a string counts as text, and one whose string is null counts as a number.
 */
using System.Text.Json;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

public class ProgressReportTests
{
    // Out of order on purpose, with a key that holds both kinds and strings that need escaping.
    private static readonly ProgressEntry[] Fixture =
    [
        new("Vehicle", 2, null),
        new("GameOver", 0, "say \"hi\" \\ bye"),
        new("Mixed", 0, "text"),
        new("1", 0, "1 0"),
        new("Mixed", -4, null),
        new("Two\nLines", 0, "a\nb"),
    ];

    [Fact]
    public void Text_has_one_sorted_key_value_line_per_entry_with_strings_quoted_and_escaped()
    {
        // Keys sort as 1, GameOver, Mixed, Two, Vehicle, and under Mixed the number comes before
        // the text although the list has them the other way round. A key is quoted when it holds a
        // line break, so an entry stays on one line.
        Assert.Equal(
            "1: \"1 0\"\n" +
            "GameOver: \"say \\\"hi\\\" \\\\ bye\"\n" +
            "Mixed: -4\n" +
            "Mixed: \"text\"\n" +
            "\"Two\\nLines\": \"a\\nb\"\n" +
            "Vehicle: 2\n",
            ProgressReport.FormatText(Fixture));
    }

    [Fact]
    public void Json_maps_keys_to_numbers_or_strings_and_a_key_with_both_to_an_object()
    {
        using var json = JsonDocument.Parse(ProgressReport.FormatJson(Fixture));
        var root = json.RootElement;

        // Names are compared in document order, so the JSON must be sorted too, with Mixed listed
        // once.
        Assert.Equal(["1", "GameOver", "Mixed", "Two\nLines", "Vehicle"], root.EnumerateObject().Select(p => p.Name));
        Assert.Equal("1 0", root.GetProperty("1").GetString());
        Assert.Equal("say \"hi\" \\ bye", root.GetProperty("GameOver").GetString());
        Assert.Equal(2, root.GetProperty("Vehicle").GetInt32());
        Assert.Equal(-4, root.GetProperty("Mixed").GetProperty(ProgressReport.IntField).GetInt32());
        Assert.Equal("text", root.GetProperty("Mixed").GetProperty(ProgressReport.StringField).GetString());
    }

    [Fact]
    public void An_empty_store_lists_nothing()
    {
        Assert.Equal("", ProgressReport.FormatText([]));
        Assert.Equal("{}", ProgressReport.FormatJson([]).Trim());
    }
}
