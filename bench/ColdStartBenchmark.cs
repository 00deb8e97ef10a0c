using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// What a player waits for before anything is compiled, each sample in a fresh process: from the process
/// start to the first frame of the splash (headless: no window or sound to open), then the first load of
/// the play scene in that process, with its first frame, and the loads after it (2 to 10) as a session's
/// next runs meet them. Then the game's program itself, launched as a player launches it on a data folder
/// it has used before, from launch to its first frame: headless, and in a window where a display exists.
/// </summary>
/// <remarks>Run from a published build (see README) these are the figures of the build players run.</remarks>
public sealed class ColdStartBenchmark : IBenchmark
{
    /// <summary>The bench's first argument that runs one cold sample in this process and prints it.</summary>
    public const string Mode = "cold-start";

    /// <summary>Loads of the play scene timed in each fresh process, the first included.</summary>
    public const int Loads = 10;

    private const int Processes = 7;

    public string Name => "gameplay.cold";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        var startup = new double[Processes];
        var load = new double[Processes];
        var later = new List<double>();
        for (var i = 0; i < Processes; i++)
        {
            var parts = BenchRunner.RunFreshProcess(Mode).Trim().Split(' ');
            if (parts.Length != Loads + 1
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out startup[i])
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out load[i]))
            {
                throw new InvalidOperationException($"bench {Mode} printed \"{string.Join(' ', parts)}\", not {Loads + 1} figures.");
            }

            for (var k = 2; k < parts.Length; k++)
            {
                later.Add(double.Parse(parts[k], CultureInfo.InvariantCulture));
            }
        }

        report.Add("startup to first frame (fresh bench process)", startup, "ms");
        report.Add($"gameplay.load level {GameplayBenchmark.HeaviestLevel} cold (fresh process)", load, "ms");
        report.Add($"gameplay.load level {GameplayBenchmark.HeaviestLevel} loads 2-{Loads} (fresh processes)", later, "ms");
        ProgramRows(report);
    }

    // The program itself: the first launch makes the data folder and its files, the counted ones find them.
    private static void ProgramRows(BenchReport report)
    {
        if (!File.Exists(WindowStartupBenchmark.GameProgram))
        {
            Console.WriteLine($"gameplay.cold: the program rows are skipped: {WindowStartupBenchmark.GameProgram} is not built next to the bench.");
            return;
        }

        var folder = Path.Combine(Path.GetTempPath(), "cr-bench-cold-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            var trace = Path.Combine(folder, "trace.txt");
            var data = Path.Combine(folder, "data");
            ProgramRow(report, "startup program --headless to first frame", ["--data-dir", data, "--headless", "--frames", "1", "--ads", "off"], trace);
            if (DisplayCheck.Problem() is { } problem)
            {
                Console.WriteLine($"gameplay.cold: the windowed program row is skipped: {problem}");
                return;
            }

            ProgramRow(report, "startup program in a window to first drawn frame", ["--data-dir", data, "--size", "1280x720", "--frames", "1", "--ads", "off"], trace);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void ProgramRow(BenchReport report, string name, string[] args, string trace)
    {
        File.Delete(trace);
        WindowStartupBenchmark.Launch(WindowStartupBenchmark.GameProgram, args, trace);
        var times = new double[Processes];
        for (var i = 0; i < Processes; i++)
        {
            File.Delete(trace);
            times[i] = WindowStartupBenchmark.Launch(WindowStartupBenchmark.GameProgram, args, trace).Ms;
        }

        report.Add(name, times, "ms");
    }

    /// <summary>
    /// One cold sample: starts the game headless as the program does, runs the splash's first frame, then
    /// loads the play scene <see cref="Loads"/> times, each with its first frame. Prints the start-up and
    /// each load in milliseconds.
    /// </summary>
    public static int RunInThisProcess(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"bench {Mode} takes no arguments.");
            return 2;
        }

        using var host = new GameHost();
        GameApp.Start(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        host.Frame(GameplayBenchmark.Frame);
        var startup = DateTime.Now - Process.GetCurrentProcess().StartTime;

        host.Store.SetInt(ProgressKeys.Level, GameplayBenchmark.HeaviestLevel);
        host.Store.SetInt(ProgressKeys.Vehicle, GameplayBenchmark.LoadVehicle);
        var line = new System.Text.StringBuilder();
        line.Append(CultureInfo.InvariantCulture, $"{startup.TotalMilliseconds:0.###}");
        for (var i = 0; i < Loads; i++)
        {
            var start = Stopwatch.GetTimestamp();
            host.Scenes.Load(SceneNames.Gameplay);
            host.Frame(GameplayBenchmark.Frame);
            var load = Stopwatch.GetElapsedTime(start);
            line.Append(CultureInfo.InvariantCulture, $" {load.TotalMilliseconds:0.###}");

            // A session's next run comes after a drive: a second of it between the loads.
            host.RunFrames(60, GameplayBenchmark.Frame);
        }

        Console.WriteLine(line.ToString());
        return 0;
    }
}
