using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The play scene headless, warm: the time to build the play scene and run its first frame, which is what
/// a player waits for behind the loading panel once the game has run a while (sampled in fresh processes
/// of the bench, each warmed up); then for every level the frame cost while the autopilot drives a run,
/// with the bytes each frame allocates.
/// </summary>
/// <remarks>
/// Each level is sampled in one run, from the moment the controls come out: a vehicle is chosen for the
/// level (the levels share the five vehicles out, two each) and, should its run end before all the
/// frames are sampled, the next vehicle drives instead. The first-load cost of a fresh process is
/// <see cref="ColdStartBenchmark"/>'s.
/// </remarks>
public sealed class GameplayBenchmark : IBenchmark
{
    /// <summary>The longest course, with the most pickups and hazards.</summary>
    public const int HeaviestLevel = 10;

    /// <summary>The vehicle of the load row.</summary>
    public const int LoadVehicle = 5;

    /// <summary>Headless frames are a sixtieth of a second, as in play.</summary>
    public const float Frame = 1f / 60f;

    /// <summary>The bench's first argument that runs the warm load samples in this process and prints them.</summary>
    public const string WarmLoadMode = "warm-load";

    private const int LoadProcesses = 9;
    private const int LoadSamplesPerProcess = 15;
    private const int FrameSamples = 1200;
    private const int MaxLeadInFrames = 1800;

    public string Name => "gameplay";

    public void Run(BenchReport report)
    {
        LoadRows(report);
        using var host = Start(HeaviestLevel, LoadVehicle);
        for (var level = 1; level <= GameContent.Shipped.Levels.Count; level++)
        {
            FrameRows(report, host, level);
        }
    }

    /// <summary>
    /// The warm load, sampled in several processes and pooled. How well the runtime compiles the load
    /// differs from one process to the next: most processes settle near 1 ms on level 10, some near
    /// 1.8 ms (as with profile-guided optimisation off), however long they warm up; one process alone
    /// would make the row jump between runs of the bench.
    /// </summary>
    private static void LoadRows(BenchReport report)
    {
        var times = new List<double>();
        var allocs = new List<double>();
        for (var p = 0; p < LoadProcesses; p++)
        {
            var lines = BenchRunner.RunFreshProcess(WarmLoadMode).Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
            if (lines.Length != 2 || !ReadFigures(lines[0], times) || !ReadFigures(lines[1], allocs))
            {
                throw new InvalidOperationException($"bench {WarmLoadMode} printed \"{string.Join(" / ", lines)}\", not two lines of figures.");
            }
        }

        report.Add($"gameplay.load level {HeaviestLevel}", times, "us");
        report.Add($"gameplay.load level {HeaviestLevel} alloc", allocs, "bytes");
    }

    /// <summary>
    /// The warm load samples of one process: loads the play scene with its first frame until the code is
    /// compiled, then times it; prints the times in µs on one line and the bytes allocated on the next.
    /// </summary>
    public static int WarmLoadInThisProcess(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"bench {WarmLoadMode} takes no arguments.");
            return 2;
        }

        using var host = Start(HeaviestLevel, LoadVehicle);
        void Load()
        {
            host.Scenes.Load(SceneNames.Gameplay);
            host.Frame(Frame);
        }

        BenchReport.WarmUp(Load, minCalls: 10);
        var times = new string[LoadSamplesPerProcess];
        var allocs = new string[LoadSamplesPerProcess];
        for (var i = 0; i < LoadSamplesPerProcess; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            Load();
            var ticks = Stopwatch.GetTimestamp() - start;
            allocs[i] = (GC.GetAllocatedBytesForCurrentThread() - before).ToString(CultureInfo.InvariantCulture);
            times[i] = (ticks * 1_000_000.0 / Stopwatch.Frequency).ToString("R", CultureInfo.InvariantCulture);
        }

        Console.WriteLine(string.Join(' ', times));
        Console.WriteLine(string.Join(' ', allocs));
        return 0;
    }

    private static bool ReadFigures(string line, List<double> into)
    {
        foreach (var part in line.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v))
            {
                return false;
            }

            into.Add(v);
        }

        return true;
    }

    /// <summary>A host of the game with the autopilot and no ads, set to play <paramref name="level"/> with <paramref name="vehicle"/>.</summary>
    public static GameHost Start(int level, int vehicle)
    {
        var host = new GameHost();
        // Every run of the game uses the repeatable physics (its replay plays back exactly), so the bench does.
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        Choose(host, level, vehicle);
        return host;
    }

    private static void Choose(GameHost host, int level, int vehicle)
    {
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
    }

    private static void FrameRows(BenchReport report, GameHost host, int level)
    {
        var times = new double[FrameSamples];
        var allocs = new double[FrameSamples];
        for (var k = 0; k < GameContent.Shipped.Vehicles.Count; k++)
        {
            var vehicle = ((level - 1 + k) % GameContent.Shipped.Vehicles.Count) + 1;
            Choose(host, level, vehicle);

            // Runs of this level and vehicle until the code is compiled and the frame time settles; a run
            // that ends is started again.
            host.Scenes.Load(SceneNames.Gameplay);
            BenchReport.WarmUp(() =>
            {
                if (host.Scenes.Current.Name != SceneNames.Gameplay && !host.Scenes.HasPendingLoad)
                {
                    host.Scenes.Load(SceneNames.Gameplay);
                }

                host.Frame(Frame);
            }, minCalls: 600);

            // Then one run from its start: the objective and the intro pass, and the samples begin when
            // the player could drive.
            host.Scenes.Load(SceneNames.Gameplay);
            var run = host.Scenes.LoadCount;
            var leadIn = 0;
            while (!Driving(host) && RunGoesOn(host, run) && leadIn++ < MaxLeadInFrames)
            {
                host.Frame(Frame);
            }

            var sampled = 0;
            while (sampled < FrameSamples && RunGoesOn(host, run) && Driving(host))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = Stopwatch.GetTimestamp();
                host.Frame(Frame);
                var ticks = Stopwatch.GetTimestamp() - start;
                allocs[sampled] = GC.GetAllocatedBytesForCurrentThread() - before;
                times[sampled] = ticks * 1_000_000.0 / Stopwatch.Frequency;
                sampled++;
            }

            if (sampled == FrameSamples)
            {
                var name = $"gameplay.frame level {level} vehicle {vehicle}";
                report.Add(name, times, "us");
                report.Add(name + " alloc", allocs, "bytes");
                return;
            }

            Console.Error.WriteLine($"Level {level} with vehicle {vehicle}: the run ended after {sampled} of {FrameSamples} driving frames; trying the next vehicle.");
        }

        Console.Error.WriteLine($"Level {level}: no vehicle's run lasted {FrameSamples} driving frames; the level has no frame row.");
    }

    /// <summary>Whether the run that began with load number <paramref name="run"/> is still on: no other scene asked for.</summary>
    private static bool RunGoesOn(GameHost host, int run) => host.Scenes.LoadCount == run && !host.Scenes.HasPendingLoad;

    /// <summary>Whether the driving controls are out, as they are from the countdown's end to the finish.</summary>
    private static bool Driving(GameHost host) => host.Registry.Get<HudCameraScript>()?.controlls is { IsLive: true };
}
