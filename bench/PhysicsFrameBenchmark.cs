using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Bench;

/// <summary>
/// The test course with 300 loose props and one driven vehicle, headless: the cost of a whole frame
/// (physics, vehicle, game logic) against the bare physics step for the same bodies, measured pair by pair,
/// for each threading choice of the physics step.
/// </summary>
public sealed class PhysicsFrameBenchmark : IBenchmark
{
    private const int Props = 300;
    private const int Samples = 2400;

    public string Name => "physics.testtrack";

    public void Run(BenchReport report)
    {
        foreach (var awake in new[] { false, true })
        {
            foreach (var threading in new[] { PhysicsThreading.SingleThreaded, PhysicsThreading.MultiThreaded, PhysicsThreading.Persistent, PhysicsThreading.Auto })
            {
                RunOne(report, threading, awake);
            }
        }
    }

    private static void RunOne(BenchReport report, PhysicsThreading threading, bool awake)
    {
        using var host = new GameHost();
        var physics = JitterPhysics.Attach(host, new PhysicsOptions { Threading = threading });
        host.Scenes.Register(TestTrackScene.Name, TestTrackScene.WithProps(Props));
        host.Scenes.Load(TestTrackScene.Name);
        host.RunFrames(2);

        // Drive a wide circle through the props so bodies keep waking, as in play.
        var driven = host.Scenes.FindComponent<Vehicle>()!;
        driven.Override = new VehicleInput(0.8f, 0.35f, 0);
        if (awake)
        {
            // The worst case: every prop kept awake, as if the whole pile had just been hit.
            var bodies = new List<RigidBody>();
            host.Scenes.FindComponents(bodies);
            foreach (var b in bodies)
            {
                b.CanSleep = false;
            }
        }

        BenchReport.WarmUp(() => host.Frame(1f / 60f), minCalls: 120);

        var label = (threading switch
        {
            PhysicsThreading.SingleThreaded => "st",
            PhysicsThreading.MultiThreaded => "mt",
            PhysicsThreading.Auto => "auto",
            _ => "persistent",
        }) + (awake ? ", awake" : ", resting");
        var frame = new double[Samples];
        var bare = new double[Samples];
        var ratio = new double[Samples];
        var allocs = new double[Samples];
        for (var i = 0; i < Samples; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var t0 = Stopwatch.GetTimestamp();
            host.Frame(1f / 60f);
            var t1 = Stopwatch.GetTimestamp();
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            physics.StepEngineOnly();
            var t2 = Stopwatch.GetTimestamp();
            frame[i] = (t1 - t0) * 1e6 / Stopwatch.Frequency;
            bare[i] = (t2 - t1) * 1e6 / Stopwatch.Frequency;
            ratio[i] = frame[i] / Math.Max(bare[i], 1e-3);
        }

        report.Add($"testtrack {Props} props frame ({label})", frame, "us");
        report.Add($"testtrack {Props} props bare step ({label})", bare, "us");
        report.Add($"testtrack {Props} props frame/bare ({label})", ratio, "ratio");
        report.Add($"testtrack {Props} props frame alloc ({label})", allocs, "bytes");
        report.Add($"testtrack {Props} props awake bodies ({label})", [physics.AwakeBodyCount], "bodies");
        physics.Dispose();
    }
}
