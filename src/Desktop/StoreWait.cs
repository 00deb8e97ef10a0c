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
/// locked. A start that is not done after <see cref="ShowAfter"/> shows, for a window run, a screen that
/// says the progress is being opened; once the opening has found the file locked, one line on the error
/// stream says so and the screen counts the seconds. A start that is merely slow (a loaded machine) says
/// nothing of another program.
/// </summary>
internal static class StoreWait
{
    /// <summary>How long the store waits for a locked progress file.</summary>
    public const int WaitSeconds = ProgressStoreOpener.BusySeconds;

    /// <summary>A start quicker than this shows nothing.</summary>
    public static readonly TimeSpan ShowAfter = TimeSpan.FromSeconds(1);

    /// <summary>Name of the waiting screen's text, which counts the seconds.</summary>
    public const string TextName = "StoreWaitText";

    /// <summary>
    /// Starts <paramref name="open"/> on a worker, for <see cref="Wait"/> to wait for once the caller has done
    /// its own part of the start; <paramref name="open"/> calls the action it is given when it finds the
    /// progress file locked by another program.
    /// </summary>
    public static Opening Begin(Func<Action, OpenedStore> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        var opening = new Opening(Stopwatch.StartNew());
        opening.Task = Task.Run(() => open(opening.MarkLocked));
        return opening;
    }

    /// <summary>
    /// Waits for the store <see cref="Begin"/> started. Past <see cref="ShowAfter"/> (counted from the start
    /// of the opening), when <paramref name="openWindow"/> gives a window, the wait is shown in it, and once
    /// the file was found locked one line goes to <paramref name="error"/>. The window is handed back in
    /// <paramref name="window"/> (as soon as it opens, so that it is there to close should the opening
    /// throw), for the game to go on in.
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

        var said = false;
        void SayIfLocked()
        {
            if (!said && opening.Locked)
            {
                said = true;
                var line = $"Waiting for the progress in {folder}: another program has it open; the game waits up to {WaitSeconds} s, then plays on with the progress in memory.";
                log.Info(line);
                error.WriteLine(line);
            }
        }

        window = openWindow?.Invoke();
        if (window is not null)
        {
            ShowWait(opening, window, log, SayIfLocked);
        }
        else
        {
            while (Task.WaitAny([task], LockCheck) != 0)
            {
                SayIfLocked();
            }
        }

        // Found locked only at its very end (the lock let go at once): said all the same, as it was waited for.
        SayIfLocked();
        return task.GetAwaiter().GetResult();
    }

    // How often a slow opening is asked whether it has found the file locked.
    private static readonly TimeSpan LockCheck = TimeSpan.FromMilliseconds(50);

    /// <summary>A store being opened on a worker, since when, and whether it found the file locked by another program.</summary>
    public sealed class Opening(Stopwatch since)
    {
        private volatile bool _locked;

        /// <summary>The opening; set by <see cref="Begin"/> as it starts.</summary>
        public Task<OpenedStore> Task { get; internal set; } = null!;

        /// <summary>Runs since the opening started.</summary>
        public Stopwatch Since { get; } = since;

        /// <summary>Whether the opening found the progress file locked by another program.</summary>
        public bool Locked => _locked;

        /// <summary>Called by the opening, on its own thread, when it finds the file locked.</summary>
        public void MarkLocked() => _locked = true;
    }

    // A screen of its own, on a host of its own: the game's host needs the store that is being opened.
    // It says the progress is being opened, and counts the seconds once the file was found locked.
    private static void ShowWait(Opening opening, DesktopWindow window, GameLog log, Action sayIfLocked)
    {
        using var host = new GameHost(new HostServices { Log = new GameLog { WriteToConsole = false }, Store = new MemoryProgressStore() });
        host.Scenes.Register("Waiting for the progress", Build);
        host.Scenes.Load("Waiting for the progress");
        var text = host.Scenes.FindLiveObject(TextName)?.GetComponent<UiText>();
        var clock = Stopwatch.StartNew();
        var shown = -1;
        while (!opening.Task.IsCompleted)
        {
            sayIfLocked();
            if (window.CloseRequested)
            {
                // Closing the window ends the program once the store is open (it is then closed at once).
                log.Info("The window was closed while the progress was waited for.");
                break;
            }

            window.BeginFrame(host);
            var seconds = (int)(clock.Elapsed + ShowAfter).TotalSeconds;
            if (opening.Locked && seconds != shown && text is not null)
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
