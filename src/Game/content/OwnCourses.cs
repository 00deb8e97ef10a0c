using System.Buffers.Binary;
using System.Security.Cryptography;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.Content;

/// <summary>
/// One course of the player's own, from the <see cref="OwnCourses.FolderName"/> folder of the data folder:
/// its file, and the course or why it cannot be played.
/// </summary>
public sealed record OwnCourse
{
    /// <summary>The file's name as the folder lists it ("canyon.json"); never taken from the file's content.</summary>
    public required string FileName { get; init; }

    /// <summary>The full path of the file.</summary>
    public required string Path { get; init; }

    /// <summary>The course, or null when it cannot be played.</summary>
    public CourseData? Course { get; init; }

    /// <summary>Why the course cannot be played (file, field, value and rule), or null when it can.</summary>
    public CourseFormatException? Error { get; init; }

    /// <summary>The checksum of the file's bytes that its records, ghost and replays are kept under; "" when unread.</summary>
    public string Checksum { get; init; } = "";

    /// <summary>Whether it can be started.</summary>
    public bool Playable => Course is not null;

    /// <summary>The level whose look, intro rule and place in the play scene it takes.</summary>
    public int Level => Course?.Level ?? 1;

    /// <summary>The name its button shows: the course's own name, else the file's name without the extension.</summary>
    public string Title => Course?.Name ?? System.IO.Path.GetFileNameWithoutExtension(FileName);

    /// <summary>
    /// The level number its records and replays are kept under: from <see cref="OwnCourses.FirstRecordLevel"/>
    /// up, drawn from <see cref="Checksum"/>, so that it never meets the levels' records and an edited file
    /// starts a record of its own.
    /// </summary>
    public int RecordLevel => OwnCourses.RecordLevelOf(Checksum);
}

/// <summary>
/// The courses of the player's own: every <c>*.json</c> file of the <see cref="FolderName"/> folder of the
/// data folder, read and checked by the same reader and checker as the shipped levels. The files are outside
/// input: only names the folder lists are opened, a link, a pipe or another non-file is refused, and a file
/// over the course size limit or that is no course is shown with its reason and is not played.
/// </summary>
public static class OwnCourses
{
    /// <summary>The folder of the data folder that holds them.</summary>
    public const string FolderName = "courses";

    /// <summary>A course of one's own plays as one of the levels 1 to this one.</summary>
    public const int PlaysAsLevels = 10;

    /// <summary>Most courses listed; the rest of the folder (in name order) is left out with a log line.</summary>
    public const int MaxListed = 200;

    /// <summary>The lowest level number the records of a course of one's own are kept under.</summary>
    public const int FirstRecordLevel = 1_000_000;

    /// <summary>The folder of own courses in <paramref name="dataFolder"/>, or null without a data folder.</summary>
    public static string? FolderIn(string? dataFolder) => string.IsNullOrEmpty(dataFolder) ? null : System.IO.Path.Combine(dataFolder, FolderName);

    /// <summary>
    /// Every <c>*.json</c> course in <paramref name="folder"/>, in ordinal name order (at most
    /// <see cref="MaxListed"/>), each read on its own; none when the folder is missing or cannot be listed.
    /// </summary>
    public static IReadOnlyList<OwnCourse> List(string? folder, IReadOnlyList<PickupKind>? kinds = null)
    {
        if (string.IsNullOrEmpty(folder))
        {
            return [];
        }

        var names = new List<string>();
        try
        {
            if (!Directory.Exists(folder))
            {
                return [];
            }

            foreach (var path in Directory.EnumerateFiles(folder, "*.json"))
            {
                var name = System.IO.Path.GetFileName(path);
                if (name.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
                {
                    names.Add(name);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return [];
        }

        names.Sort(StringComparer.Ordinal);
        var count = Math.Min(names.Count, MaxListed);
        var courses = new OwnCourse[count];
        for (var i = 0; i < count; i++)
        {
            courses[i] = Load(System.IO.Path.Combine(folder, names[i]), kinds);
        }

        return courses;
    }

    /// <summary>Reads and checks the own course at <paramref name="path"/> afresh when its file has changed.</summary>
    public static OwnCourse Load(string path, IReadOnlyList<PickupKind>? kinds = null)
    {
        ArgumentNullException.ThrowIfNull(path);
        var full = System.IO.Path.GetFullPath(path);
        var name = System.IO.Path.GetFileName(full);

        // A link could lead anywhere on the disk; a course of one's own is a plain file in the folder.
        var kind = DataFiles.KindOf(full);
        if (kind == EntryKind.Link)
        {
            return new OwnCourse { FileName = name, Path = full, Error = new CourseFormatException(name, "", "cannot be read (it is a link; put the course file itself in the folder)") };
        }

        try
        {
            var course = CourseLoader.LoadOwn(full, kinds);
            return new OwnCourse { FileName = name, Path = full, Course = course, Checksum = ChecksumOf(full) };
        }
        catch (CourseFormatException e)
        {
            return new OwnCourse { FileName = name, Path = full, Error = e, Checksum = ChecksumOf(full) };
        }
    }

    /// <summary>The level number records of the course whose checksum is <paramref name="checksum"/> are kept under.</summary>
    public static int RecordLevelOf(string checksum)
    {
        ArgumentNullException.ThrowIfNull(checksum);
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(checksum), hash);
        // Nine digits at most, as a replay's name writes its level.
        var n = BinaryPrimitives.ReadInt32LittleEndian(hash) & 0x1FFFFFFF;
        return FirstRecordLevel + n;
    }

    private static string ChecksumOf(string path)
    {
        try
        {
            var bytes = DataFiles.ReadRegular(path, (int)CourseLoader.MaxFileBytes);
            return Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 8));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return "";
        }
    }

    /// <summary>The one line a button shows of <paramref name="course"/>'s fault, or "" for a playable one.</summary>
    public static string Reason(OwnCourse course)
    {
        ArgumentNullException.ThrowIfNull(course);
        return course.Error is { } e ? e.Message : "";
    }
}
