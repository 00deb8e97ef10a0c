using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Bench;

/// <summary>
/// The quick retry as a player meets it: a real window held to the game's usual 60 fps, a drive on the
/// longest course, and F5 pressed through the X server (xdotool) as a keyboard presses it. Timed from the
/// key event (the moment xdotool has handed the press to the server and exited) to the end of drawing the
/// new run's first frame, 12 presses after 2 warm-ups; and how many frames of the old run were drawn in
/// between. Linux with xdotool only; skipped, with the reason, otherwise or where no display exists.
/// </summary>
public sealed class WindowRetryBenchmark : IBenchmark
{
    private const int Warmups = 2;
    private const int Presses = 12;

    public string Name => "window.retry";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window.retry: skipped: {problem}");
            return;
        }

        if (!OperatingSystem.IsLinux() || !Xdotool("version"))
        {
            Console.WriteLine("window.retry: skipped: the key is pressed through xdotool on an X display (Linux with xdotool).");
            return;
        }

        using var log = new GameLog { WriteToConsole = false };
        using var window = DesktopWindow.Open(new WindowOptions { VSync = false, FrameCap = 60, Antialiasing = true }, log);
        using var host = new GameHost(new HostServices { Log = log });
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Level, 10);
        host.Store.SetInt(ProgressKeys.Vehicle, 5);
        host.Scenes.Load(SceneNames.Gameplay);
        Step(host, window);
        if (!Xdotool("search", "--sync", "--onlyvisible", "--name", "Checkpoint Rush", "windowfocus", "--sync"))
        {
            Console.WriteLine("window.retry: skipped: xdotool could not give the window the keyboard focus.");
            return;
        }

        var latency = new List<double>();
        var oldFrames = new List<double>();
        for (var press = 0; press < Warmups + Presses; press++)
        {
            host.Scenes.FindComponent<HudCameraScript>()!.ok();
            for (var i = 0; i < 60; i++)
            {
                Step(host, window);
            }

            var old = host.Scenes.FindComponent<HudCameraScript>();
            long keyAt = 0;
            var sender = new Thread(() =>
            {
                Xdotool("keydown", "F5");
                Volatile.Write(ref keyAt, Stopwatch.GetTimestamp());
            });
            sender.Start();
            var drawnAfterKey = 0;
            var guard = 0;
            while (true)
            {
                Step(host, window);
                var now = Stopwatch.GetTimestamp();
                var stamped = Volatile.Read(ref keyAt);
                if (!ReferenceEquals(host.Scenes.FindComponent<HudCameraScript>(), old))
                {
                    sender.Join();
                    stamped = Volatile.Read(ref keyAt);
                    if (press >= Warmups)
                    {
                        latency.Add(Stopwatch.GetElapsedTime(stamped, now).TotalMilliseconds);
                        oldFrames.Add(drawnAfterKey);
                    }

                    break;
                }

                if (stamped != 0)
                {
                    drawnAfterKey++;
                }

                if (++guard > 600)
                {
                    Xdotool("keyup", "F5");
                    throw new InvalidOperationException("window.retry: F5 did not start a new run within 10 s.");
                }
            }

            Xdotool("keyup", "F5");
            Step(host, window);
        }

        report.Add("window.retry key to new run's first frame level 10", latency, "ms");
        report.Add("window.retry old-run frames drawn after the key", oldFrames, "frames");
    }

    // One frame as the game's loop runs it in a window: input, the frame, the drawing (held to the cap).
    private static void Step(GameHost host, DesktopWindow window)
    {
        window.BeginFrame(host);
        window.HandleWindowKeys(host);
        host.Frame(GameHost.DefaultFrameSeconds);
        window.Draw(host);
    }

    private static bool Xdotool(params string[] args)
    {
        try
        {
            var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                start.ArgumentList.Add(a);
            }

            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            _ = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(20_000))
            {
                process.Kill();
                return false;
            }

            return process.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }
}
