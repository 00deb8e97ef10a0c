using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// What a player waits for before anything is compiled, each sample in a fresh process: from the process
/// start to the first frame of the splash (headless: no window or sound to open), and then the first
/// load of the play scene in that process, with its first frame.
/// </summary>
public sealed class ColdStartBenchmark : IBenchmark
{
    /// <summary>The bench's first argument that runs one cold sample in this process and prints it.</summary>
    public const string Mode = "cold-start";

    private const int Processes = 7;

    public string Name => "gameplay.cold";

    public void Run(BenchReport report)
    {
        var startup = new double[Processes];
        var load = new double[Processes];
        for (var i = 0; i < Processes; i++)
        {
            var parts = BenchRunner.RunFreshProcess(Mode).Trim().Split(' ');
            if (parts.Length != 2
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out startup[i])
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out load[i]))
            {
                throw new InvalidOperationException($"bench {Mode} printed \"{string.Join(' ', parts)}\", not two figures.");
            }
        }

        report.Add("startup to first frame (fresh process)", startup, "ms");
        report.Add($"gameplay.load level {GameplayBenchmark.HeaviestLevel} cold (fresh process)", load, "ms");
    }

    /// <summary>
    /// One cold sample: starts the game headless as the program does, runs the splash's first frame, then
    /// loads the play scene and runs its first frame. Prints the two times in milliseconds.
    /// </summary>
    public static int RunInThisProcess(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"bench {Mode} takes no arguments.");
            return 2;
        }

        using var host = new GameHost();
        GameApp.Start(host, new GameStartOptions { AdsEnabled = false, Autopilot = true });
        host.Frame(GameplayBenchmark.Frame);
        var startup = DateTime.Now - Process.GetCurrentProcess().StartTime;

        host.Store.SetInt(ProgressKeys.Level, GameplayBenchmark.HeaviestLevel);
        host.Store.SetInt(ProgressKeys.Vehicle, GameplayBenchmark.LoadVehicle);
        var start = Stopwatch.GetTimestamp();
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(GameplayBenchmark.Frame);
        var load = Stopwatch.GetElapsedTime(start);

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{startup.TotalMilliseconds:0.###} {load.TotalMilliseconds:0.###}"));
        return 0;
    }
}
