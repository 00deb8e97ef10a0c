using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Where the game keeps its replays and what it needs to know of them: the replays folder (none keeps
/// them in memory only), the course folder their checksum comes from, whether the ghost drives, and
/// whether this session is itself playing a replay back (then nothing is saved and no record is kept).
/// </summary>
public sealed class RunArchive
{
    private readonly HashSet<string> _named = new(StringComparer.Ordinal);

    /// <summary>How many of the latest runs are kept besides every record run.</summary>
    public const int KeepLatest = 20;

    /// <summary>Name of the replays folder in the data folder.</summary>
    public const string FolderName = "replays";

    /// <summary>The replays folder, or null to keep replays in memory.</summary>
    public string? Folder { get; init; }

    /// <summary>Where the time comes from that names a replays folder moved aside.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;

    /// <summary>The folder the course files are read from.</summary>
    public string CourseFolder { get; init; } = Content.CourseLoader.DefaultFolder;

    /// <summary>Whether the best run with the chosen vehicle drives alongside as a ghost.</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Whether this session plays a replay back.</summary>
    public bool Playback { get; init; }

    /// <summary>The last replay saved (or kept in memory) in this session.</summary>
    public ReplayFile? LastSaved { get; private set; }

    /// <summary>Replays kept in memory by name, when there is no folder.</summary>
    public Dictionary<string, ReplayFile> InMemory { get; } = new(StringComparer.Ordinal);

    /// <summary>A name for the replay of a run that begins at <paramref name="start"/>, taken by no replay yet.</summary>
    public string NameFor(DateTime start, int level, int vehicle)
    {
        for (var n = 1; ; n++)
        {
            var name = ReplayFile.FileNameFor(start, n, level, vehicle);
            if (!InMemory.ContainsKey(name) && !_named.Contains(name) && (Folder is null || !File.Exists(Path.Combine(Folder, name))))
            {
                _named.Add(name);
                return name;
            }
        }
    }

    /// <summary>The archive of <paramref name="host"/>: the one registered, or one that keeps replays in memory.</summary>
    public static RunArchive For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.GetOrAdd(static _ => new RunArchive());
    }

    /// <summary>The record book of <paramref name="host"/>: the one registered, or one in memory.</summary>
    public static IRunRecords Records(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.Get<IRunRecords>() ?? host.Registry.GetOrAdd<MemoryRunRecords>(static _ => new MemoryRunRecords());
    }

    /// <summary>
    /// Saves <paramref name="replay"/> as <paramref name="name"/>, then removes the oldest replays beyond
    /// the latest <see cref="KeepLatest"/>, never one that a record names. A failure is one log line.
    /// </summary>
    /// <returns>Whether the replay was kept: false when its file could not be written.</returns>
    public bool Save(string name, ReplayFile replay, IRunRecords records, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(records);
        ArgumentNullException.ThrowIfNull(log);
        LastSaved = replay;
        var keep = new HashSet<string>(StringComparer.Ordinal);
        foreach (var r in records.All())
        {
            keep.Add(r.Replay);
        }

        if (Folder is null)
        {
            InMemory[name] = replay;
            Prune(new List<string>(InMemory.Keys), keep, n => InMemory.Remove(n));
            return true;
        }

        var written = false;

        try
        {
            PrepareFolder(Folder, log, Time);
            replay.Write(Path.Combine(Folder, name));
            written = true;
            Prune(OwnReplays(Folder), keep, n => File.Delete(Path.Combine(Folder, n)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The replay {name} could not be saved in {Folder}: {e.Message}.");
        }

        return written;
    }

    /// <summary>
    /// Readies the replays folder: a link, file or anything else standing where the folder belongs is
    /// moved aside (never followed, never deleted) with one log line and a fresh folder made, and the
    /// temporary files that a cut left behind are removed. A failure is one log line.
    /// </summary>
    public static void Prepare(string folder, GameLog log, TimeProvider time)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(time);
        try
        {
            if (DataFiles.KindOf(folder) == EntryKind.None)
            {
                // Made with the first replay.
                return;
            }

            PrepareFolder(folder, log, time);
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder, "run-*" + ReplayFile.Extension + "*" + ReplayFile.TempExtension))
            {
                // A link among them is removed itself, never what it points to; a folder is left alone.
                if (DataFiles.KindOf(entry) is EntryKind.File or EntryKind.Link or EntryKind.Pipe or EntryKind.Device or EntryKind.Socket)
                {
                    File.Delete(entry);
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The replays folder {folder} cannot be readied: {e.Message}.");
        }
    }

    /// <summary>
    /// Whether <paramref name="name"/> is a replay name this game gives (<c>run-YYYYMMDD-HHMMSS-mmm-NNN-L1-V4.replay</c>):
    /// a bare name in the replays folder, never a path.
    /// </summary>
    public static bool IsOwnName(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // "run-" 8 digits "-" 6 digits "-" 3 digits "-" 3 or more digits "-L" digits "-V" digits ".replay"
        var s = name.AsSpan();
        if (!s.StartsWith("run-", StringComparison.Ordinal) || !s.EndsWith(ReplayFile.Extension, StringComparison.Ordinal))
        {
            return false;
        }

        s = s[4..^ReplayFile.Extension.Length];
        return Digits(ref s, 8, 8) && Take(ref s, "-") && Digits(ref s, 6, 6) && Take(ref s, "-") && Digits(ref s, 3, 3)
            && Take(ref s, "-") && Digits(ref s, 3, 9) && Take(ref s, "-L") && Digits(ref s, 1, 9) && Take(ref s, "-V") && Digits(ref s, 1, 9) && s.IsEmpty;
    }

    private static bool Take(ref ReadOnlySpan<char> s, string text)
    {
        if (!s.StartsWith(text, StringComparison.Ordinal))
        {
            return false;
        }

        s = s[text.Length..];
        return true;
    }

    private static bool Digits(ref ReadOnlySpan<char> s, int least, int most)
    {
        var n = 0;
        while (n < s.Length && n < most && char.IsAsciiDigit(s[n]))
        {
            n++;
        }

        if (n < least)
        {
            return false;
        }

        s = s[n..];
        return true;
    }

    // The folder itself must be a folder: a link would put the replays (and the pruning) wherever it points.
    private static void PrepareFolder(string folder, GameLog log, TimeProvider time)
    {
        var kind = DataFiles.KindOf(folder);
        if (kind is EntryKind.Folder)
        {
            return;
        }

        if (kind is not EntryKind.None)
        {
            var target = DataFiles.AsideName(folder, time);

            // A link or a file is renamed itself; what a link points to is not touched. A link to a folder
            // is renamed the way a folder is, since a file's move refuses what looks like one.
            if (Directory.Exists(folder))
            {
                Directory.Move(folder, target);
            }
            else
            {
                File.Move(folder, target);
            }

            log.Warn($"{folder} was {(kind is EntryKind.Link ? "a link" : kind is EntryKind.File ? "a file" : "not a folder")}, not the replays folder; moved it to {target} and made a fresh folder.");
        }

        Directory.CreateDirectory(folder);
    }

    // The replays the game may prune: its own regular run-….replay files, never a link or anything else.
    private static List<string> OwnReplays(string folder)
    {
        var names = new List<string>();
        foreach (var path in Directory.EnumerateFileSystemEntries(folder, "run-*" + ReplayFile.Extension))
        {
            var name = Path.GetFileName(path);
            if (IsOwnName(name) && DataFiles.KindOf(path) == EntryKind.File)
            {
                names.Add(name);
            }
        }

        return names;
    }

    /// <summary>The replay named <paramref name="name"/>, or null when it is missing or cannot be read (one log line).</summary>
    public ReplayFile? Load(string name, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (name.Length == 0)
        {
            return null;
        }

        if (Folder is null)
        {
            return InMemory.GetValueOrDefault(name);
        }

        if (!IsOwnName(name))
        {
            log.Warn($"The record names the replay \"{Shown(name)}\", which is not a replay name of this game; it is not read and the run has no ghost.");
            return null;
        }

        // A replays folder that is not a folder of its own is moved aside before anything is read from it.
        var path = Path.Combine(Folder, name);
        if (DataFiles.KindOf(Folder) != EntryKind.Folder || DataFiles.KindOf(path) == EntryKind.None)
        {
            return null;
        }

        try
        {
            return ReplayFile.Read(path, followLinks: false);
        }
        catch (ReplayFileException e)
        {
            log.Warn("The ghost's replay cannot be used: " + e.Message);
            return null;
        }
    }

    // A name from the store as a log line shows it: control characters escaped, at most 100 characters.
    private static string Shown(string name)
    {
        var text = new System.Text.StringBuilder();
        foreach (var c in name.Length > 100 ? name[..100] : name)
        {
            _ = char.IsControl(c) ? text.Append(CultureInfo.InvariantCulture, $"\\u{(int)c:x4}") : text.Append(c);
        }

        return name.Length > 100 ? text.Append('…').ToString() : text.ToString();
    }

    // Names start with the run's start time, so the order of names is the order of runs.
    private static void Prune(List<string> names, HashSet<string> keep, Action<string> remove)
    {
        names.Sort(StringComparer.Ordinal);
        var latest = 0;
        for (var i = names.Count - 1; i >= 0; i--)
        {
            if (keep.Contains(names[i]))
            {
                continue;
            }

            latest++;
            if (latest > KeepLatest)
            {
                remove(names[i]);
            }
        }
    }
}
