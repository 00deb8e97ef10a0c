using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The menu scene headless: the time to build it and run its first frame, and the cost of a frame on each
/// of its three screens while the player looks at it (the turntable turning, the balance and the locks
/// refreshed every frame).
/// </summary>
public sealed class MenuBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "menu";

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        host.Store.SetInt(ProgressKeys.RateUs, 1);
        report.Measure("menu.load and first frame", () =>
        {
            host.Scenes.Load(SceneNames.MainMenu);
            host.Frame(Frame);
        }, warmup: 5, samples: 100);

        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(Frame);
        report.Measure("menu.main menu frame", () => host.Frame(Frame), warmup: 120, samples: 1500);

        host.Scenes.FindComponent<MainMenu>()!.Play();
        host.RunFrames((int)(MainMenu.PlayWaitSeconds * 60) + 2, Frame);
        report.Measure("menu.garage frame", () => host.Frame(Frame), warmup: 120, samples: 1500);

        host.Scenes.FindComponent<VehicleSelection>()!.NextBtnFun();
        host.RunFrames((int)(VehicleSelection.WaitSeconds * 60) + 2, Frame);
        report.Measure("menu.level list frame", () => host.Frame(Frame), warmup: 120, samples: 1500);
    }
}
