/*
 * Checks the game log through what reaches its file and what it keeps in memory. Lines logged
 * before AttachFile are held and written once a file is attached, after any header; later lines go
 * straight to it. Each file line carries a time, which a fixed clock makes predictable, while
 * Recent, Contains and Count work on the escaped text without it. Rotation, escaping and exception
 * layout are checked against real files in a temporary folder.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Tests.Storage;

namespace CheckpointRush.Engine.Tests.Diagnostics;

public sealed class GameLogTests : IDisposable
{
    private readonly TempFolder _folder = new();
    // Every line in the file starts with the time it was written.
    private const string At = "05:06:07.089 ";
    /// <summary>
    /// The fixed clock must agree with At: hour 5, minute 6, second 7 and 89 milliseconds print as
    /// 05:06:07.089.
    /// </summary>
    private readonly GameLog _log = new() { WriteToConsole = false, Time = new FixedTime(new DateTimeOffset(2026, 3, 4, 5, 6, 7, 89, TimeSpan.Zero)) };

    public void Dispose()
    {
        // The log goes first because the file attached to it lies in the folder.
        _log.Dispose();
        _folder.Dispose();
    }

    private string LogPath => _folder.File("game.log");

    [Fact]
    public void Lines_written_before_the_file_is_attached_go_into_it_after_what_was_there()
    {
        File.WriteAllText(LogPath, "a line of an earlier run\n");
        // No file is attached yet, so this line has to wait in memory. AttachFile gets no header
        // here, and so no separator is expected although the file already has content.
        _log.Warn("the damaged progress file was moved aside");
        _log.AttachFile(LogPath);
        _log.Info("playing");

        Assert.Equal(
            $"a line of an earlier run\n{At}Warning: the damaged progress file was moved aside\n{At}playing\n",
            File.ReadAllText(LogPath));
    }

    [Fact]
    public void A_session_starts_with_its_header_in_the_file_only_after_a_separator_from_the_one_before()
    {
        string[] header = ["Checkpoint Rush 1.2.3", "System: forged\nline"];
        _log.Warn("moved aside");
        _log.AttachFile(LogPath, header);
        _log.Info("playing");
        // Ends the first session before the second opens the same file. The teardown disposes this
        // log again, so GameLog.Dispose has to accept a second call.
        _log.Dispose();

        using var second = new GameLog { WriteToConsole = false, Time = _log.Time };
        second.AttachFile(LogPath, header);
        second.Info("again");

        Assert.Equal(
            [
                At + "Checkpoint Rush 1.2.3", At + @"System: forged\nline", At + "Warning: moved aside", At + "playing",
                At + GameLog.SessionSeparator, At + "Checkpoint Rush 1.2.3", At + @"System: forged\nline", At + "again",
            ],
            File.ReadAllLines(LogPath));

        // The console and the kept lines are the text alone, without the header.
        Assert.Equal(["again"], second.Recent);
        // The kept lines can still be queried after the log is disposed.
        Assert.Equal(1, _log.Count("playing"));
        Assert.False(_log.Contains("Checkpoint Rush"));
    }

    [Fact]
    public void A_log_that_cannot_rotate_says_so_once_and_keeps_its_lines_up_to_the_hard_limit()
    {
        // A non-empty folder where the rotated file goes: the rename always fails.
        Directory.CreateDirectory(LogPath + ".1");
        File.WriteAllText(Path.Combine(LogPath + ".1", "keep"), "");
        _log.AttachFile(LogPath);
        var line = new string('x', 1000);
        // Each line takes 1014 bytes in the file: 13 for the time, 1000 for the text and 1 for the
        // line break. Fifty lines past the limit are over 50,000 bytes, far beyond the 4096 of
        // slack allowed below, so a limit that was not kept would show.
        var lines = (int)(GameLog.HardLimitBytes / line.Length) + 50;
        for (var i = 0; i < lines; i++)
        {
            _log.Info(line);
        }

        // Single fails on a second match too, so the failed rename must not be reported again with
        // each further line.
        Assert.Single(_log.Recent, l => l.Contains("cannot be rotated", StringComparison.Ordinal));
        Assert.Single(_log.Recent, l => l.Contains("lines go to the console only", StringComparison.Ordinal) && l.Contains("has reached", StringComparison.Ordinal));
        var length = new FileInfo(LogPath).Length;
        Assert.InRange(length, GameLog.HardLimitBytes, GameLog.HardLimitBytes + 4096);
        Assert.Contains("cannot be rotated", File.ReadAllText(LogPath), StringComparison.Ordinal);

        // Once the way is clear the log rotates and takes lines again.
        Directory.Delete(LogPath + ".1", recursive: true);
        // No new AttachFile is needed: a later write tries the rotation again, even after the log
        // had stopped writing to the file.
        _log.Info("after the way was cleared");
        Assert.True(File.Exists(LogPath + ".1"));
        Assert.Contains("after the way was cleared", File.ReadAllText(LogPath), StringComparison.Ordinal);
    }

    /// <summary>
    /// The expected texts are verbatim strings, so \n in them is a backslash and a letter.
    /// Backslashes already in a line are not doubled, as the path case shows, so the escaping
    /// cannot be reversed with certainty.
    /// </summary>
    [Theory]
    [InlineData("Scene \"Gameplay\" loaded.", "Scene \"Gameplay\" loaded.")]
    [InlineData(@"C:\Users\me\game.log: 100 % ‘quoted’ — ünïcode", @"C:\Users\me\game.log: 100 % ‘quoted’ — ünïcode")]
    [InlineData("key \"a\ntouch /tmp/x\"", @"key ""a\ntouch /tmp/x""")]
    [InlineData("cr\r tab\t esc\u001b[2J nul\0 del\u007f c1\u009b", @"cr\r tab\t esc\e[2J nul\x00 del\x7F c1\x9B")]
    [InlineData("line\u2028separator\u2029", @"line\u2028separator\u2029")]
    public void A_line_is_written_as_one_line_with_its_control_characters_escaped(string line, string written)
    {
        _log.AttachFile(LogPath);
        _log.Info(line);
        Assert.Equal(At + written + "\n", File.ReadAllText(LogPath));
        Assert.True(_log.Contains(written));
        if (line == written)
        {
            // Nothing to escape, nothing built.
            Assert.Same(line, GameLog.Escape(line));
        }
    }

    [Fact]
    public void An_exception_is_written_one_line_for_its_message_and_one_per_frame_of_its_trace()
    {
        Exception caught;
        try
        {
            // Only a thrown exception has a stack trace. The inner one is never thrown, so it adds
            // a message line but no frames.
            throw new InvalidOperationException("outer\nforged line", new IOException("inner"));
        }
        catch (InvalidOperationException e)
        {
            caught = e;
        }

        _log.AttachFile(LogPath);
        _log.Error("Unexpected error: ", caught);
        var lines = File.ReadAllLines(LogPath);
        Assert.Equal(At + @"Error: Unexpected error: System.InvalidOperationException: outer\nforged line", lines[0]);
        Assert.StartsWith(At + "   at ", lines[1], StringComparison.Ordinal);
        Assert.Contains(nameof(An_exception_is_written_one_line_for_its_message_and_one_per_frame_of_its_trace), lines[1], StringComparison.Ordinal);
        // The inner exception comes after the outer one's frames, whereas Exception.ToString puts
        // it before them.
        Assert.Equal(At + " ---> System.IO.IOException: inner", lines[^1]);
    }
}
