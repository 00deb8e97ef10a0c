using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Raylib.Audio;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// Runs the game: opens the data folder, then the store and the log on a worker while the settings and the
/// window (or none with --headless) open on this thread, and drives the host's frame loop until the player
/// quits, the frame budget is spent or Ctrl+C is pressed. The store is always closed on the way out.
/// </summary>
public static class GameRunner
{
    /// <summary>Name of the log file in the data folder.</summary>
    public const string LogFileName = "game.log";

    /// <summary>The longest real time one frame may advance the game, so a stall does not jump the game.</summary>
    public const float MaxFrameSeconds = 0.1f;

    /// <summary>Runs the game with <paramref name="options"/>; returns the exit code.</summary>
    /// <remarks>
    /// The log file is attached and the start-up list started only once this program holds the folder's
    /// lock, so a second copy writes nothing into the first one's files. Progress that cannot be saved is said on the error stream at
    /// once; a window plays on with the progress in memory and a notice on screen, a headless run (which
    /// exists to leave results behind) stops with exit code 2.
    /// </remarks>
    public static int Run(LaunchOptions options, TextWriter error)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(error);
        if (!OpenDataFolder(options.DataDir, error, out var folder))
        {
            return ExitCodes.CannotRun;
        }

        // The shipped courses are read on a worker while this thread reads the settings and opens the
        // window: the game's start needs them, and they need neither the window nor the folder (reading
        // writes nothing, so a refused second copy still leaves the folder as it was). A course that cannot
        // be read fails the same way on the main thread, where the game first asks for them.
        WarmShippedContent();
        using var log = new GameLog();
        var logPath = Path.Combine(folder, LogFileName);
        try
        {
            return RunWithLog(options, folder, log, error);
        }
        catch (Exception e)
        {
            // The console gets one line; the log file keeps the whole story.
            log.WriteToConsole = false;
            log.Error("Unexpected error: ", e);
            error.WriteLine($"Checkpoint Rush stopped on an unexpected error: {e.Message} (details in {logPath})");
            return ExitCodes.Unexpected;
        }
    }

    private static int RunWithLog(LaunchOptions options, string folder, GameLog log, TextWriter error)
    {
        var settingsPath = Path.Combine(folder, PlayerSettings.FileName);
        ReplayPlayer? replay = null;
        if (options.Replay is { } replayPath)
        {
            replay = ReplayPlayer.Open(replayPath, Game.Content.CourseLoader.DefaultFolder, out var replayProblem);
            if (replay is null)
            {
                error.WriteLine(replayProblem);
                return ExitCodes.CannotRun;
            }
        }

        // A friend's replay that does not fit this game and course is refused before any window opens.
        ReplayFile? friend = null;
        if (options.Ghost is { } ghostPath)
        {
            friend = ReadFriendGhost(ghostPath, Game.Content.GameContent.Shipped, folder, out var ghostProblem);
            if (friend is null)
            {
                error.WriteLine(ghostProblem);
                return ExitCodes.CannotRun;
            }
        }

        // A scripted run is watched by nobody: it neither pauses on a lost focus nor measures the machine.
        var scripted = options.Frames is not null || options.InputScript is not null || options.FixedDt is not null || options.Autopilot;
        PlayerSettings? settings = null;
        IProgressStore? openStore = null;
        PadMappingSet? padMappings = null;
        DesktopWindow OpenWindow(PlayerSettings settings)
        {
            padMappings ??= PadMappings.Load(folder, SystemHostEnvironment.Instance, log);
            var size = options.Size ?? new WindowSize(settings.WindowWidth, settings.WindowHeight);
            return DesktopWindow.Open(
                new WindowOptions
                {
                    Width = size.Width,
                    Height = size.Height,
                    Fullscreen = options.Fullscreen ?? settings.WindowMode == WindowMode.Fullscreen,
                    ScreenshotFolder = folder,
                    Antialiasing = QualityPresets.Antialiasing(settings.Options.Quality),
                    VSync = settings.Options.VSync,
                    FrameCap = options.FrameCap ?? LaunchOptions.DefaultFrameCap,
                    ReportsFocus = !scripted,
                    Position = settings.WindowPosition,
                    Maximized = options.Size is null && settings.WindowMaximized,
                    PadMappings = padMappings,
                },
                log,
                beforeFatalExit: () => openStore?.Dispose());
        }

        // Once the store holds the folder's lock: the log file, the start-up list and the replays folder.
        OpenedStore OpenStoreAndClaimFolder(Action locked)
        {
            var opened = ProgressStoreOpener.OpenForGame(folder, log, TimeProvider.System, ProgressKeys.Merge, locked);
            if (opened.HoldsLock)
            {
                ClaimFolder(folder, log, replays: true);
            }

            return opened;
        }

        OpenedStore opened;
        FileStream? replayLock = null;
        DesktopWindow? window = null;
        EnvironmentUnavailableException? noWindow = null;
        try
        {
            // A replay plays on a store of its own: the player's progress is neither read nor touched. It
            // still writes the folder's log, so it takes the folder's lock like any run.
            if (replay is null)
            {
                // The store opens on a worker while this thread opens the window, so a start waits for the
                // longer of the two rather than both. The worker takes the folder's lock before anything is
                // written into the folder, and the window writes nothing there: a second copy is still
                // refused before it touches the first one's files (its window, open by then, closes at once).
                var opening = StoreWait.Begin(OpenStoreAndClaimFolder);
                if (!options.Headless)
                {
                    settings = PlayerSettings.Load(settingsPath, log);
                    StartupTrace.Step("settings");
                    try
                    {
                        window = OpenWindow(settings);
                    }
                    catch (EnvironmentUnavailableException e)
                    {
                        // Said once the store is open, in the log file too.
                        noWindow = e;
                    }

                    StartupTrace.Step("window");
                }

                var shown = window;
                opened = StoreWait.Wait(opening, folder, log, error, shown is null ? null : () => shown, ref window);
            }
            else
            {
                replayLock = ProgressStoreOpener.LockFolder(folder, log, TimeProvider.System);
                opened = new OpenedStore(replay.MakeStore(), null, replayLock is not null);
                if (opened.HoldsLock)
                {
                    ClaimFolder(folder, log, replays: false);
                }
            }
        }
        catch (StoreInUseException e)
        {
            // Not a line into the other copy's log.
            window?.Dispose();
            error.WriteLine(e.Message);
            return ExitCodes.CannotRun;
        }

        using var heldForReplay = replayLock;

        var store = opened.Store;
        openStore = store;
        StartupTrace.Step("store");
        if (opened.Problem is { } problem)
        {
            error.WriteLine(problem.ConsoleLine);
            if (options.Headless)
            {
                store.Dispose();
                return ExitCodes.CannotRun;
            }
        }

        if (settings is null)
        {
            settings = PlayerSettings.Load(settingsPath, log);
            StartupTrace.Step("settings");
        }

        if (noWindow is not null)
        {
            store.Dispose();
            return CannotRun(noWindow.Message, log, error);
        }

        if (!options.Headless && window is null)
        {
            try
            {
                window = OpenWindow(settings);
            }
            catch (EnvironmentUnavailableException e)
            {
                store.Dispose();
                return CannotRun(e.Message, log, error);
            }

            StartupTrace.Step("window");
        }

        var sounds = new SoundBank();
        RaylibAudio? raylibAudio = window is null ? null : new RaylibAudio(log, sounds, settings.MasterVolume);
        IAudioBackend audio = raylibAudio is null ? new SilentAudio() : raylibAudio;

        // Headless runs are soak runs and benchmarks: they open no browser, and a link says so with the
        // note that shows its address, as on a machine where no browser can be started.
        IDevice device = window is null ? new RecordingDevice(log) { OpensLinks = false } : new DesktopDevice(log, TimeProvider.System);
        using var host = new GameHost(new HostServices { Log = log, Store = store, Audio = audio, Device = device, Sounds = sounds });
        var desktop = new DesktopSettings(settings, settingsPath, folder, log, window, raylibAudio, probeQuality: !scripted && window is not null);
        StartupTrace.Step("audio and host");
        using var records = replay is null ? SqliteRunRecords.For(store, log) : new MemoryRunRecords();
        host.Registry.Set(records);
        host.Registry.Set<IPictureTaker>(window);
        string? courseError = null;
        void CourseCannotBePlayed(string message)
        {
            // A run that can never reach its result: say why and stop.
            courseError = message;
            device.Quit();
        }

        // Every run is recorded for its replay, which plays back exactly only with the repeatable physics.
        var startOptions = replay?.StartOptions(options.Ads ?? settings.AdsEnabled) ?? new GameStartOptions
        {
            OnCourseError = options.ExitOnResult ? CourseCannotBePlayed : null,
            AdsEnabled = options.Ads ?? settings.AdsEnabled,
            AdSignature = settings.EffectiveAdSignature() is { Length: > 0 } signature ? signature : null,
            Autopilot = options.Autopilot,
            ExitOnResult = options.ExitOnResult,
            RepeatablePhysics = true,
            ReplayFolder = Path.Combine(folder, RunArchive.FolderName),
            Ghost = settings.Ghost,
            Options = desktop.Options,
            Version = SessionInfo.Version,
        };
        if (replay is not null)
        {
            GameApp.Install(host, startOptions);
            replay.Start(host);
        }
        else if (!Start(host, startOptions, options, out var startProblem))
        {
            raylibAudio?.Dispose();
            window?.Dispose();
            return CannotRun(startProblem, log, error);
        }

        if (friend is not null && FriendGhost.Take(host, friend, options.Ghost!) is { } refused)
        {
            error.WriteLine(refused);
        }

        StartupTrace.Step("game start");
        var cancelled = false;
        ConsoleCancelEventHandler onCancel = (_, e) =>
        {
            e.Cancel = true;
            cancelled = true;
        };
        Console.CancelKeyPress += onCancel;
        var exitCode = ExitCodes.Ok;
        try
        {
            if (replay is not null)
            {
                exitCode = replay.Run(host, window, raylibAudio, options.Frames, () => cancelled);
            }
            else
            {
                Loop(host, window, raylibAudio, options, desktop, () => cancelled);
            }

            if (window is not null && options.Screenshot is { } shot)
            {
                // The picture of the state the last frame left, drawn once more for the capture.
                window.Draw(host, shot);
                if (window.CaptureProblem is { } captureProblem)
                {
                    error.WriteLine(captureProblem);
                    exitCode = ExitCodes.CannotRun;
                }
            }

            desktop.KeepWindowPlace();
            if (window is not null && window.ModeChangedByPlayer)
            {
                settings.WindowMode = window.IsFullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
                settings.TrySave(settingsPath, log);
            }
        }
        finally
        {
            Console.CancelKeyPress -= onCancel;
            raylibAudio?.Dispose();
            window?.Dispose();
        }

        if (courseError is not null)
        {
            error.WriteLine(courseError);
            return ExitCodes.Unexpected;
        }

        // One last try; a headless run whose results never reached the disk has not done its job.
        store.RetrySave();
        if (store.SaveProblem is { } unsaved && options.Headless)
        {
            error.WriteLine($"Progress can't be saved to {folder}: {unsaved}; this run's results are not kept. Start with --data-dir DIR to keep them in a folder that can be written.");
            return ExitCodes.CannotRun;
        }

        return exitCode;
    }

    private static void WarmShippedContent() => ThreadPool.UnsafeQueueUserWorkItem(
        static _ =>
        {
            try
            {
                _ = Game.Content.GameContent.Shipped;
            }
            catch (Exception)
            {
                // The loading is kept with its failure, which is thrown again where the game first asks for
                // the courses and handled there as it always was; a worker must not end the program.
            }
        },
        null);

    /// <summary>The replay at <paramref name="path"/> when it can be raced on <paramref name="content"/>; else null and the line that says why.</summary>
    internal static ReplayFile? ReadFriendGhost(string path, Game.Content.GameContent content, string dataFolder, out string problem)
    {
        problem = "";
        ReplayFile replay;
        try
        {
            replay = ReplayFile.Read(path);
        }
        catch (ReplayFileException e)
        {
            problem = $"--ghost: the ghost cannot be raced: {e.Message}.";
            return null;
        }

        if (FriendGhost.Check(replay, content, path, dataFolder) is { } refused)
        {
            problem = "--ghost: " + refused;
            return null;
        }

        return replay;
    }

    // Only while holding the folder's lock, so that a second copy writes nothing into the first one's files.
    private static void ClaimFolder(string folder, GameLog log, bool replays)
    {
        AttachLog(log, Path.Combine(folder, LogFileName), SessionInfo.Header(folder, DateTimeOffset.Now));
        StartupProfile.Start(folder, log);
        if (replays)
        {
            RunArchive.Prepare(Path.Combine(folder, RunArchive.FolderName), log, TimeProvider.System);
        }
    }

    private static void AttachLog(GameLog log, string logPath, IReadOnlyList<string> sessionHeader)
    {
        try
        {
            log.AttachFile(logPath, sessionHeader);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"The log file {logPath} cannot be written ({e.Message}); the log goes to the console only.");
        }
    }

    private static bool Start(GameHost host, GameStartOptions startOptions, LaunchOptions options, out string problem)
    {
        problem = "";
        if (options.Scene is { } scene)
        {
            GameApp.Install(host, startOptions);
            if (!host.Scenes.IsRegistered(scene))
            {
                problem = UnknownScene(scene, host.Scenes.Names);
                return false;
            }

            host.Scenes.Load(scene);
            return true;
        }

        if (options.Quickstart is not { } q)
        {
            GameApp.Start(host, startOptions);
            return true;
        }

        // Straight to the play scene, through the store as the level list would do it, first run included.
        GameApp.Install(host, startOptions);
        FirstUnlock.Apply(host.Store);
        host.Store.SetInt(ProgressKeys.Level, q.Level);
        host.Store.SetInt(ProgressKeys.Vehicle, q.Vehicle);
        host.Scenes.Load(SceneNames.Gameplay);
        return true;
    }

    /// <summary>The line for a --scene that names no registered scene: the name asked for and the ones there are.</summary>
    internal static string UnknownScene(string name, IReadOnlyCollection<string> known)
    {
        var names = new List<string>(known);
        names.Sort(StringComparer.Ordinal);
        return $"--scene: \"{name}\" is not a scene of the game; the scenes are: {string.Join(", ", names)}.";
    }

    private static void Loop(GameHost host, DesktopWindow? window, RaylibAudio? audio, LaunchOptions options, DesktopSettings desktop, Func<bool> cancelled)
    {
        var size = options.Size ?? new WindowSize((int)Engine.Ui.UiSystem.ReferenceWidth, (int)Engine.Ui.UiSystem.ReferenceHeight);
        var fixedDt = options.FixedDt ?? (window is null ? GameHost.DefaultFrameSeconds : (float?)null);
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        var loads = host.Scenes.LoadCount;
        for (var frame = 0; options.Frames is not { } n || frame < n; frame++)
        {
            if (window is not null)
            {
                if (window.CloseRequested)
                {
                    break;
                }

                window.BeginFrame(host);
            }
            else
            {
                host.Ui.SetScreenSize(size.Width, size.Height);
            }

            options.InputScript?.Apply(frame, host);
            window?.HandleWindowKeys(host);
            if (window is { DroppedFiles.Count: > 0 })
            {
                // A replay dropped on the window is raced as the ghost from the next run; a refusal is its log line.
                foreach (var dropped in window.DroppedFiles)
                {
                    _ = FriendGhost.Take(host, dropped);
                }
            }

            var now = clock.Elapsed;
            var real = (float)(now - last).TotalSeconds;
            last = now;
            var dt = fixedDt ?? (frame == 0 ? GameHost.DefaultFrameSeconds : Math.Clamp(real, 0f, MaxFrameSeconds));
            host.Frame(dt);
            StartupTrace.Step("frame update");
            audio?.Update();
            window?.Draw(host);
            StartupTrace.FirstFrameDrawn();
            desktop.AfterFrame(host, real);
            if (host.Scenes.LoadCount != loads)
            {
                // Steady play allocates nothing, so the collector's first budget (sized by the processor's
                // cache, often hundreds of megabytes) would take hundreds of runs to fill, and every run's
                // scene and its building would stay in memory until then. A scene change is the natural
                // pause for it: the frame with the new scene is on the screen, and the heap is small.
                loads = host.Scenes.LoadCount;
                GC.Collect();
                NativeHeap.Trim();
            }
            if (host.QuitRequested || cancelled())
            {
                break;
            }
        }
    }

    private static bool OpenDataFolder(string? dataDir, TextWriter error, out string folder)
    {
        folder = "";
        try
        {
            // Created by the store, which says so when it cannot be.
            folder = DataFolder.Resolve(dataDir);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException or InvalidOperationException)
        {
            error.WriteLine($"Cannot use the data folder {(folder.Length > 0 ? folder : dataDir)}: {e.Message}");
            return false;
        }
    }

    private static int CannotRun(string message, GameLog log, TextWriter error)
    {
        log.WriteToConsole = false;
        log.Error(message);
        error.WriteLine(message);
        return ExitCodes.CannotRun;
    }
}
