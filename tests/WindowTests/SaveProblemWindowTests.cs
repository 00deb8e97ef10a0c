/*
 * Gives the game paths it cannot write to and checks how it reports that: a data folder that
 * cannot be made leaves it running with a notice, while a lost screenshot turns the exit code into
 * 2. Both tests get such a path by placing it beneath an ordinary file.
 */
namespace CheckpointRush.WindowTests;

public sealed class SaveProblemWindowTests
{
    [WindowFact]
    public void A_window_on_a_folder_that_cannot_be_made_plays_on_says_why_once_and_shows_the_red_notice()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(blocker, "");
        // A folder cannot be created below a regular file whatever rights the user has, so this
        // fails even for root, where a read-only folder might not.
        var data = Path.Combine(blocker, "data");
        var shot = Path.Combine(folder.Path, "menu.png");

        var run = GameProcess.Run(["--data-dir", data, "--scene", "Mainmenu", "--frames", "30", "--fixed-dt", "0.0166667", "--screenshot", shot]);

        Assert.True(run.ExitCode == 0, run.Failure);
        // One line from the game (the sound library may add its own about a missing sound card).
        var line = Assert.Single(run.Error.Split('\n'), l => l.StartsWith("Progress can't be saved", StringComparison.Ordinal));
        Assert.StartsWith($"Progress can't be saved to {data}: the folder cannot be created", line, StringComparison.Ordinal);
        Assert.Contains("--data-dir", line, StringComparison.Ordinal);

        // The notice's red strip at the bottom left, on the menu's dark background everywhere else.
        var picture = Png.Read(shot);
        var notice = picture.Pixel(30, picture.Height - 58);
        Assert.True(notice.R > 170 && notice.G < 100 && notice.B < 100, $"no red notice at the bottom left: {notice}");
        // Taken at the same height as the notice sample and equally far from the opposite edge, so
        // a strip stretched over the full width fails here.
        var right = picture.Pixel(picture.Width - 30, picture.Height - 58);
        Assert.True(right.R < 80, $"the notice reaches the right side: {right}");
    }

    [WindowFact]
    public void A_screenshot_that_cannot_be_saved_is_not_a_success()
    {
        using var folder = new TempFolder();
        var blocker = Path.Combine(folder.Path, "a-file");
        File.WriteAllText(blocker, "");
        var shot = Path.Combine(blocker, "shot.png");

        // The data folder itself is usable here, which leaves the screenshot as the cause of the
        // exit code.
        var run = GameProcess.Run(["--data-dir", folder.Path, "--frames", "5", "--screenshot", shot]);

        Assert.Equal(2, run.ExitCode);
        Assert.Contains($"Could not save the screenshot to {shot}", run.Error, StringComparison.Ordinal);
    }
}
