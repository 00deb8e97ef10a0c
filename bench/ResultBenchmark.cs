using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The result screen headless: the time to build it and run its first frame (booking the run), the cost
/// of a frame while it waits for the player with the rate dialog up, and a frame of the helicopter
/// course while its chain runs.
/// </summary>
public sealed class ResultBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "result";

    public void Run(BenchReport report)
    {
        using (var host = new GameHost())
        {
            GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
            var store = host.Store;
            store.SetString(ProgressKeys.GameOver, ResultReasons.LevelComplete);
            store.SetInt(ProgressKeys.Level, 3);
            store.SetInt(ProgressKeys.Earning, 300);
            report.Measure("result.load and first frame", () =>
            {
                host.Scenes.Load(SceneNames.GameOver);
                host.Frame(Frame);
            }, warmup: 5, samples: 100);

            store.SetInt(ProgressKeys.RateUs, 0);
            host.Scenes.Load(SceneNames.GameOver);
            host.Frame(Frame);
            report.Measure("result.frame with the rate dialog", () => host.Frame(Frame), warmup: 120, samples: 1500);
        }

        using (var host = new GameHost())
        {
            GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
            host.Store.SetInt(ProgressKeys.Level, HelicopterScene.Level);
            host.Store.SetInt(ProgressKeys.Vehicle, 1);
            host.Scenes.Load(SceneNames.Gameplay);

            // Into the presentation camera's flight, 8 s after the start, for 1000 frames of the chain; the
            // warm-up plays past it, so the course starts again before the samples.
            host.RunFrames(8 * 60, Frame);
            report.Measure("result.helicopter chain frame", () => host.Frame(Frame), warmup: 60, samples: 1000, restart: () =>
            {
                host.Scenes.Load(SceneNames.Gameplay);
                host.RunFrames(8 * 60, Frame);
            });
        }
    }
}
