/*
 * Checks when CourseLoader.Load answers from memory and when it goes back to disk, by writing
 * level04.json with a chosen time stamp, loading it and comparing object identity or content.
 * xUnit makes a new instance of the class for each test, so each works in its own folder and no
 * course remembered for one test's path can answer another's.
 */
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

/// <summary>A course file is parsed once per process and read again only when the file changes on disk.</summary>
public sealed class CourseCacheTests : IDisposable
{
    /// <summary>
    /// A fixed stamp puts the file's time under the test's control; two quick writes on the real
    /// clock could otherwise end up with the same time.
    /// </summary>
    private static readonly DateTime Stamp = new(2026, 12, 1, 12, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "course-cache-" + Guid.NewGuid().ToString("N"));
    private readonly string _path;

    public CourseCacheTests()
    {
        Directory.CreateDirectory(_folder);
        _path = Path.Combine(_folder, "level04.json");
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private void Write(string json, DateTime stamp)
    {
        File.WriteAllText(_path, json);
        // The stamp has to be set after the text, since writing the file updates its time.
        File.SetLastWriteTimeUtc(_path, stamp);
    }

    private static string Renamed(string name) =>
        CourseFixtures.Straight.Replace("\"Test Strip\"", "\"" + name + "\"", StringComparison.Ordinal);

    [Fact]
    public void A_second_load_answers_the_course_read_before()
    {
        Write(CourseFixtures.Straight, Stamp);
        var first = CourseLoader.Load(_path);
        // Parsing again would create a new object, so the same reference shows that the first one
        // was reused.
        Assert.Same(first, CourseLoader.Load(_path));
        // The extra "." spells the same file differently, so the lookup cannot rest on the raw
        // path text.
        Assert.Same(first, CourseLoader.Load(Path.Combine(_folder, ".", "level04.json")));
    }

    [Fact]
    public void An_edited_course_is_picked_up_when_its_time_stamp_changes()
    {
        Write(Renamed("Old Road"), Stamp);
        Assert.Equal("Old Road", CourseLoader.Load(_path).Name);

        // Both names have eight characters, so the file keeps its length and only the time stamp
        // gives the edit away.
        Write(Renamed("New Road"), Stamp.AddSeconds(1));
        Assert.Equal("New Road", CourseLoader.Load(_path).Name);
    }

    [Fact]
    public void A_course_broken_on_disk_is_reported_not_served_from_before_and_is_read_again_once_mended()
    {
        Write(CourseFixtures.Straight, Stamp);
        var good = CourseLoader.Load(_path);

        Write(CourseFixtures.Straight.Replace("\"roadWidth\": 8", "\"roadWidth\": 2", StringComparison.Ordinal), Stamp.AddSeconds(1));
        Assert.Equal("roadWidth", Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path)).Field);
        // The second failing load shows that neither the earlier good course nor the first failure
        // changes the answer.
        Assert.Equal("roadWidth", Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path)).Field);

        // Mended with its old time stamp put back: still read from the file, not from before it broke.
        Write(Renamed("Mended"), Stamp);
        Assert.Equal("Mended", CourseLoader.Load(_path).Name);
        // The stamp equals that of the first good load, so a course kept from then would match on
        // time.
        Assert.NotSame(good, CourseLoader.Load(_path));
    }

    [Fact]
    public void A_course_file_that_goes_away_is_reported_missing()
    {
        Write(CourseFixtures.Straight, Stamp);
        // This load puts a good course in memory, which must not hide the deletion that follows.
        CourseLoader.Load(_path);
        File.Delete(_path);
        Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path));
    }

    [Fact]
    public async Task A_pipe_or_a_device_in_a_course_s_place_is_refused_unopened_and_a_big_file_on_the_bytes_read()
    {
        // The test needs mkfifo and /dev/zero, so elsewhere it passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // A pipe: opened, it would hold the load until something wrote to it.
        using (var mkfifo = System.Diagnostics.Process.Start("mkfifo", [_path])!)
        {
            await mkfifo.WaitForExitAsync();
        }

        // The load runs on another thread with a time limit, so a blocking open fails the test
        // instead of hanging the run.
        var load = Task.Run(() => Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path)).Message);
        Assert.Equal("level04.json: cannot be read (it is a named pipe, not a regular file)", await load.WaitAsync(TimeSpan.FromSeconds(20)));

        // A link to an endless device: its reported length is 0, and it is refused before a byte is read.
        File.Delete(_path);
        File.CreateSymbolicLink(_path, "/dev/zero");
        Assert.Equal("level04.json: cannot be read (it is a device, not a regular file)", Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path)).Message);

        // Deleting removes the link and not the device; without this step the next write would go
        // through the link.
        File.Delete(_path);
        // Trailing blanks are valid JSON, so the size is the only ground for refusal.
        Write(CourseFixtures.Straight + new string(' ', (int)CourseLoader.MaxFileBytes), Stamp);
        Assert.Contains("a course file is at most 4 MiB", Assert.Throws<CourseFormatException>(() => CourseLoader.Load(_path)).Message, StringComparison.Ordinal);
    }
}
