using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Runtime.InteropServices;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// Every course in a real window with the autopilot driving, vsync off and no frame cap: per level the
/// frame time and where it goes (the game's own frame, submitting the 3D view, the interface, presenting),
/// the 3D view's draw calls, the frames per second with the usual 60 fps cap, and the ratio of a bare
/// raylib pass's frame time (the same meshes and draw calls, raylib's default shader, nothing else) to the
/// game's. Skipped, with the reason, where no display exists. <c>CHECKPOINT_RUSH_BENCH_FRAMES</c> sets the
/// frames measured per level (300 when unset); <c>CHECKPOINT_RUSH_BENCH_LEVELS</c> a comma list of levels.
/// </summary>
/// <remarks>
/// On a shared machine the wall-clock figures move with the load; the processor time of the whole process
/// per frame (all of its threads, software GL's included; Linux only) moves much less, so the ratio is
/// also given in processor time.
/// </remarks>
public sealed partial class WindowFrameBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int Warmup = 60;
    private const int MaxWarmup = 3600;


    public string Name => "window";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window: skipped: {problem}");
            return;
        }

        var frames = EnvInt("CHECKPOINT_RUSH_BENCH_FRAMES", 300);
        var levels = Levels();
        using var log = new GameLog { WriteToConsole = false };
        using var window = DesktopWindow.Open(new WindowOptions { VSync = false, FrameCap = 0, Antialiasing = Quality.Antialiasing }, log);
        using var host = new GameHost(new HostServices { Log = log });
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Vehicle, 1);

        var total = new double[frames];
        var game = new double[frames];
        var scene = new double[frames];
        var ui = new double[frames];
        var present = new double[frames];
        var calls = new double[frames];
        var bare = new double[frames];
        var cpu = new double[frames];
        var bareCpu = new double[frames];
        var loads = new List<double>();
        foreach (var level in levels)
        {
            host.Store.SetInt(ProgressKeys.Level, level);

            // The play scene built and its first frame drawn; the first load of the process compiles the code.
            var loadStart = Stopwatch.GetTimestamp();
            host.Scenes.Load(SceneNames.Gameplay);
            Step(host, window);
            loads.Add(Stopwatch.GetElapsedTime(loadStart).TotalMilliseconds);
            WarmUp(host, window);

            for (var i = 0; i < frames; i++)
            {
                var start = Stopwatch.GetTimestamp();
                var cpuStart = CpuMs();
                window.BeginFrame(host);
                var frameStart = Stopwatch.GetTimestamp();
                KeepPlaying(host);
                host.Frame(Frame);
                var frameEnd = Stopwatch.GetTimestamp();
                window.Draw(host);
                total[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                cpu[i] = CpuMs() - cpuStart;
                game[i] = Stopwatch.GetElapsedTime(frameStart, frameEnd).TotalMilliseconds;
                var t = window.LastFrame;
                scene[i] = t.Scene3D;
                ui[i] = t.Interface;
                present[i] = t.Present;
                calls[i] = window.SceneDrawCalls;

                // The bare pass draws the scene as the game just left it, frame by frame between the
                // game's, so both see the same meshes and the same load on the machine.
                var bareStart = Stopwatch.GetTimestamp();
                var bareCpuStart = CpuMs();
                window.DrawBaseline(host);
                bare[i] = Stopwatch.GetElapsedTime(bareStart).TotalMilliseconds;
                bareCpu[i] = CpuMs() - bareCpuStart;
            }

            var name = "window.level " + level.ToString(CultureInfo.InvariantCulture);
            var frame = report.Add(name + " frame", total, "ms");
            report.Add(name + " game", game, "ms");
            report.Add(name + " 3d submit", scene, "ms");
            report.Add(name + " ui", ui, "ms");
            report.Add(name + " end/swap", present, "ms");
            report.Add(name + " draw calls", calls, "calls");
            var bareRow = report.Add(name + " bare raylib frame", bare, "ms");
            report.Add(name + " ratio to bare", [bareRow.Median / frame.Median], "ratio");
            var cpuRow = report.Add(name + " cpu per frame", cpu, "ms");
            var bareCpuRow = report.Add(name + " bare raylib cpu per frame", bareCpu, "ms");
            report.Add(name + " cpu ratio to bare", [bareCpuRow.Median / cpuRow.Median], "ratio");
            var capped = CappedFrames(host, window, frames);
            report.Add(name + " fps capped at 60", [frames / (capped.Total / 1000)], "fps");
            report.Add(name + " capped frame", capped.Frames, "ms");
            report.Add(name + " capped frame p95", [Percentile(capped.Frames, 0.95)], "ms");
        }

        report.Add("window.gameplay first load", [loads[0]], "ms");
        if (loads.Count > 1)
        {
            report.Add("window.gameplay later loads", loads.GetRange(1, loads.Count - 1), "ms");
        }
    }

    /// <summary>
    /// <paramref name="frames"/> frames held to the game's usual 60 fps cap: the time from the end of each
    /// frame's presenting to the next one's (what a player sees as the frame time), and the whole span.
    /// </summary>
    private static (double[] Frames, double Total) CappedFrames(GameHost host, DesktopWindow window, int frames)
    {
        DesktopWindow.SetFrameCap(60);
        Step(host, window);
        var times = new double[frames];
        var start = Stopwatch.GetTimestamp();
        var last = start;
        for (var i = 0; i < frames; i++)
        {
            Step(host, window);
            var now = Stopwatch.GetTimestamp();
            times[i] = Stopwatch.GetElapsedTime(last, now).TotalMilliseconds;
            last = now;
        }

        var total = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        DesktopWindow.SetFrameCap(0);
        return (times, total);
    }

    /// <summary>The value below which <paramref name="fraction"/> of <paramref name="values"/> lie (nearest rank).</summary>
    internal static double Percentile(double[] values, double fraction)
    {
        var sorted = (double[])values.Clone();
        Array.Sort(sorted);
        return sorted[Math.Clamp((int)Math.Ceiling(fraction * sorted.Length) - 1, 0, sorted.Length - 1)];
    }

    /// <summary>
    /// Runs until the autopilot is driving (past the objective, an intro or a helicopter scene) and a little
    /// longer, so the measured frames are frames of the drive.
    /// </summary>
    private static void WarmUp(GameHost host, DesktopWindow window)
    {
        Vector3? start = null;
        for (var i = 0; i < MaxWarmup; i++)
        {
            Step(host, window);
            if (host.Scenes.FindWithTag(GameTags.Vehicle) is not { } vehicle)
            {
                continue;
            }

            start ??= vehicle.Position;
            if (Vector3.Distance(start.Value, vehicle.Position) > 3f)
            {
                break;
            }
        }

        for (var i = 0; i < Warmup; i++)
        {
            Step(host, window);
        }
    }

    private static void Step(GameHost host, DesktopWindow window)
    {
        window.BeginFrame(host);
        KeepPlaying(host);
        host.Frame(Frame);
        window.Draw(host);
    }

    // A run the autopilot finishes goes to the result screen; every measured frame is one of the course.
    private static void KeepPlaying(GameHost host)
    {
        if (host.Scenes.Current.Name != SceneNames.Gameplay && !host.Scenes.HasPendingLoad)
        {
            host.Scenes.Load(SceneNames.Gameplay);
        }
    }

    /// <summary>Processor time of the whole process so far, in milliseconds; NaN where it cannot be read.</summary>
    private static double CpuMs()
    {
        if (!OperatingSystem.IsLinux())
        {
            return double.NaN;
        }

        return ClockGetTime(ProcessCpuClock, out var t) == 0 ? (t.Seconds * 1000.0) + (t.Nanoseconds / 1e6) : double.NaN;
    }

    private const int ProcessCpuClock = 2;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);

    private static int EnvInt(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;

    private static List<int> Levels()
    {
        var levels = new List<int>();
        foreach (var part in (Environment.GetEnvironmentVariable("CHECKPOINT_RUSH_BENCH_LEVELS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (int.TryParse(part, NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) && l is >= 1 and <= 10)
            {
                levels.Add(l);
            }
        }

        if (levels.Count == 0)
        {
            for (var l = 1; l <= 10; l++)
            {
                levels.Add(l);
            }
        }

        return levels;
    }

    /// <summary>The quality the benchmark draws at: edges smoothed, as the window opens by default, unless <c>CHECKPOINT_RUSH_BENCH_AA=0</c>.</summary>
    private static class Quality
    {
        public static bool Antialiasing => Environment.GetEnvironmentVariable("CHECKPOINT_RUSH_BENCH_AA") != "0";
    }
}

/// <summary>
/// The live heap in a real window after 1, 10 and 50 loads of the play scene, each load driven and drawn
/// for a second, collected fully before reading. A heap that keeps growing means unloaded scenes are kept
/// alive somewhere. Skipped, with the reason, where no display exists.
/// </summary>
public sealed class WindowHeapBenchmark : IBenchmark
{
    private const float Frame = 1f / 60f;
    private const int FramesPerLoad = 60;

    public string Name => "window.heap";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window.heap: skipped: {problem}");
            return;
        }

        using var log = new GameLog { WriteToConsole = false };
        using var window = DesktopWindow.Open(new WindowOptions { VSync = false, FrameCap = 0 }, log);
        using var host = new GameHost(new HostServices { Log = log });
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Vehicle, 1);
        var loads = 0;
        foreach (var mark in new[] { 1, 10, 50 })
        {
            while (loads < mark)
            {
                // Round the courses, so every load builds a different scene.
                host.Store.SetInt(ProgressKeys.Level, (loads % 10) + 1);
                host.Scenes.Load(SceneNames.Gameplay);
                for (var i = 0; i < FramesPerLoad; i++)
                {
                    window.BeginFrame(host);
                    host.Frame(Frame);
                    window.Draw(host);
                }

                loads++;
            }

            report.Add($"window.heap after {mark} loads", [LiveHeapMiB()], "MiB");
        }
    }

    private static double LiveHeapMiB()
    {
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        GC.WaitForPendingFinalizers();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
        return GC.GetTotalMemory(forceFullCollection: true) / (1024.0 * 1024.0);
    }
}
