using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Raylib.Input;
using CheckpointRush.Engine.Raylib.Rendering;
using CheckpointRush.Engine.Raylib.Ui;
using CheckpointRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Platform;

/// <summary>How the window opens.</summary>
public sealed class WindowOptions
{
    /// <summary>The window's title.</summary>
    public string Title { get; init; } = "Checkpoint Rush";

    /// <summary>Width of the window in windowed mode.</summary>
    public int Width { get; init; } = 1280;

    /// <summary>Height of the window in windowed mode.</summary>
    public int Height { get; init; } = 720;

    /// <summary>Whether the window starts covering the screen (borderless).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>Folder that F12 screenshots go to.</summary>
    public string ScreenshotFolder { get; init; } = ".";

    /// <summary>Whether edges are smoothed (4x multisampling); the window takes it only when it opens.</summary>
    public bool Antialiasing { get; init; } = true;

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public bool VSync { get; init; } = true;

    /// <summary>
    /// Whether the game is told when the window loses the focus or is minimised (it pauses a drive). Off for
    /// scripted runs, which nobody watches and which share a display with other windows.
    /// </summary>
    public bool ReportsFocus { get; init; } = true;

    /// <summary>Frames per second the loop is held to; 0 for as many as the machine draws (benchmarks).</summary>
    public int FrameCap { get; init; } = 60;

    /// <summary>Where the drawing area's top-left corner goes on the desktop (kept on a display); null to centre it.</summary>
    public (int X, int Y)? Position { get; init; }

    /// <summary>Whether the window opens maximised.</summary>
    public bool Maximized { get; init; }

    /// <summary>The player's own pad mappings, added to the built-in table when the window opens; null for none.</summary>
    public PadMappingSet? PadMappings { get; init; }
}

/// <summary>Where the last drawn frame's time went, in milliseconds.</summary>
public readonly record struct FrameTimings(double Scene3D, double Interface, double Present);

/// <summary>
/// The game window: opens only where it can (raylib would crash the process otherwise), reads the input
/// devices, draws the 3D view and the interface, toggles fullscreen on F11 (or Alt+Enter) and saves a
/// screenshot on F12. It opens where the options place it, kept on the displays there are.
/// Every call must come from the thread that opened it.
/// </summary>
public sealed unsafe class DesktopWindow : IDisposable, IPictureTaker
{
    private static GameLog? _traceLog;
    private static Action? _beforeFatalExit;

    // What raylib says about the graphics driver and the display while the window opens, for the log.
    private static bool _readingDevice;
    private static string? _glVendor;
    private static string? _glRenderer;
    private static string? _glVersion;
    private static string? _glsl;

    private readonly GameLog _log;
    private readonly string _screenshotFolder;
    private readonly RaylibInput _input = new();
    private readonly UiPainter _painter = new();
    private readonly SceneRenderer _renderer = new();
    private readonly List<string> _dropped = [];
    private bool _open;
    private bool _screenshotRequested;
    private string? _captureFolder;
    private bool _reportsFocus = true;
    private FrameTimings _timings;

    private DesktopWindow(GameLog log, string screenshotFolder)
    {
        _log = log;
        _screenshotFolder = screenshotFolder;
    }

    /// <summary>The files dropped on the window since the frame before, as <see cref="BeginFrame"/> found them; empty on most frames.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;

    /// <summary>Width of the drawing area in pixels.</summary>
    public int Width => GetScreenWidth();

    /// <summary>Height of the drawing area in pixels.</summary>
    public int Height => GetScreenHeight();

    /// <summary>Whether the player closed the window.</summary>
    public bool CloseRequested => WindowShouldClose();

    /// <summary>Whether the player switched between window and fullscreen (F11) during the run.</summary>
    public bool ModeChangedByPlayer { get; private set; }

    /// <summary>Whether the window covers the screen.</summary>
    public bool IsFullscreen => IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>
    /// Opens the window, or throws <see cref="EnvironmentUnavailableException"/> when this machine cannot
    /// show one. <paramref name="beforeFatalExit"/> runs if raylib reports a failure it would crash on,
    /// just before the process ends with code 2 (close the store there).
    /// </summary>
    public static DesktopWindow Open(WindowOptions options, GameLog log, Action? beforeFatalExit = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(log);
        if (DisplayCheck.Problem() is { } problem)
        {
            throw new EnvironmentUnavailableException(problem);
        }

        _traceLog = log;
        _beforeFatalExit = beforeFatalExit;
        // raylib names the driver only in its information lines while the window opens: those are read
        // then (and only those kept), and from then on only warnings and errors come through.
        SetTraceLogLevel(TraceLogLevel.Info);
        _readingDevice = true;
        SetTraceLogCallback(&OnRaylibLog);

        SetConfigFlags(ConfigFlags.ResizableWindow | (options.Antialiasing ? ConfigFlags.Msaa4xHint : 0) | (options.VSync ? ConfigFlags.VSyncHint : 0));

        // The text's atlases are rasterised on other cores while the window opens, which takes longest.
        var atlases = FontAtlases.Start();
        string? captureFolder;
        try
        {
            captureFolder = InitWindowAwayFromWorkingFolder(options);
        }
        catch
        {
            atlases.Dispose();
            throw;
        }
        finally
        {
            _readingDevice = false;
            SetTraceLogLevel(TraceLogLevel.Warning);
        }

        if (!IsWindowReady())
        {
            atlases.Dispose();
            DeleteCaptureFolder(captureFolder);
            throw new EnvironmentUnavailableException("Cannot open the game window: the graphics driver gives no OpenGL 3.3.");
        }

        var window = new DesktopWindow(log, options.ScreenshotFolder) { _open = true, _captureFolder = captureFolder, _reportsFocus = options.ReportsFocus, _padMappings = options.PadMappings };
        WindowIcon.Set(log);
        if (options.PadMappings is { Count: > 0 } mappings)
        {
            SetGamepadMappings(mappings.Text);
        }

        SetExitKey(KeyboardKey.Null);
        SetWindowMinSize(320, 240);
        SetTargetFPS(Math.Max(0, options.FrameCap));
        window.Place(options);
        if (options.Fullscreen)
        {
            ToggleBorderlessWindowed();
        }

        window._painter.Load(log, atlases);
        window._renderer.Load();
        LogDevice(log);
        return window;
    }

    /// <summary>
    /// Opens the window from a scratch folder of the game's own. raylib keeps the working folder as of
    /// InitWindow as the folder for its own F12 capture (screenshotNNN.png), which it saves besides the
    /// game's screenshot whenever it sees F12 go down; the player's working folder must not collect those
    /// copies. The working folder is put back at once, and the scratch folder goes when the window closes.
    /// </summary>
    private static string? InitWindowAwayFromWorkingFolder(WindowOptions options)
    {
        string? working = null;
        string? scratch = null;
        try
        {
            working = Directory.GetCurrentDirectory();
            scratch = Directory.CreateTempSubdirectory("checkpoint-rush-").FullName;
            Directory.SetCurrentDirectory(scratch);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _traceLog?.Warn($"No scratch folder for raylib's own screen capture ({e.Message}); F12 may also leave a copy in the working folder.");
        }

        try
        {
            InitWindow(Math.Max(320, options.Width), Math.Max(240, options.Height), options.Title);
        }
        finally
        {
            if (working is not null)
            {
                Directory.SetCurrentDirectory(working);
            }
        }

        return scratch;
    }

    private static void DeleteCaptureFolder(string? folder)
    {
        if (folder is null)
        {
            return;
        }

        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _traceLog?.Warn($"Could not remove the scratch folder {folder}: {e.Message}");
        }
    }

    /// <summary>
    /// Reads the devices into the host's input and tells the interface the window size. The window's own
    /// keys are read by <see cref="HandleWindowKeys"/>, once anything else that feeds the input has.
    /// </summary>
    public void BeginFrame(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        var hadPad = host.InputState.PadConnected;
        _input.Poll(host.InputState);
        if (!hadPad && host.InputState.PadConnected)
        {
            LogPad();
        }

        // Asking the window system where the window is costs a round trip to it: twice a second is enough
        // for the save once the window stands still, and the save at the end asks once more.
        if (++_framesSincePlace >= PlaceCheckFrames)
        {
            _framesSincePlace = 0;
            TrackPlace();
        }

        _dropped.Clear();
        if (IsFileDropped())
        {
            TakeDroppedFiles();
        }

        host.InputState.WindowFocused = !_reportsFocus || (IsWindowFocused() && !IsWindowMinimized());
        host.Ui.SetScreenSize(Width, Height);
    }

    // Only on the frame of a drop: the paths are copied out and raylib's list is given back at once.
    private void TakeDroppedFiles()
    {
        var list = LoadDroppedFiles();
        try
        {
            for (var i = 0; i < list.Count; i++)
            {
                if (Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                {
                    _dropped.Add(path);
                }
            }
        }
        finally
        {
            UnloadDroppedFiles(list);
        }
    }

    /// <summary>
    /// Handles the window's own keys in this frame's input: F11 or Alt+Enter switches fullscreen, F12 saves a
    /// screenshot when the frame is drawn. Call it after <see cref="BeginFrame"/> and after any scripted
    /// input, so that a scripted key works as a typed one does.
    /// </summary>
    public void HandleWindowKeys(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);

        // Read from the input just polled, so a tap shorter than a frame still counts.
        if (host.InputState.IsPressed(Key.F11) || AltEnter(host.InputState))
        {
            ToggleFullscreen();
            ModeChangedByPlayer = true;
            host.Ui.SetScreenSize(Width, Height);
        }

        if (host.InputState.IsPressed(Key.F12))
        {
            _screenshotRequested = true;
        }
    }

    // Alt+Enter switches like F11 does; the Enter then belongs to the window, not to the button in focus.
    // Alt is not one of the game's keys, so it is read from raylib directly. An Alt let go within the frame
    // that brought the Enter still counts: on a slow frame the whole chord arrives at once.
    private static bool AltEnter(InputState input)
    {
        var alt = IsKeyDown(KeyboardKey.LeftAlt) || IsKeyDown(KeyboardKey.RightAlt)
            || IsKeyReleased(KeyboardKey.LeftAlt) || IsKeyReleased(KeyboardKey.RightAlt);
        if (!input.IsPressed(Key.Enter) || !alt)
        {
            return false;
        }

        input.Consume(Key.Enter);
        return true;
    }

    /// <summary>
    /// The drawing area's place and size the last time the window was neither full screen, maximised nor
    /// minimised: what the next start opens at.
    /// </summary>
    public DesktopRect NormalPlace => _normalPlace;

    /// <summary>Whether the window is maximised.</summary>
    public static bool IsMaximized => IsWindowMaximized();

    private const int PlaceCheckFrames = 30;
    private DesktopRect _normalPlace;
    private int _framesSincePlace;
    private PadMappingSet? _padMappings;

    // Once each time a pad is plugged in (or found at the start). raylib does not tell whether the window
    // system's table maps the pad; a mapping of the player's own for a pad of that name is said.
    private void LogPad()
    {
        var name = GetGamepadName_(0) ?? "";
        var own = false;
        if (_padMappings is not null)
        {
            foreach (var mapped in _padMappings.Names)
            {
                own |= string.Equals(mapped, name, StringComparison.OrdinalIgnoreCase);
            }
        }

        _log.Info(own
            ? $"Pad found: \"{name}\" ({GetGamepadAxisCount(0)} axes), mapped by a line of the player's own pad mappings."
            : $"Pad found: \"{name}\" ({GetGamepadAxisCount(0)} axes), with no mapping of the player's own: raylib's built-in table maps it if it lists it; if its buttons do nothing, add a line for it to {Engine.Input.PadMappings.FileName} in the data folder.");
    }

    /// <summary>
    /// Takes in what the window system has said since the last frame (a move or a resize just before the
    /// game quits) and returns <see cref="NormalPlace"/>.
    /// </summary>
    public DesktopRect RefreshPlace()
    {
        PollInputEvents();
        TrackPlace();
        return _normalPlace;
    }

    // Puts the window where the options say, kept on the displays there are now; then maximises it.
    private void Place(WindowOptions options)
    {
        if (options.Position is { } p)
        {
            var count = GetMonitorCount();
            var displays = new DesktopRect[Math.Max(0, count)];
            for (var i = 0; i < displays.Length; i++)
            {
                var at = GetMonitorPosition(i);
                displays[i] = new DesktopRect((int)at.X, (int)at.Y, GetMonitorWidth(i), GetMonitorHeight(i));
            }

            var fit = WindowPlacement.Fit(new DesktopRect(p.X, p.Y, GetScreenWidth(), GetScreenHeight()), displays);
            if (fit.Width != GetScreenWidth() || fit.Height != GetScreenHeight())
            {
                SetWindowSize(Math.Max(320, fit.Width), Math.Max(240, fit.Height));
            }

            SetWindowPosition(fit.X, fit.Y);
        }

        TrackPlace(force: true);
        if (options.Maximized)
        {
            MaximizeWindow();
        }
    }

    // Once a frame: no allocation, four calls into raylib.
    private void TrackPlace(bool force = false)
    {
        if (!force && (IsWindowState(ConfigFlags.BorderlessWindowMode) || IsWindowMaximized() || IsWindowMinimized()))
        {
            return;
        }

        var at = GetWindowPosition();
        _normalPlace = new DesktopRect((int)at.X, (int)at.Y, GetScreenWidth(), GetScreenHeight());
    }

    /// <summary>Where the last frame's drawing time went.</summary>
    public FrameTimings LastFrame => _timings;

    /// <summary>Draw calls of the last frame's 3D view.</summary>
    public int SceneDrawCalls => _renderer.DrawCalls;

    /// <summary>Switches between a window and the whole screen.</summary>
    public static void ToggleFullscreen() => ToggleBorderlessWindowed();

    /// <summary>
    /// Takes the player's display settings: full screen or a window of <paramref name="width"/> ×
    /// <paramref name="height"/> (kept on the screen), and vertical sync.
    /// </summary>
    public void ApplyDisplay(bool fullscreen, int width, int height, bool vsync)
    {
        if (fullscreen != IsFullscreen)
        {
            ToggleFullscreen();
        }

        if (!fullscreen)
        {
            // A virtual display may report no monitor size: then the size is taken as asked.
            var monitor = GetCurrentMonitor();
            var mw = GetMonitorWidth(monitor);
            var mh = GetMonitorHeight(monitor);
            var w = Math.Clamp(width, 320, mw > 320 ? mw : 16384);
            var h = Math.Clamp(height, 240, mh > 240 ? mh : 16384);
            if (w != GetScreenWidth() || h != GetScreenHeight())
            {
                SetWindowSize(w, h);
            }
        }

        if (vsync)
        {
            SetWindowState(ConfigFlags.VSyncHint);
        }
        else
        {
            ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    /// <summary>
    /// Draws the frame the host just ran: the 3D view, then the interface. With
    /// <paramref name="capturePath"/> the finished picture is also saved there as PNG.
    /// </summary>
    public void Draw(GameHost host, string? capturePath = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        var start = Stopwatch.GetTimestamp();
        BeginDrawing();
        _renderer.Draw(host, Width, Height);
        Rlgl.DrawRenderBatchActive();
        var scene = Stopwatch.GetTimestamp();
        _painter.Draw(host.Ui);
        Rlgl.DrawRenderBatchActive();
        var ui = Stopwatch.GetTimestamp();
        if (capturePath is not null)
        {
            CaptureProblem = Capture(capturePath);
        }

        if (_screenshotRequested)
        {
            _screenshotRequested = false;
            var name = "screenshot-" + DateTimeOffset.Now.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture) + ".png";
            CaptureNew(Path.Combine(_screenshotFolder, name));
        }

        var present = Stopwatch.GetTimestamp();
        EndDrawing();
        _timings = new FrameTimings(
            Stopwatch.GetElapsedTime(start, scene).TotalMilliseconds,
            Stopwatch.GetElapsedTime(scene, ui).TotalMilliseconds,
            Stopwatch.GetElapsedTime(present).TotalMilliseconds);
    }

    /// <summary>
    /// For benchmarks: a whole frame as a bare raylib program would draw the same scene (see
    /// <see cref="SceneRenderer.DrawBaseline"/>), with no interface.
    /// </summary>
    public void DrawBaseline(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        BeginDrawing();
        _renderer.DrawBaseline(host);
        EndDrawing();
    }

    /// <summary>Holds the loop to <paramref name="fps"/> frames a second; 0 for no cap.</summary>
    public static void SetFrameCap(int fps) => SetTargetFPS(Math.Max(0, fps));

    // Pictures are drawn at twice their size and scaled down, which smooths their edges.
    private const int PictureOversample = 2;

    /// <inheritdoc/>
    public bool Take(GameHost host, Camera camera, int width, int height, string path)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(camera);
        ArgumentNullException.ThrowIfNull(path);
        if (!_open || width < 1 || height < 1)
        {
            return false;
        }

        var target = LoadRenderTexture(width * PictureOversample, height * PictureOversample);
        if (target.Id == 0)
        {
            _log.Warn($"Could not make a picture of {width}x{height}: the graphics driver gave no texture to draw it in.");
            return false;
        }

        try
        {
            BeginTextureMode(target);
            _renderer.DrawPicture(host, camera, target.Texture.Width, target.Texture.Height);
            Rlgl.DrawRenderBatchActive();
            EndTextureMode();
            var image = LoadImageFromTexture(target.Texture);
            try
            {
                // A texture's rows run bottom to top.
                ImageFlipVertical(&image);
                ImageResize(&image, width, height);
                var folder = Path.GetDirectoryName(Path.GetFullPath(path));
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }

                if (!ExportImage(image, path))
                {
                    _log.Warn($"Could not save the picture {path}.");
                    return false;
                }

                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _log.Warn($"Could not save the picture {path}: {e.Message}");
                return false;
            }
            finally
            {
                UnloadImage(image);
            }
        }
        finally
        {
            UnloadRenderTexture(target);
        }
    }

    /// <summary>Why the last picture asked for with a capture path could not be saved, or null when it was.</summary>
    public string? CaptureProblem { get; private set; }

    /// <summary>Saves what has been drawn so far this frame as a PNG; logs and goes on when it cannot, and says why.</summary>
    private string? Capture(string path)
    {
        // Without flushing the batch the last 2D draws are not in the framebuffer yet.
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (ExportImage(image, path))
            {
                _log.Info($"Screenshot saved to {path}");
                return null;
            }

            _log.Warn($"Could not save the screenshot to {path}.");
            return $"Could not save the screenshot to {path}.";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warn($"Could not save the screenshot to {path}: {e.Message}");
            return $"Could not save the screenshot to {path}: {e.Message}";
        }
        finally
        {
            UnloadImage(image);
        }
    }

    // A screenshot into the data folder: the picture is encoded in memory and written to a file made new
    // for it, so whatever stands under its name (a link planted there) is never followed or overwritten.
    private void CaptureNew(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = LoadImageFromScreen();
        byte[] png;
        try
        {
            png = EncodePng(image);
        }
        finally
        {
            UnloadImage(image);
        }

        try
        {
            if (png.Length == 0)
            {
                _log.Warn($"Could not save the screenshot to {path}.");
                return;
            }

            using (var file = new FileStream(path, new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None }))
            {
                file.Write(png);
            }

            _log.Info($"Screenshot saved to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            _log.Warn($"Could not save the screenshot to {path}: {e.Message}");
        }
    }

    private static byte[] EncodePng(Image image)
    {
        var size = 0;
        var ending = ".png\0"u8;
        fixed (byte* type = ending)
        {
            var data = ExportImageToMemory(image, (sbyte*)type, &size);
            if (data == null)
            {
                return [];
            }

            try
            {
                return new ReadOnlySpan<byte>(data, size).ToArray();
            }
            finally
            {
                MemFree(data);
            }
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_open)
        {
            return;
        }

        _open = false;
        _renderer.Unload();
        _painter.Dispose();
        CloseWindow();
        DeleteCaptureFolder(_captureFolder);
        _beforeFatalExit = null;
    }

    // One line for a bug report: the driver, the OpenGL raylib got, the display and the window.
    private static void LogDevice(GameLog log)
    {
        var monitor = GetCurrentMonitor();
        var gl = Rlgl.GetVersion() switch
        {
            GlVersion.OpenGl11 => "1.1",
            GlVersion.OpenGl21 => "2.1",
            GlVersion.OpenGl33 => "3.3",
            GlVersion.OpenGl43 => "4.3",
            GlVersion.OpenGlEs20 => "ES 2.0",
            _ => "unknown",
        };
        log.Info($"Graphics: {_glRenderer ?? "unknown renderer"} ({_glVendor ?? "unknown vendor"}), OpenGL {_glVersion ?? "unknown"}, GLSL {_glsl ?? "unknown"}, raylib's OpenGL {gl}; display {GetMonitorWidth(monitor)}x{GetMonitorHeight(monitor)} of {GetMonitorCount()}, window {GetScreenWidth()}x{GetScreenHeight()}.");
    }

    // "    > Renderer: llvmpipe": the value after the name, or null when the line is not that one.
    private static string? DeviceValue(string message, string name)
    {
        var at = message.IndexOf("> " + name + ":", StringComparison.Ordinal);
        return at < 0 ? null : message[(at + name.Length + 3)..].Trim();
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnRaylibLog(int level, sbyte* text, sbyte* args)
    {
        var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args);
        if (_readingDevice && level < (int)TraceLogLevel.Warning)
        {
            _glVendor ??= DeviceValue(message, "Vendor");
            _glRenderer ??= DeviceValue(message, "Renderer");
            _glVersion ??= DeviceValue(message, "Version");
            _glsl ??= DeviceValue(message, "GLSL");
            return;
        }

        if (message.Contains("Failed to initialize GLFW", StringComparison.Ordinal) ||
            message.Contains("Failed to initialize Window", StringComparison.Ordinal))
        {
            // raylib goes on after these and crashes inside its GL set-up; end cleanly first.
            var line = message.Contains("GLFW", StringComparison.Ordinal)
                ? "No display: the window system could not start (GLFW). Run the game in a desktop session, or under xvfb-run, or use --headless."
                : "Cannot open the game window: the graphics driver gives no OpenGL 3.3.";
            Console.Error.WriteLine(line);
            _traceLog?.Error(line);
            try
            {
                _beforeFatalExit?.Invoke();
            }
            finally
            {
                Environment.Exit(2);
            }
        }

        if (level >= (int)TraceLogLevel.Warning)
        {
            _traceLog?.Info("raylib: " + message);
        }
    }
}
