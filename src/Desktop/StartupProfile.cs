using System.Runtime;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>
/// Most of start-up, past the window's own opening, is the runtime compiling the game's code on first
/// use. The runtime records which methods a start compiles, in <see cref="FileName"/> in the data folder,
/// and on the next start compiles them ahead on other cores while the main thread reads the command line
/// and opens the store and the window. A start without the list is only slower.
/// </summary>
internal static class StartupProfile
{
    /// <summary>Name of the file in the data folder that lists the methods start-up compiles.</summary>
    public const string FileName = "startup.jitprofile";

    private static bool _started;

    /// <summary>
    /// Starts as early as possible, before the command line is parsed: on a launch of the game (not the
    /// <c>progress</c> commands, which compile other code), with the data folder of a plain scan of the
    /// arguments when that folder exists already. The command line is checked properly afterwards.
    /// </summary>
    public static void StartEarly(string[] args)
    {
        if (args.Length > 0 && args[0] == "progress")
        {
            return;
        }

        string? dataDir = null;
        for (var i = 0; i + 1 < args.Length; i++)
        {
            if (args[i] == "--data-dir")
            {
                dataDir = args[i + 1];
            }
        }

        try
        {
            var folder = DataFolder.Resolve(dataDir);
            if (Directory.Exists(folder))
            {
                Start(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            // The game says what is wrong with the folder once it has read the command line.
        }
    }

    /// <summary>Starts recording (and using) the list in <paramref name="folder"/>, unless already started.</summary>
    public static void Start(string folder)
    {
        if (_started)
        {
            return;
        }

        try
        {
            Directory.CreateDirectory(folder);
            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            _started = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The store says what is wrong with the folder.
        }
    }
}
