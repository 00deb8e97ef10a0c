using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The quick retry headless: the frame in which F5 is pressed during a drive, which ends with the new
/// run's first frame, on the heaviest course (the game's logic only; <c>window.retry</c> times it from the key event). Each sample starts from a run that has been driving for a
/// second, so it pays for throwing the old run away as a player's retry does.
/// </summary>
public sealed class QuickRetryBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;

    public string Name => "quickretry";

    public void Run(BenchReport report)
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Level, 10);
        host.Store.SetInt(ProgressKeys.Vehicle, 5);
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(Frame);

        var samples = new List<double>();
        for (var i = 0; i < 33; i++)
        {
            host.Scenes.FindComponent<HudCameraScript>()!.ok();
            host.RunFrames(60, Frame);
            var old = host.Scenes.FindComponent<HudCameraScript>();

            var start = Stopwatch.GetTimestamp();
            host.InputState.Tap(Key.F5);
            host.Frame(Frame);
            var elapsed = Stopwatch.GetElapsedTime(start).TotalMilliseconds;

            var fresh = host.Scenes.FindComponent<HudCameraScript>();
            if (fresh is null || ReferenceEquals(fresh, old) || fresh.target is null)
            {
                throw new InvalidOperationException("The quick retry did not start a new run in the frame that read the key.");
            }

            // The first three warm the course cache and the JIT.
            if (i >= 3)
            {
                samples.Add(elapsed);
            }
        }

        report.Add("quickretry.key to first frame level 10", samples, "ms");
    }
}
