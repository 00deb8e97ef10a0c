/*
 * Checks how game controller mappings are read from text, from a file and from an environment
 * variable. Parse keeps the valid lines in order and collects a problem, with source and line
 * number, for each one it rejects. Load feeds it the file and the variable, joins the results and
 * logs the counts and the skipped lines. Bad input is reported and left out, never thrown to the
 * caller.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Tests.Storage;

namespace CheckpointRush.Engine.Tests.Input;

public sealed class PadMappingsTests : IDisposable
{
    private const string Pad = "03000000de280000ff11000001000000,Steam Virtual Gamepad,a:b0,b:b1,leftx:a0,platform:Linux,";
    private const string OtherPad = "030000005e0400008e02000010010000,Xbox 360 Controller,a:b0,b:b1,x:b2,y:b3";

    private readonly TempFolder _folder = new();
    private readonly GameLog _log = QuietLog.Create();

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    [Fact]
    public void Mapping_lines_are_kept_in_order_and_blank_lines_and_comments_passed_over()
    {
        // Mixes both kinds of line break, padding and a commented-out mapping; the kept text comes
        // out trimmed, with one \n after each line.
        var set = PadMappings.Parse($"# Game controller mappings\r\n\r\n{Pad}\r\n   \n  {OtherPad}  \n#{OtherPad}\n", "db");
        Assert.Equal(Pad + "\n" + OtherPad + "\n", set.Text);
        Assert.Equal(2, set.Count);
        Assert.Equal(["Steam Virtual Gamepad", "Xbox 360 Controller"], set.Names);
        Assert.Empty(set.Problems);
    }

    /// <summary>
    /// Each case breaks one rule: the first GUID has 31 digits, the second has 32 characters but
    /// two are not hexadecimal. A trailing comma adds no field, so "Name only," maps nothing, while
    /// "a:" fails for its empty value.
    /// </summary>
    [Theory]
    [InlineData("03000000de280000ff1100000100000,Short GUID,a:b0", "does not start with a 32-digit hexadecimal GUID")]
    [InlineData("03000000de280000ff11000001000zz0,Not hex,a:b0", "does not start with a 32-digit hexadecimal GUID")]
    [InlineData("a:b0,b:b1", "does not start with a 32-digit hexadecimal GUID")]
    [InlineData("03000000de280000ff11000001000000", "has no pad name after the GUID")]
    [InlineData("03000000de280000ff11000001000000, ,a:b0", "has no pad name after the GUID")]
    [InlineData("03000000de280000ff11000001000000,Name only,", "maps nothing")]
    [InlineData("03000000de280000ff11000001000000,Pad,a:b0,b1", "field \"b1\" is not name:value")]
    [InlineData("03000000de280000ff11000001000000,Pad,a:,b:b1", "field \"a:\" is not name:value")]
    [InlineData("03000000de280000ff11000001000000,Pad\u001b[2J,a:b0", "holds a control character")]
    public void A_line_that_is_not_a_mapping_is_skipped_with_its_place_and_reason(string line, string problem)
    {
        var set = PadMappings.Parse(Pad + "\n" + line + "\n" + OtherPad, "gamecontrollerdb.txt");
        Assert.Equal(Pad + "\n" + OtherPad + "\n", set.Text);
        Assert.Equal("gamecontrollerdb.txt line 2: " + problem, Assert.Single(set.Problems));
    }

    [Fact]
    public void A_line_past_the_longest_a_mapping_has_is_skipped()
    {
        // Pad ends with a comma, so the added text forms a proper name:value field and length is
        // the only reason left to reject the line.
        var line = Pad + new string('x', PadMappings.MaxLineLength) + ":b0";
        Assert.Contains("longer than", Assert.Single(PadMappings.Parse(line, "db").Problems), StringComparison.Ordinal);
    }

    [Fact]
    public void The_file_and_the_variable_both_give_lines_and_the_skipped_ones_are_logged()
    {
        File.WriteAllText(Path.Combine(_folder.Path, PadMappings.FileName), Pad + "\nnot a mapping\n");
        var environment = new FakeEnvironment();
        environment.Variables[PadMappings.Variable] = OtherPad;

        var set = PadMappings.Load(_folder.Path, environment, _log);

        // The file's lines come before the variable's, and the logged counts leave out the skipped
        // line.
        Assert.Equal(Pad + "\n" + OtherPad + "\n", set.Text);
        Assert.True(_log.Contains($"Pad mappings: 1 from {Path.Combine(_folder.Path, PadMappings.FileName)}, 1 from {PadMappings.Variable}."));
        Assert.True(_log.Contains("Pad mapping skipped: ") && _log.Contains("line 2: does not start with a 32-digit hexadecimal GUID."));
    }

    [Fact]
    public void A_file_too_large_or_not_a_file_is_said_and_not_used_and_without_either_nothing_is_logged()
    {
        var path = Path.Combine(_folder.Path, PadMappings.FileName);
        // Having neither source is the normal case and must stay silent. This has to run first,
        // while the log is still empty.
        Assert.Equal(0, PadMappings.Load(_folder.Path, new FakeEnvironment(), _log).Count);
        Assert.Empty(_log.Recent);

        using (var file = File.Create(path))
        {
            file.Write(System.Text.Encoding.ASCII.GetBytes(Pad + "\n"));
            // Stretches the file to one byte over the limit behind a valid mapping. The count of 0
            // below shows that the whole file is refused, not cut at the limit.
            file.SetLength(PadMappings.MaxFileBytes + 1L);
        }

        Assert.Equal(0, PadMappings.Load(_folder.Path, new FakeEnvironment(), _log).Count);
        Assert.True(_log.Contains("is too large"));

        File.Delete(path);
        // A folder under the file's name makes the read fail; Load has to log that and return an
        // empty set.
        Directory.CreateDirectory(path);
        Assert.Equal(0, PadMappings.Load(_folder.Path, new FakeEnvironment(), _log).Count);
        Assert.True(_log.Contains($"Pad mappings file {path} cannot be read"));
    }
}
