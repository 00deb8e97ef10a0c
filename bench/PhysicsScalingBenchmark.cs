using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Bench;

/// <summary>
/// How the frame grows with the props of a course: the test course with 300, 1,000 and 3,000 loose props
/// in blocks of 300 across the ground, as a course spreads them, every one kept awake (the worst case: the
/// whole pile just hit), on the repeatable physics every run of the game uses and its usual threading.
/// Per size: the whole headless frame, one bare Jitter2 step of the same world (the same bodies, mode and
/// threads) taken right after it, their ratio pair by pair, the contacts the engine keeps, the pairs of
/// shapes whose bounds overlap (each tested every step), and the frame per awake prop. Then the 3,000
/// stacked in one block: 20 layers high, they fall into one heap in which every prop overlaps many others.
/// </summary>
public sealed class PhysicsScalingBenchmark : IBenchmark
{
    private static readonly int[] Sizes = [300, 1000, 3000];

    public string Name => "physics.scaling";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        foreach (var props in Sizes)
        {
            RunOne(report, props, spread: true);
        }

        RunOne(report, Sizes[^1], spread: false);
    }

    private static void RunOne(BenchReport report, int props, bool spread)
    {
        using var host = new GameHost();
        var physics = JitterPhysics.Attach(host, new PhysicsOptions { Deterministic = true });
        host.Scenes.Register(TestTrackScene.Name, TestTrackScene.WithProps(props, spread));
        host.Scenes.Load(TestTrackScene.Name);
        host.RunFrames(2);
        host.Scenes.FindComponent<Vehicle>()!.Override = new VehicleInput(0.8f, 0.35f, 0);
        var bodies = new List<RigidBody>();
        host.Scenes.FindComponents(bodies);
        foreach (var b in bodies)
        {
            b.CanSleep = false;
        }

        // The stacks fall and settle first; then the code is compiled and the frame time steady.
        host.RunFrames(300);
        BenchReport.WarmUp(() => host.Frame(1f / 60f), minCalls: 60);

        var samples = Math.Max(100, 300_000 / props);
        var frame = new double[samples];
        var bare = new double[samples];
        var ratio = new double[samples];
        var contacts = new double[samples];
        var pairs = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var t0 = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            var t1 = Stopwatch.GetTimestamp();
            physics.StepEngineOnly();
            var t2 = Stopwatch.GetTimestamp();
            frame[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bare[i] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
            ratio[i] = frame[i] / Math.Max(bare[i], 1e-3);
            contacts[i] = physics.ContactCount;
            pairs[i] = physics.OverlappingPairCount;
        }

        var name = $"physics.scaling {props} props awake{(spread ? "" : ", stacked")}";
        var frameRow = report.Add(name + " frame", frame, "us");
        report.Add(name + " bare Jitter2 step", bare, "us");
        report.Add(name + " frame/bare", ratio, "ratio");
        report.Add(name + " contacts", contacts, "contacts");
        report.Add(name + " overlapping pairs", pairs, "pairs");
        report.Add(name + " frame per awake prop", [frameRow.Median / Math.Max(1, physics.AwakeBodyCount)], "us");
        physics.Dispose();
    }
}
