using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The play scene headless, warm: the time to build the play scene and run its first frame, which is what
/// a player waits for behind the loading panel once the game has run a while; then for every level the
/// frame cost while the autopilot drives a run, with the bytes each frame allocates.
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

    private const int FrameSamples = 1200;
    private const int MaxLeadInFrames = 1800;

    public string Name => "gameplay";

    public void Run(BenchReport report)
    {
        using var host = Start(HeaviestLevel, LoadVehicle);
        report.Measure($"gameplay.load level {HeaviestLevel}", () =>
        {
            host.Scenes.Load(SceneNames.Gameplay);
            host.Frame(Frame);
        }, warmup: 10, samples: 25);

        for (var level = 1; level <= ProgressKeys.LevelCount; level++)
        {
            FrameRows(report, host, level);
        }
    }

    /// <summary>A host of the game with the autopilot and no ads, set to play <paramref name="level"/> with <paramref name="vehicle"/>.</summary>
    public static GameHost Start(int level, int vehicle)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true });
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
        for (var k = 0; k < ProgressKeys.VehicleCount; k++)
        {
            var vehicle = ((level - 1 + k) % ProgressKeys.VehicleCount) + 1;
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
    private static bool Driving(GameHost host) => HudCameraScript.instance?.controlls is { IsLive: true };
}
