using System.Diagnostics;
using System.Globalization;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The first play-scene load of a session as a player meets it, each sample a fresh process with a real
/// window: the menu drawn for two seconds' worth of frames first (a player always passes the menu), then
/// the longest course loaded and its first frame drawn. Against it, a second load of the same course in
/// that process. Skipped, with the reason, where no display exists.
/// </summary>
public sealed class WindowFirstLoadBenchmark : IBenchmark
{
    /// <summary>The bench's first argument that runs one sample in this process and prints its two times.</summary>
    public const string Mode = "window-first-load";

    private const float Frame = 1f / 60f;
    private const int MenuFrames = 120;
    private const int Processes = 5;

    public string Name => "window.firstload";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window.firstload: skipped: {problem}");
            return;
        }

        var first = new double[Processes];
        var second = new double[Processes];
        for (var i = 0; i < Processes; i++)
        {
            var parts = BenchRunner.RunFreshProcess(Mode).Trim().Split(' ');
            if (parts.Length != 2
                || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out first[i])
                || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out second[i]))
            {
                throw new InvalidOperationException($"bench {Mode} printed \"{string.Join(' ', parts)}\", not two figures.");
            }
        }

        report.Add($"window.gameplay first load after the menu, level {GameplayBenchmark.HeaviestLevel} (fresh process)", first, "ms");
        report.Add($"window.gameplay second load, level {GameplayBenchmark.HeaviestLevel} (same process)", second, "ms");
    }

    /// <summary>One sample: the menu, then two loads of the longest course in a window. Prints both times in milliseconds.</summary>
    public static int RunInThisProcess(string[] args)
    {
        if (args.Length > 0)
        {
            Console.Error.WriteLine($"bench {Mode} takes no arguments.");
            return 2;
        }

        using var log = new GameLog { WriteToConsole = false };
        using var window = DesktopWindow.Open(new WindowOptions { VSync = false, FrameCap = 0 }, log);
        using var host = new GameHost(new HostServices { Log = log });
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Vehicle, GameplayBenchmark.LoadVehicle);
        host.Store.SetInt(ProgressKeys.Level, GameplayBenchmark.HeaviestLevel);
        host.Scenes.Load(SceneNames.MainMenu);
        for (var i = 0; i < MenuFrames; i++)
        {
            Step(host, window);
        }

        var first = TimedLoad(host, window);
        var second = TimedLoad(host, window);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{first:0.###} {second:0.###}"));
        return 0;
    }

    private static double TimedLoad(GameHost host, DesktopWindow window)
    {
        var start = Stopwatch.GetTimestamp();
        host.Scenes.Load(SceneNames.Gameplay);
        Step(host, window);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static void Step(GameHost host, DesktopWindow window)
    {
        window.BeginFrame(host);
        host.Frame(Frame);
        window.Draw(host);
    }
}
