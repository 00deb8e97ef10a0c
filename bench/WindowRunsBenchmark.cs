using System.Diagnostics;
using System.Globalization;
using System.Text;
using CheckpointRush.Engine.Raylib.Platform;

namespace CheckpointRush.Bench;

/// <summary>
/// The memory of a windowed session of full runs, as a player's copy of the game holds it: the program
/// itself plays level 1 again and again (the clock runs out, the result screen's Restart, the next run),
/// and the process's resident memory is read as each result screen comes up, with no collection forced
/// from outside. The figures are the memory at runs 3, 10 and the last, and its growth per run between
/// run 3 and the last. Linux only (the memory is read from /proc); skipped, with the reason, where no
/// display exists. <c>CHECKPOINT_RUSH_BENCH_RUNS</c> sets the runs (20 when unset; about 15 s each).
/// </summary>
public sealed class WindowRunsBenchmark : IBenchmark
{
    private const string ResultLoaded = "Scene \"Game Over\" loaded.";

    public string Name => "window.runs";

    public void Run(BenchReport report)
    {
        ArgumentNullException.ThrowIfNull(report);
        if (!OperatingSystem.IsLinux())
        {
            Console.WriteLine("window.runs: skipped: the resident memory is read from /proc (Linux only).");
            return;
        }

        if (DisplayCheck.Problem() is { } problem)
        {
            Console.WriteLine($"window.runs: skipped: {problem}");
            return;
        }

        var runs = Math.Max(4, int.TryParse(Environment.GetEnvironmentVariable("CHECKPOINT_RUSH_BENCH_RUNS"), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 20);
        var folder = Path.Combine(Path.GetTempPath(), "cr-bench-runs-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        try
        {
            // Enter every two seconds: "Let's go!" on the objective, Restart on the result screen; the
            // run itself waits for its clock to run out.
            var script = Path.Combine(folder, "enter.txt");
            var lines = new StringBuilder();
            for (var frame = 120; frame < runs * 1500; frame += 120)
            {
                lines.Append(frame.ToString(CultureInfo.InvariantCulture)).Append(" key Enter\n");
            }

            File.WriteAllText(script, lines.ToString());
            var program = Path.Combine(AppContext.BaseDirectory, "checkpoint-rush");
            var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "--data-dir", Path.Combine(folder, "data"), "--quickstart", "1", "--ads", "off", "--fixed-dt", "0.0166667", "--frames", (runs * 1500).ToString(CultureInfo.InvariantCulture), "--input-script", script })
            {
                start.ArgumentList.Add(a);
            }

            var rss = new List<double>();
            using var process = Process.Start(start)!;
            _ = process.StandardError.ReadToEndAsync();
            while (rss.Count < runs && process.StandardOutput.ReadLine() is { } line)
            {
                if (line.Contains(ResultLoaded, StringComparison.Ordinal))
                {
                    rss.Add(ResidentMiB(process.Id));
                }
            }

            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
            }

            process.WaitForExit();
            if (rss.Count < 4)
            {
                throw new InvalidOperationException($"window.runs: only {rss.Count} runs reached the result screen.");
            }

            report.Add("window.runs resident memory at run 3", [rss[2]], "MiB");
            report.Add("window.runs resident memory at run 10", [rss[Math.Min(9, rss.Count - 1)]], "MiB");
            report.Add($"window.runs resident memory at run {rss.Count}", [rss[^1]], "MiB");
            report.Add($"window.runs growth per run (runs 3 to {rss.Count})", [(rss[^1] - rss[2]) * 1024 / (rss.Count - 3)], "KiB");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double ResidentMiB(int pid)
    {
        foreach (var line in File.ReadLines($"/proc/{pid}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
            {
                return double.Parse(line.AsSpan(6).Trim().TrimEnd("kB").Trim(), CultureInfo.InvariantCulture) / 1024;
            }
        }

        return double.NaN;
    }
}
