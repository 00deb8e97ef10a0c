using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine.Raylib.Platform;
using Raylib_cs;

namespace CheckpointRush.Bench;

/// <summary>
/// Launch to the first drawn frame in a real window, each sample a fresh process: the game as a player
/// starts it (the program itself, on a data folder it has used before, 1280×720) against a bare Raylib-cs
/// program that opens the same window and draws one frame, run in turn so that both see the same load.
/// The game's run also says where its time went, step by step. Skipped, with the reason, where no display
/// exists.
/// </summary>
public sealed class WindowStartupBenchmark : IBenchmark
{
    /// <summary>The bench's first argument that opens a bare window, draws one frame and prints the time.</summary>
    public const string BareMode = "bare-window";

    private const int Pairs = 7;

    public string Name => "window.startup";

    /// <summary>The game's program, built next to the bench.</summary>
    internal static string GameProgram => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? "checkpoint-rush.exe" : "checkpoint-rush");

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window.startup: skipped: {problem}");
            return;
        }

        var gameProgram = GameProgram;
        var folder = Path.Combine(Path.GetTempPath(), "cr-bench-startup-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var trace = Path.Combine(folder, "trace.txt");
            var data = Path.Combine(folder, "data");
            string[] gameArgs = ["--data-dir", data, "--size", "1280x720", "--frames", "1", "--ads", "off"];

            // The first launch makes the data folder and its files; a player's usual start finds them there.
            Launch(gameProgram, gameArgs, trace);
            Launch(Environment.ProcessPath!, BareArgs(), null);

            // As a player starts it, with no arguments: its data folder comes from XDG_DATA_HOME, and it
            // is stopped once its first frame is drawn. Linux only.
            var player = OperatingSystem.IsLinux() ? new double[Pairs] : null;
            var playerRatio = new double[Pairs];
            var xdg = Path.Combine(folder, "xdg");
            if (player is not null)
            {
                File.Delete(trace);
                LaunchAsAPlayer(gameProgram, xdg, trace);
            }

            var game = new double[Pairs];
            var bare = new double[Pairs];
            var ratio = new double[Pairs];
            var bareMsaa = new double[Pairs];
            var ratioMsaa = new double[Pairs];
            var steps = new Dictionary<string, List<double>>(StringComparer.Ordinal);
            for (var i = 0; i < Pairs; i++)
            {
                File.Delete(trace);
                var (gameMs, line) = Launch(gameProgram, gameArgs, trace);
                game[i] = gameMs;
                foreach (var part in line.Split(' ').Skip(1))
                {
                    var eq = part.IndexOf('=', StringComparison.Ordinal);
                    var ms = double.Parse(part[(eq + 1)..], CultureInfo.InvariantCulture);
                    (steps.TryGetValue(part[..eq], out var list) ? list : steps[part[..eq]] = []).Add(ms);
                }

                bare[i] = Launch(Environment.ProcessPath!, BareArgs(), null).Ms;
                ratio[i] = game[i] / bare[i];
                bareMsaa[i] = Launch(Environment.ProcessPath!, [.. BareArgs(), "msaa"], null).Ms;
                ratioMsaa[i] = game[i] / bareMsaa[i];
                if (player is not null)
                {
                    File.Delete(trace);
                    player[i] = LaunchAsAPlayer(gameProgram, xdg, trace);
                    playerRatio[i] = player[i] / bareMsaa[i];
                }
            }

            report.Add("window.startup game to first drawn frame", game, "ms");
            report.Add("window.startup bare raylib to first drawn frame", bare, "ms");
            report.Add("window.startup game / bare (pair by pair)", ratio, "ratio");
            report.Add("window.startup bare raylib, 4x MSAA, to first drawn frame", bareMsaa, "ms");
            report.Add("window.startup game / bare 4x MSAA (pair by pair)", ratioMsaa, "ratio");
            if (player is not null)
            {
                report.Add("window.startup game, no arguments, to first drawn frame", player, "ms");
                report.Add("window.startup game, no arguments / bare 4x MSAA", playerRatio, "ratio");
            }

            foreach (var (step, list) in steps)
            {
                report.Add($"window.startup game step: {step}", [.. list], "ms");
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Opens a 1280×720 window as raylib does by default (with <c>msaa</c>: asking for 4× anti-aliasing, as
    /// the game's window does unless its quality is low), draws one frame and prints the wall clock.
    /// </summary>
    public static int RunBareInThisProcess(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        if (args is ["msaa"])
        {
            Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        }

        Raylib.InitWindow(1280, 720, "bare");
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.RayWhite);
        Raylib.DrawText("bare", 20, 20, 20, Color.DarkGray);
        Raylib.EndDrawing();
        var now = TimeProvider.System.GetUtcNow().UtcTicks;
        Console.WriteLine(now.ToString(CultureInfo.InvariantCulture));
        Raylib.CloseWindow();
        return 0;
    }

    private static string[] BareArgs()
    {
        // Through "dotnet bench.dll" the assembly comes first; through the app host it does not.
        var host = Path.GetFileNameWithoutExtension(Environment.ProcessPath!);
        return host.Equals("dotnet", StringComparison.OrdinalIgnoreCase) ? [typeof(BenchRunner).Assembly.Location, BareMode] : [BareMode];
    }

    // The game with no arguments on the data folder under XDG_DATA_HOME: launch to its first drawn frame,
    // read from the trace line it writes then; then SIGTERM (not SIGINT, which a bench started in the
    // background hands its children ignored).
    private static double LaunchAsAPlayer(string program, string xdgDataHome, string trace)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["XDG_DATA_HOME"] = xdgDataHome;
        start.Environment["CHECKPOINT_RUSH_STARTUP_TRACE"] = trace;
        var launched = TimeProvider.System.GetUtcNow().UtcTicks;
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        var clock = Stopwatch.StartNew();
        string? line = null;
        while (clock.Elapsed < TimeSpan.FromSeconds(60) && !process.HasExited)
        {
            if (File.Exists(trace) && File.ReadAllText(trace) is { Length: > 0 } text && text.EndsWith('\n'))
            {
                line = text.Trim();
                break;
            }

            Thread.Sleep(5);
        }

        using (var kill = Process.Start(new ProcessStartInfo("kill") { ArgumentList = { "-TERM", process.Id.ToString(CultureInfo.InvariantCulture) }, UseShellExecute = false }))
        {
            kill?.WaitForExit();
        }

        if (!process.WaitForExit(30_000))
        {
            process.Kill(entireProcessTree: true);
        }

        if (line is null)
        {
            throw new InvalidOperationException("The game started with no arguments drew no first frame within 60 s.");
        }

        return TimeSpan.FromTicks(long.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture) - launched).TotalMilliseconds;
    }

    /// <summary>Starts a program, waits for it, and returns the time from just before its start to its first drawn frame.</summary>
    internal static (double Ms, string Line) Launch(string program, string[] args, string? trace)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        if (trace is not null)
        {
            start.Environment["CHECKPOINT_RUSH_STARTUP_TRACE"] = trace;
        }

        var launched = TimeProvider.System.GetUtcNow().UtcTicks;
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"{Path.GetFileName(program)} {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}");
        }

        var line = (trace is null ? output.Result : File.ReadAllText(trace)).Trim();
        var drawn = long.Parse(line.Split(' ')[0], CultureInfo.InvariantCulture);
        return (TimeSpan.FromTicks(drawn - launched).TotalMilliseconds, line);
    }
}
