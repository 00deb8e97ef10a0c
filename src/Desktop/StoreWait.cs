using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// Opening the store waits (up to <see cref="WaitSeconds"/>) while another program has the progress file
/// locked. A start that is not done after <see cref="ShowAfter"/> says so: one line on the error stream,
/// and, for a window run, the window opens at once and counts the seconds until the store is open.
/// </summary>
internal static class StoreWait
{
    /// <summary>How long the store waits for a locked progress file.</summary>
    public const int WaitSeconds = 30;

    /// <summary>A start quicker than this shows nothing.</summary>
    public static readonly TimeSpan ShowAfter = TimeSpan.FromSeconds(1);

    /// <summary>Name of the waiting screen's text, which counts the seconds.</summary>
    public const string TextName = "StoreWaitText";

    /// <summary>
    /// Runs <paramref name="open"/> on a worker and waits for it; past <see cref="ShowAfter"/> writes one
    /// line to <paramref name="error"/> and, when <paramref name="openWindow"/> gives a window, shows the
    /// wait in it. The window is handed back in <paramref name="window"/> (as soon as it opens, so that it
    /// is there to close should the opening throw), for the game to go on in.
    /// </summary>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static OpenedStore Open(Func<OpenedStore> open, string folder, GameLog log, TextWriter error, Func<DesktopWindow?>? openWindow, ref DesktopWindow? window) =>
        Wait(Begin(open), folder, log, error, openWindow, ref window);

    /// <summary>Starts <paramref name="open"/> on a worker, for <see cref="Wait"/> to wait for once the caller has done its own part of the start.</summary>
    public static Opening Begin(Func<OpenedStore> open) => new(Task.Run(open), Stopwatch.StartNew());

    /// <summary>
    /// Waits for the store <see cref="Begin"/> started, as <see cref="Open"/> does: <see cref="ShowAfter"/> counts
    /// from the start of the opening.
    /// </summary>
    /// <exception cref="StoreInUseException">Another running game holds the folder's lock file.</exception>
    public static OpenedStore Wait(Opening opening, string folder, GameLog log, TextWriter error, Func<DesktopWindow?>? openWindow, ref DesktopWindow? window)
    {
        ArgumentNullException.ThrowIfNull(opening);
        var task = opening.Task;
        var left = ShowAfter - opening.Since.Elapsed;
        // WaitAny, unlike Wait, leaves a failure (another copy holds the folder) to GetResult, which throws it as it is.
        if (task.IsCompleted || Task.WaitAny([task], left > TimeSpan.Zero ? left : TimeSpan.Zero) == 0)
        {
            return task.GetAwaiter().GetResult();
        }

        var line = $"Waiting for the progress in {folder}: another program has it open; the game waits up to {WaitSeconds} s, then plays on with the progress in memory.";
        log.Info(line);
        error.WriteLine(line);
        window = openWindow?.Invoke();
        if (window is not null)
        {
            ShowWait(task, window, log);
        }

        return task.GetAwaiter().GetResult();
    }

    /// <summary>A store being opened on a worker, and since when.</summary>
    public sealed record Opening(Task<OpenedStore> Task, Stopwatch Since);

    // A screen of its own, on a host of its own: the game's host needs the store that is being opened.
    private static void ShowWait(Task opening, DesktopWindow window, GameLog log)
    {
        using var host = new GameHost(new HostServices { Log = new GameLog { WriteToConsole = false }, Store = new MemoryProgressStore() });
        host.Scenes.Register("Waiting for the progress", Build);
        host.Scenes.Load("Waiting for the progress");
        var text = host.Scenes.FindLiveObject(TextName)?.GetComponent<UiText>();
        var clock = Stopwatch.StartNew();
        var shown = -1;
        while (!opening.IsCompleted)
        {
            if (window.CloseRequested)
            {
                // Closing the window ends the program once the store is open (it is then closed at once).
                log.Info("The window was closed while the progress was waited for.");
                break;
            }

            window.BeginFrame(host);
            var seconds = (int)(clock.Elapsed + ShowAfter).TotalSeconds;
            if (seconds != shown && text is not null)
            {
                shown = seconds;
                text.Text = string.Create(CultureInfo.InvariantCulture, $"Another program has the progress open. Waiting for it: {seconds} of {WaitSeconds} s.");
            }

            host.Frame(GameHost.DefaultFrameSeconds);
            window.Draw(host);
        }
    }

    private static void Build(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "StoreWaitCanvas", 0, arrowNavigation: false);
        UiKit.Panel(scene, canvas, "StoreWaitBackground", UiRect.Fill(), Palette.Night, 0);
        UiKit.Label(scene, canvas, "StoreWaitTitle", UiRect.Centered(900, 70, new System.Numerics.Vector2(0, -50)), "Opening your progress…", 48, Palette.Accent);
        var text = UiKit.Label(scene, canvas, TextName, UiRect.Centered(1000, 90, new System.Numerics.Vector2(0, 40)), "", 28, Palette.Text);
        text.GetComponent<UiText>()!.Wrap = true;
    }
}
