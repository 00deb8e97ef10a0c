using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// What the records cost: a frame of the heaviest course with the physics in its regular and in its
/// repeatable mode (every run uses the repeatable one, so that its replay plays back exactly), and the
/// size of the replay of a two-minute run driven with steady key changes and uneven frame times, as a
/// player's window gives them.
/// </summary>
public sealed class RecordsBenchmark : IBenchmark
{
    private const int HeaviestLevel = 10;
    private const int Vehicle = 5;
    private const float Frame = 1f / 60f;

    public string Name => "records";

    public void Run(BenchReport report)
    {
        foreach (var repeatable in new[] { false, true })
        {
            using var host = Start(repeatable, autopilot: true);
            host.RunFrames(120, Frame);
            report.Measure($"records.frame level 10 autopilot, {(repeatable ? "repeatable" : "regular")} physics", () =>
            {
                if (host.Scenes.Current.Name != SceneNames.Gameplay)
                {
                    host.Scenes.Load(SceneNames.Gameplay);
                }

                host.Frame(Frame);
            }, warmup: 120, samples: 1500);
        }

        ReplaySize(report);
    }

    private static void ReplaySize(BenchReport report)
    {
        using var host = Start(repeatable: true, autopilot: false);
        var random = new Random(7);
        var frames = 0;
        for (; frames < 2 * 60 * 60 && host.Scenes.Current.Name == SceneNames.Gameplay && !host.Scenes.HasPendingLoad; frames++)
        {
            // Confirm the objective, then throttle held with a steering change every 20 frames.
            if (frames == 2)
            {
                host.InputState.Tap(Key.Enter);

                // Time enough for the whole two minutes: the size is what is measured, not the driving.
                host.Scenes.FindComponent<HudCameraScript>()!.mytime = 600f;
            }

            host.InputState.SetKey(Key.Up, frames > 5);
            host.InputState.SetKey(Key.Left, frames / 20 % 3 == 0);
            host.InputState.SetKey(Key.Right, frames / 20 % 3 == 1);
            host.Frame(Frame * (0.9f + (0.2f * random.NextSingle())));
            host.InputState.EndFrame();
        }

        var replay = RunRecorder.instance!.ToReplay();
        using var bytes = new MemoryStream();
        replay.WriteTo(bytes);
        report.Add("records.replay of a run", [replay.Frames / 60.0], "s");
        report.Add("records.replay file", [bytes.Length], "bytes");
    }

    private static GameHost Start(bool repeatable, bool autopilot)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = autopilot, RepeatablePhysics = repeatable });
        host.Store.SetInt(ProgressKeys.Level, HeaviestLevel);
        host.Store.SetInt(ProgressKeys.Vehicle, Vehicle);
        host.Scenes.Load(SceneNames.Gameplay);
        return host;
    }
}
