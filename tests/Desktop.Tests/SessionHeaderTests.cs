/*
 * Checks the header that each start writes into the log and the version text it shows. Two short
 * runs share one folder, so the second session lands behind the first in the same log and the
 * separator between them can be tested. The shortening of versions is tested directly on
 * SessionInfo.ShortVersion, because a run can show only the version of the current build.
 */
using System.Text.RegularExpressions;
using CheckpointRush.Engine.Diagnostics;

namespace CheckpointRush.Desktop.Tests;

public sealed partial class SessionHeaderTests
{
    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d ")]
    private static partial Regex Stamp();

    [Fact]
    public void Each_run_opens_its_session_in_the_log_with_the_version_system_and_folder_after_a_separator_and_every_line_is_timed()
    {
        using var data = new TempFolder();
        for (var run = 0; run < 2; run++)
        {
            var error = new StringWriter();
            Assert.True(Cli.Run(["--headless", "--frames", "3", "--data-dir", data.Path], TextReader.Null, new StringWriter(), error) == ExitCodes.Ok, error.ToString());
        }

        var lines = File.ReadAllLines(Path.Combine(data.Path, GameRunner.LogFileName));
        Assert.All(lines, l => Assert.Matches(Stamp(), l));
        // A stamp such as "12:34:56.789 " is 13 characters with its space. The match above has to
        // come first, since it guarantees that each line is long enough to cut.
        var text = Array.ConvertAll(lines, l => l[13..]);
        Assert.StartsWith($"Checkpoint Rush {SessionInfo.Version}, session started ", text[0], StringComparison.Ordinal);
        Assert.StartsWith("System: ", text[1], StringComparison.Ordinal);
        Assert.Equal("Data folder: " + data.Path, text[2]);
        var separator = Array.IndexOf(text, GameLog.SessionSeparator);
        // Indexes 0 to 2 are the header, so a separator beyond 3 means the first session also
        // logged something of its own.
        Assert.True(separator > 3, "no separator before the second session");
        Assert.StartsWith("Checkpoint Rush ", text[separator + 1], StringComparison.Ordinal);
        // Two sessions give one separator: it stands between them and not before the first.
        Assert.Single(text, GameLog.SessionSeparator.Equals);
    }

    /// <summary>
    /// Only a suffix of 40 hexadecimal digits is shortened, and "-rc.1" before it stays. "build.7"
    /// is no hash, and the last row has 40 characters but ends in "z", so both are shown whole.
    /// </summary>
    [Theory]
    [InlineData("0.1.0+f1391ce349998e9556f2859686c3cc4275b8a4f8", "0.1.0+f1391ce")]
    [InlineData("1.2.0-rc.1+f1391ce349998e9556f2859686c3cc4275b8a4f8", "1.2.0-rc.1+f1391ce")]
    [InlineData("1.2.0", "1.2.0")]
    [InlineData("1.2.0+build.7", "1.2.0+build.7")]
    [InlineData("1.2.0+f1391ce349998e9556f2859686c3cc4275b8a4fz", "1.2.0+f1391ce349998e9556f2859686c3cc4275b8a4fz")]
    public void A_full_commit_hash_in_the_version_is_cut_to_seven_characters(string informational, string shown)
    {
        Assert.Equal(shown, SessionInfo.ShortVersion(informational));
    }
}
