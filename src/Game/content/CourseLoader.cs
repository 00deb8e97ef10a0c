using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Reads the course files (one per level: level01.json, level02.json, …) and checks that each can be
/// played (<see cref="CourseReader"/>, then <see cref="CourseChecker"/>). Anything wrong throws a
/// <see cref="CourseFormatException"/> naming the file and the field.
/// </summary>
public static class CourseLoader
{
    /// <summary>The pickups of a course must be worth at least this many times its required score.</summary>
    public const float ScoreMargin = 1.3f;

    public const float MinRoadWidth = 4f;
    public const float MaxRoadWidth = 30f;
    public const int MinCheckpoints = 2;
    public const int MaxCheckpoints = 5;

    /// <summary>Most entries of one list (pickups, crash volumes, obstacles, …) that a course may hold.</summary>
    public const int MaxPieces = 2000;

    /// <summary>Largest course file that is read.</summary>
    public const long MaxFileBytes = 4 * 1024 * 1024;

    /// <summary>The course folder next to the game's assembly.</summary>
    public static string DefaultFolder => Path.Combine(AppContext.BaseDirectory, "content", "levels");

    /// <summary>The file name of <paramref name="level"/>'s course.</summary>
    public static string FileName(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}.json");

    // Courses already read in this process, by full path, with the file's time stamp and length when read.
    private static readonly ConcurrentDictionary<string, CachedCourse> Cache = new(StringComparer.Ordinal);

    private sealed record CachedCourse(DateTime WriteTimeUtc, long Length, IReadOnlyList<PickupKind> Kinds, bool NamedByLevel, CourseData Course);

    /// <summary>
    /// Reads and checks one course file. A file is parsed once per process: later loads answer the course
    /// read before, until the file's time stamp or length changes. A file that fails is read again each
    /// time, so a mended course is picked up at the next load. The pickups are checked against
    /// <paramref name="kinds"/>, the shipped kinds when null.
    /// </summary>
    public static CourseData Load(string path, IReadOnlyList<PickupKind>? kinds = null) => Load(path, kinds, namedByLevel: true);

    /// <summary>
    /// Reads and checks a player's own course file as <see cref="Load(string, IReadOnlyList{PickupKind}?)"/> does,
    /// except that its name is free: its <c>level</c> says which level it plays as.
    /// </summary>
    public static CourseData LoadOwn(string path, IReadOnlyList<PickupKind>? kinds = null) => Load(path, kinds, namedByLevel: false);

    private static CourseData Load(string path, IReadOnlyList<PickupKind>? kinds, bool namedByLevel)
    {
        ArgumentNullException.ThrowIfNull(path);
        kinds ??= ShippedPickups.All;
        var full = Path.GetFullPath(path);

        // The stamp is taken before the file is read: a change made while it is read shows as a newer
        // stamp at the next load, never as an old course under a new stamp.
        var info = new FileInfo(full);
        var exists = info.Exists;
        var written = exists ? info.LastWriteTimeUtc : DateTime.MinValue;
        var length = exists ? info.Length : -1;
        if (exists && Cache.TryGetValue(full, out var cached) && cached.WriteTimeUtc == written && cached.Length == length && ReferenceEquals(cached.Kinds, kinds) && cached.NamedByLevel == namedByLevel)
        {
            return cached.Course;
        }

        Cache.TryRemove(full, out _);
        var course = Read(full, kinds, namedByLevel);
        if (exists)
        {
            Cache[full] = new CachedCourse(written, length, kinds, namedByLevel, course);
        }

        return course;
    }

    private static CourseData Read(string path, IReadOnlyList<PickupKind> kinds, bool namedByLevel)
    {
        var file = Path.GetFileName(path);
        string json;
        try
        {
            // Only a regular file is opened (a pipe would hold the load until something wrote to it), and
            // its size is that of the bytes read: a device reports a length of 0 and never ends.
            var bytes = DataFiles.ReadRegular(path, (int)MaxFileBytes);
            if (bytes.Length > MaxFileBytes)
            {
                throw new CourseFormatException(file, "", $"is over {MaxFileBytes} bytes; a course file is at most {MaxFileBytes / (1024 * 1024)} MiB");
            }

            using var reader = new StreamReader(new MemoryStream(bytes), detectEncodingFromByteOrderMarks: true);
            json = reader.ReadToEnd();
        }
        catch (NotARegularFileException e)
        {
            throw new CourseFormatException(file, "", $"cannot be read (it is {DataFiles.Describe(e.Kind)}, not a regular file)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CourseFormatException(file, "", $"cannot be read ({e.Message})", e);
        }

        return Parse(json, file, kinds, namedByLevel);
    }

    /// <summary>
    /// The highest level numbered by a course file in <paramref name="folder"/> (level01.json, level02.json,
    /// …); 0 when it holds none or cannot be listed.
    /// </summary>
    public static int HighestLevelIn(string folder)
    {
        ArgumentNullException.ThrowIfNull(folder);
        var highest = 0;
        try
        {
            foreach (var path in Directory.EnumerateFiles(folder, "level*.json"))
            {
                var name = Path.GetFileName(path);
                if (int.TryParse(name.AsSpan(5, name.Length - 10), NumberStyles.None, CultureInfo.InvariantCulture, out var n)
                    && n >= 1 && name == FileName(n))
                {
                    highest = Math.Max(highest, n);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return 0;
        }

        return highest;
    }

    /// <summary>Reads and checks every level's course from <paramref name="folder"/>, in level order.</summary>
    public static IReadOnlyList<CourseData> LoadAll(string folder) => LoadAll(GameContent.Load(folder));

    /// <summary>Reads and checks every level's course of <paramref name="content"/>, in level order.</summary>
    public static IReadOnlyList<CourseData> LoadAll(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var courses = new List<CourseData>(content.Levels.Count);
        foreach (var level in content.Levels)
        {
            if (!File.Exists(level.CourseFile))
            {
                throw new CourseFormatException(FileName(level.Number), "", $"missing from {content.CourseFolder}");
            }

            courses.Add(Load(level.CourseFile, content.Pickups));
        }

        return courses;
    }

    /// <summary>
    /// Reads and checks every level's course of <paramref name="content"/> on its own, in level order: a
    /// broken or missing file gives its error in its slot and leaves the other levels playable.
    /// </summary>
    public static IReadOnlyList<CourseLoad> LoadEach(GameContent content)
    {
        ArgumentNullException.ThrowIfNull(content);
        var courses = new CourseLoad[content.Levels.Count];
        foreach (var level in content.Levels)
        {
            try
            {
                courses[level.Number - 1] = File.Exists(level.CourseFile)
                    ? new CourseLoad(Load(level.CourseFile, content.Pickups), null)
                    : new CourseLoad(null, new CourseFormatException(FileName(level.Number), "", $"missing from {content.CourseFolder}"));
            }
            catch (CourseFormatException e)
            {
                courses[level.Number - 1] = new CourseLoad(null, e);
            }
        }

        return courses;
    }

    /// <summary>Reads and checks a course from its text; <paramref name="fileName"/> names it in errors and gives its level.</summary>
    public static CourseData Parse(string json, string fileName, IReadOnlyList<PickupKind>? kinds = null) => Parse(json, fileName, kinds, namedByLevel: true);

    private static CourseData Parse(string json, string fileName, IReadOnlyList<PickupKind>? kinds, bool namedByLevel)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentNullException.ThrowIfNull(fileName);
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            var where = e.LineNumber is { } line ? $"line {line + 1}, position {(e.BytePositionInLine ?? 0) + 1}" : "";
            throw new CourseFormatException(fileName, where, "not valid JSON", e);
        }

        using (doc)
        {
            var course = new CourseReader(fileName).Read(doc.RootElement);
            new CourseChecker(fileName, course, kinds ?? ShippedPickups.All, namedByLevel).Check();
            return course;
        }
    }

    /// <summary>The index of the bottle volume whose box holds <paramref name="position"/>, or -1.</summary>
    internal static int BottleVolumeOf(CourseData course, Vector3 position)
    {
        for (var i = 0; i < course.BottleVolumes.Count; i++)
        {
            var v = course.BottleVolumes[i];
            var d = Vector3.Abs(position - v.Position);
            if (d.X <= v.Size.X / 2 && d.Z <= v.Size.Z / 2 && position.Y >= v.Position.Y && position.Y <= v.Position.Y + v.Size.Y)
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>One level's course as <see cref="CourseLoader.LoadEach"/> read it: the course, or why it cannot be played.</summary>
public readonly record struct CourseLoad(CourseData? Course, CourseFormatException? Error);
