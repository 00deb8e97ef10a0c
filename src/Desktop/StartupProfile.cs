using System.Runtime;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>
/// Most of start-up, past the window's own opening, is the runtime compiling the game's code on first
/// use. The runtime records which methods a start compiles, in <see cref="FileName"/> in the data folder,
/// and on the next start compiles them ahead on other cores while the main thread opens the window and
/// loads the first scene. A start without the list is only slower.
/// </summary>
/// <remarks>
/// The runtime writes the list when the process ends, to the name it was given, following a link there.
/// So it starts only once this program holds the folder's lock (a second copy that is refused writes
/// nothing), and whatever stands at the name that is not a regular file is moved aside first.
/// </remarks>
internal static class StartupProfile
{
    /// <summary>Name of the file in the data folder that lists the methods start-up compiles.</summary>
    public const string FileName = "startup.jitprofile";

    private static bool _started;

    /// <summary>
    /// Starts recording (and using) the list in <paramref name="folder"/>, unless already started in this
    /// process; call only while holding the folder's lock.
    /// </summary>
    public static void Start(string folder, GameLog log)
    {
        try
        {
            if (DataFiles.MoveAsideIfNotAFile(Path.Combine(folder, FileName), TimeProvider.System) is { } aside)
            {
                log.Warn(aside);
            }

            if (_started)
            {
                return;
            }

            ProfileOptimization.SetProfileRoot(folder);
            ProfileOptimization.StartProfile(FileName);
            _started = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left in place (it could not be moved aside), so not used: the start is only slower.
            log.Warn($"The start-up list {Path.Combine(folder, FileName)} cannot be used ({e.Message}); the next start compiles as it goes.");
        }
    }
}
