using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The play scene headless: the frame cost on the longest course, with the most pickups and hazards, while
/// the autopilot drives the sports car through it; and the time to build the play scene and run its first
/// frame, which is what a player waits for after the loading panel.
/// </summary>
public sealed class GameplayBenchmark : IBenchmark
{
    private const int HeaviestLevel = 10;
    private const int Vehicle = 5;
    private const float Frame = 1f / 60f;

    public string Name => "gameplay";

    public void Run(BenchReport report)
    {
        using var host = Start();
        report.Measure("gameplay.load level 10", () =>
        {
            host.Scenes.Load(SceneNames.Gameplay);
            host.Frame(Frame);
        }, warmup: 3, samples: 25);

        // Past the objective and into the drive, then frames of real play; a run that ends early is
        // started again so every sample is a frame of the play scene.
        host.Scenes.Load(SceneNames.Gameplay);
        host.RunFrames(120, Frame);
        report.Measure("gameplay.frame level 10 autopilot", () =>
        {
            if (host.Scenes.Current.Name != SceneNames.Gameplay)
            {
                host.Scenes.Load(SceneNames.Gameplay);
            }

            host.Frame(Frame);
        }, warmup: 120, samples: 1500);
    }

    private static GameHost Start()
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true });
        host.Store.SetInt(ProgressKeys.Level, HeaviestLevel);
        host.Store.SetInt(ProgressKeys.Vehicle, Vehicle);
        return host;
    }
}
