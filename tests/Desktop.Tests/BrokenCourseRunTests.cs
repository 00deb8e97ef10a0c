/*
 * Runs the program from a copy of its own folder in which one course file has a misspelt field.
 * Choosing that course must end the run with its message, while another course still plays and the
 * broken one is only reported. The installed files stay untouched because only the copy is edited.
 */
namespace CheckpointRush.Desktop.Tests;

public sealed class BrokenCourseRunTests
{
    [Fact]
    public void Exit_on_result_with_a_broken_chosen_course_exits_1_with_its_message_and_the_other_courses_still_play()
    {
        // A copy of the program whose level 3 course is broken.
        using var copy = new TempFolder();
        CopyFolder(AppContext.BaseDirectory, copy.Path);
        var course = Path.Combine(copy.Path, "content", "levels", "level03.json");
        // Renaming the key leaves valid JSON, so the refusal comes from the check for unknown
        // fields and not from the JSON parser.
        File.WriteAllText(course, File.ReadAllText(course).Replace("\"levelTime\"", "\"levelTme\"", StringComparison.Ordinal));
        using var data = new TempFolder();

        var broken = Run(copy.Path, "--headless", "--quickstart", "3", "--exit-on-result", "--frames", "2000", "--data-dir", data.Path);
        Assert.Equal(ExitCodes.Unexpected, broken.Code);
        // The log's error line goes to the error stream too; the program's own line stands on a line of its own.
        Assert.Contains(broken.Error.Split('\n'), l => l.StartsWith("level03.json: levelTme: unknown field", StringComparison.Ordinal));

        var other = Run(copy.Path, "--headless", "--quickstart", "2", "--frames", "30", "--data-dir", data.Path);
        Assert.True(other.Code == ExitCodes.Ok, other.Error);
        Assert.Contains("Level 3 cannot be played: level03.json", other.Error, StringComparison.Ordinal);
    }

    private static (int Code, string Output, string Error) Run(string program, params string[] args)
    {
        var run = GameProcess.Run(args, programFolder: program);
        return (run.ExitCode, run.Output, run.Error);
    }

    /// <summary>
    /// Folders are created first because File.Copy does not create missing ones. It also refuses to
    /// overwrite, so the target must not already hold these files.
    /// </summary>
    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
        {
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        }

        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
        {
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
        }
    }
}
