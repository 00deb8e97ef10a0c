using CheckpointRush.Engine;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The level and vehicle the play scene runs, read from the store. Only a damaged or hand-edited store
/// holds a number outside the lists; the play scene then runs level 1 or vehicle 1 instead of failing.
/// </summary>
public static class PlayChoice
{
    /// <summary>
    /// The level the play scene runs: the one a course of the player's own plays as while one is handed
    /// over (<see cref="OwnCourseChoice"/>), else the stored level if it is one of the game's, else 1.
    /// </summary>
    public static int Level(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return OwnCourseChoice.Of(host) is { } own ? Math.Min(own.Course.Level, GameContent.Of(host).Levels.Count) : StoredLevel(host);
    }

    /// <summary>
    /// The level number the run's records, ghost and replays are kept under: the own course's
    /// <see cref="OwnCourse.RecordLevel"/>, else <see cref="Level"/>.
    /// </summary>
    public static int RecordLevel(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return OwnCourseChoice.Of(host) is { } own ? own.Course.RecordLevel : Level(host);
    }

    /// <summary>The checksum of the course file the run drives on, from <paramref name="courseFolder"/> for a level.</summary>
    public static string CourseChecksum(GameHost host, string courseFolder)
    {
        ArgumentNullException.ThrowIfNull(host);
        return OwnCourseChoice.Of(host) is { } own ? ReplayFile.Checksum(own.Course.Path) : ReplayFile.Checksum(courseFolder, Level(host));
    }

    /// <summary>Whether the run is on a course of the player's own.</summary>
    public static bool IsOwnCourse(GameHost host) => OwnCourseChoice.Of(host) is not null;

    private static int StoredLevel(GameHost host) => InRange(host.Store.GetInt(ProgressKeys.Level), GameContent.Of(host).Levels.Count);

    /// <summary>The stored vehicle if it is one of the garage's, else 1.</summary>
    public static int Vehicle(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return InRange(host.Store.GetInt(ProgressKeys.Vehicle), GameContent.Of(host).Vehicles.Count);
    }

    /// <summary>
    /// Puts each stored choice that is out of range back to 1, with one log line for each, so that every
    /// reader after it (the cameras, the result screen, the menus) agrees with what is played.
    /// </summary>
    public static void CorrectOutOfRange(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var store = host.Store;
        var content = GameContent.Of(host);
        // A course of the player's own is handed over on the host: the stored level is the levels' and stays as it is.
        var level = store.GetInt(ProgressKeys.Level);
        if (!IsOwnCourse(host) && level != StoredLevel(host))
        {
            host.Log.Warn($"Stored \"Level\" is {level}, outside 1 to {content.Levels.Count}; playing level 1.");
            store.SetInt(ProgressKeys.Level, 1);
        }

        var vehicle = store.GetInt(ProgressKeys.Vehicle);
        if (vehicle != Vehicle(host))
        {
            host.Log.Warn($"Stored \"Vehicle\" is {vehicle}, outside 1 to {content.Vehicles.Count}; driving vehicle 1.");
            store.SetInt(ProgressKeys.Vehicle, 1);
        }
    }

    private static int InRange(int value, int max) => value >= 1 && value <= max ? value : 1;
}
