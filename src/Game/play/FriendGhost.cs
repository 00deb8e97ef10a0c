using System.Globalization;
using CheckpointRush.Engine;

namespace CheckpointRush.Game.Play;

/// <summary>
/// A replay from elsewhere (a friend's run, given with <c>--ghost FILE</c> or dropped on the window) raced
/// as the ghost in place of the record's own: it drives on every run of its level from the next one that
/// starts, until another replay takes its place. Only a replay of this game version on the course exactly
/// as it is here is taken; any other would drive through walls that have moved.
/// </summary>
public sealed class FriendGhost
{
    private FriendGhost(ReplayFile replay, string source)
    {
        Replay = replay;
        Source = source;
    }

    /// <summary>The replay the ghost drives.</summary>
    public ReplayFile Replay { get; }

    /// <summary>The file it was read from, as given.</summary>
    public string Source { get; }

    /// <summary>The friend's ghost taken by <paramref name="host"/>, or null.</summary>
    public static FriendGhost? For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.Get<FriendGhost>();
    }

    /// <summary>
    /// Reads the replay at <paramref name="path"/> and takes it as the ghost of its level. Returns null when
    /// it is taken, else the one line that says why not (the file, and which course or version it belongs to).
    /// </summary>
    public static string? Take(GameHost host, string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(path);
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            // The reader's line already names the file.
            return Refused(host, $"The ghost cannot be raced: {e.Message}.");
        }

        return Take(host, replay, path);
    }

    /// <summary>Takes <paramref name="replay"/>, read from <paramref name="source"/>, as <see cref="Take(GameHost, string)"/> does.</summary>
    public static string? Take(GameHost host, ReplayFile replay, string source)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(source);
        if (Check(replay, Content.GameContent.Of(host), source, host.Registry.Get<State.PlayerOptions>()?.DataFolder) is { } refused)
        {
            return Refused(host, refused);
        }

        host.Registry.Set(new FriendGhost(replay, source));
        var time = replay.RunMs > 0 ? Engine.Storage.RunRecord.FormatSeconds(replay.RunMs) + " s to the end" : "a run that did not reach the end";
        host.Log.Info($"The ghost {source} drives on level {replay.Level} with vehicle {replay.Vehicle} from the next run: {time}.");
        return null;
    }

    /// <summary>
    /// The line that says why <paramref name="replay"/> (read from <paramref name="source"/>) cannot be raced
    /// on the courses and vehicles of <paramref name="content"/> with this game version, or null when it can.
    /// </summary>
    public static string? Check(ReplayFile replay, Content.GameContent content, string source, string? dataFolder = null)
    {
        ArgumentNullException.ThrowIfNull(replay);
        ArgumentNullException.ThrowIfNull(content);
        if (replay.Level >= Content.OwnCourses.FirstRecordLevel)
        {
            // A course of one's own: raced when the same file stands in this player's courses folder.
            if (replay.GameVersion == ReplayFile.CurrentGameVersion && !HasOwnCourse(dataFolder, replay))
            {
                return $"The ghost {source} is refused: it was recorded on a course of your own with the checksum {replay.CourseChecksum}, and no course in {Content.OwnCourses.FolderIn(dataFolder) ?? "the courses folder"} has that file.";
            }
        }
        else
        {
            var here = replay.Level >= 1 && replay.Level <= content.Levels.Count ? ReplayFile.Checksum(content.CourseFolder, replay.Level) : "";
            if (replay.Mismatch(ReplayFile.CurrentGameVersion, here) is { } mismatch)
            {
                return $"The ghost {source} is refused: {mismatch}.";
            }
        }

        if (replay.Mismatch(ReplayFile.CurrentGameVersion, replay.CourseChecksum) is { } version)
        {
            return $"The ghost {source} is refused: {version}.";
        }

        if (replay.Vehicle < 1 || replay.Vehicle > content.Vehicles.Count || replay.Poses.Count == 0)
        {
            return string.Create(CultureInfo.InvariantCulture, $"The ghost {source} is refused: it holds no drive of a vehicle of this game (vehicle {replay.Vehicle}, {replay.Poses.Count} poses).");
        }

        return null;
    }

    private static bool HasOwnCourse(string? dataFolder, ReplayFile replay)
    {
        foreach (var course in Content.OwnCourses.List(Content.OwnCourses.FolderIn(dataFolder)))
        {
            if (course.Checksum == replay.CourseChecksum && course.RecordLevel == replay.Level)
            {
                return true;
            }
        }

        return false;
    }

    private static string Refused(GameHost host, string line)
    {
        host.Log.Warn(line);
        return line;
    }
}
