/*
 * Runs the prove command through Cli.Run, as a shell would, and checks its exit code, its printed
 * lines and the verdict it stores. The tests start from the example course in the repository,
 * changed by text replacement where a failure is wanted. The course file and the data folder are
 * separate paths in one temporary folder, so a test can tell whether a verdict was kept, by
 * reading it back or by finding no data folder.
 */
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Desktop.Tests;

/// <summary><c>checkpoint-rush prove FILE</c>: its lines, its exit codes and the verdict it keeps.</summary>
public sealed class ProveCommandTests
{
    /// <summary>
    /// The replacements below match this file's exact text, spacing included. If the example is
    /// reworded, Replace changes nothing and the failure cases get a good course.
    /// </summary>
    private static string ExampleCourse => File.ReadAllText(Path.Combine(Repository.Root, "docs", "example-course.json"));

    private static (int Code, string Output, string Error) Prove(string file, string data)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        var code = Cli.Run(["prove", file, "--data-dir", data], TextReader.Null, output, error);
        return (code, output.ToString(), error.ToString());
    }

    [Fact]
    public void The_example_course_is_proven_with_a_line_per_vehicle_and_driver_and_its_verdict_kept()
    {
        // Named as a player names a course of their own, not by its level.
        using var folder = new TempFolder();
        var path = folder.File("my bend.json");
        File.WriteAllText(path, ExampleCourse);

        var (code, output, error) = Prove(path, folder.File("data"));

        Assert.Equal(ProveCommand.Proven, code);
        Assert.Equal("", error);
        foreach (var vehicle in GameContent.Shipped.Vehicles)
        {
            // The keyboard row must say yes for each shipped vehicle, while the expert row may say
            // either: the verdict rests on the keyboard player.
            Assert.Matches($@"(?m)^{vehicle.Tuning.Name} +keyboard +yes +\d+%", output);
            Assert.Matches($@"(?m)^{vehicle.Tuning.Name} +expert +(yes|no) ", output);
        }

        Assert.Contains("proven: the keyboard player finishes with", output, StringComparison.Ordinal);
        Assert.Equal(ProofState.Proven, CourseProof.Cached(folder.File("data"), path));
    }

    [Fact]
    public void A_course_the_keyboard_player_cannot_finish_exits_1_naming_the_cause_and_the_place()
    {
        using var folder = new TempFolder();
        var path = folder.File(CourseLoader.FileName(4));
        // One second in place of 60 leaves the course valid but too short to finish, so the result
        // is unproven and not broken.
        File.WriteAllText(path, ExampleCourse.Replace("\"levelTime\": 60", "\"levelTime\": 1", StringComparison.Ordinal));

        var (code, output, _) = Prove(path, folder.File("data"));

        Assert.Equal(ProveCommand.Unproven, code);
        Assert.Matches(@"(?m)^Bicycle +keyboard +no +- .*clock ran out.*, at \d+ m along the road, near checkpoint 1$", output);
        Assert.Contains("unproven: the keyboard player finishes with no vehicle.", output, StringComparison.Ordinal);
        Assert.Equal(ProofState.Unproven, CourseProof.Cached(folder.File("data"), path));
    }

    [Theory]
    [InlineData("level04.json", "\"roadWidth\": 10", "\"roadWidth\": 2", "level04.json: roadWidth: must be 4 to 30 metres, not 2")]
    [InlineData("level04.json", "\"levelTime\": 60", "\"levelTime\": 0", "level04.json: levelTime: must be more than 0 seconds, not 0")]
    [InlineData("level04.json", "{", "{{", "level04.json: line 1")]
    [InlineData("missing.json", null, null, "missing.json: cannot be read")]
    public void A_file_that_cannot_be_read_or_breaks_a_rule_exits_2_with_the_reason(string name, string? from, string? to, string reason)
    {
        using var folder = new TempFolder();
        var path = folder.File(name);
        if (from is not null)
        {
            File.WriteAllText(path, ExampleCourse.Replace(from, to, StringComparison.Ordinal));
        }

        var (code, output, error) = Prove(path, folder.File("data"));

        Assert.Equal(ProveCommand.Broken, code);
        Assert.Equal("", output);
        Assert.Contains(reason, error, StringComparison.Ordinal);
        // A broken course gets no verdict, so not even the data folder may be created.
        Assert.False(Directory.Exists(folder.File("data")));
    }

    [Fact]
    public void Help_lists_the_prove_command()
    {
        var output = new StringWriter();
        Assert.Equal(0, Cli.Run(["--help"], TextReader.Null, output, new StringWriter()));
        Assert.Contains("prove", output.ToString(), StringComparison.Ordinal);
    }
}
