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

    /// <summary>The folder the course files are read from.</summary>
    public string CourseFolder { get; init; } = Content.CourseLoader.DefaultFolder;

    /// <summary>Whether the best run with the chosen vehicle drives alongside as a ghost.</summary>
    public bool Ghost { get; init; } = true;

    /// <summary>Whether this session plays a replay back.</summary>
    public bool Playback { get; init; }

    /// <summary>What the record book said of the run that just ended, for the result screen; null when the run did not finish.</summary>
    public RecordOffer? LastOffer { get; set; }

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
            Directory.CreateDirectory(Folder);
            replay.Write(Path.Combine(Folder, name));
            written = true;
            var names = new List<string>();
            foreach (var path in Directory.GetFiles(Folder, "*" + ReplayFile.Extension))
            {
                names.Add(Path.GetFileName(path));
            }

            Prune(names, keep, n => File.Delete(Path.Combine(Folder, n)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The replay {name} could not be saved in {Folder}: {e.Message}.");
        }

        return written;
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

        var path = Path.Combine(Folder, name);
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            return ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            log.Warn("The ghost's replay cannot be used: " + e.Message);
            return null;
        }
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
