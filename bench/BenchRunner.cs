using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CheckpointRush.Bench;

/// <summary>A benchmark of the game's own: found by reflection, run in Release, reporting rows.</summary>
public interface IBenchmark
{
    /// <summary>Short name; <c>--filter</c> matches it as a substring.</summary>
    string Name { get; }

    /// <summary>Runs and reports rows through <paramref name="report"/>.</summary>
    void Run(BenchReport report);
}

/// <summary>One reported figure: median, min and max over the samples, in a unit.</summary>
public sealed record BenchRow(string Name, double Median, double Min, double Max, string Unit);

/// <summary>Collects rows and measures samples.</summary>
public sealed class BenchReport
{
    private readonly List<BenchRow> _rows = [];

    /// <summary>Rows so far.</summary>
    public IReadOnlyList<BenchRow> Rows => _rows;

    /// <summary>Adds a row from samples.</summary>
    public BenchRow Add(string name, IReadOnlyList<double> samples, string unit)
    {
        var sorted = samples.Order().ToArray();
        var median = sorted.Length == 0 ? double.NaN : sorted.Length % 2 == 1
            ? sorted[sorted.Length / 2]
            : (sorted[(sorted.Length / 2) - 1] + sorted[sorted.Length / 2]) / 2;
        var row = new BenchRow(name, median, sorted.FirstOrDefault(double.NaN), sorted.LastOrDefault(double.NaN), unit);
        _rows.Add(row);
        Console.WriteLine(Format(row));
        return row;
    }

    /// <summary>
    /// Times <paramref name="action"/> once per sample after a warm-up, and counts the bytes it allocates on
    /// this thread. Reports "NAME" in µs and "NAME alloc" in bytes per call.
    /// </summary>
    public (BenchRow Time, BenchRow Alloc) Measure(string name, Action action, int warmup = 60, int samples = 600)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (var i = 0; i < warmup; i++)
        {
            action();
        }

        var times = new double[samples];
        var allocs = new double[samples];
        for (var i = 0; i < samples; i++)
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            var start = Stopwatch.GetTimestamp();
            action();
            var ticks = Stopwatch.GetTimestamp() - start;
            allocs[i] = GC.GetAllocatedBytesForCurrentThread() - before;
            times[i] = ticks * 1_000_000.0 / Stopwatch.Frequency;
        }

        return (Add(name, times, "us"), Add(name + " alloc", allocs, "bytes"));
    }

    /// <summary>One row as printed.</summary>
    public static string Format(BenchRow r) => string.Create(
        CultureInfo.InvariantCulture,
        $"{r.Name,-48} {r.Median,12:0.###} {r.Min,12:0.###} {r.Max,12:0.###}  {r.Unit}");
}

/// <summary>The command line of the benchmarks: <c>[--filter NAME] [--json FILE]</c>.</summary>
public static class BenchRunner
{
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] is "prove" or "prove-cell")
        {
            return ProveCommand.Run(args);
        }

        string? filter = null;
        string? json = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--filter" when i + 1 < args.Length:
                    filter = args[++i];
                    break;
                case "--json" when i + 1 < args.Length:
                    json = args[++i];
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: bench [--filter NAME] [--json FILE]");
                    return 2;
            }
        }

#if DEBUG
        Console.Error.WriteLine("Warning: built in Debug; run with -c Release for real figures.");
#endif
        var benchmarks = typeof(BenchRunner).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsClass: true, IsAbstract: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .Where(b => filter is null || b.Name.Contains(filter, StringComparison.OrdinalIgnoreCase))
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        if (benchmarks.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark matches \"{filter}\".");
            return 2;
        }

        var report = new BenchReport();
        Console.WriteLine($"{"name",-48} {"median",12} {"min",12} {"max",12}  unit");
        foreach (var b in benchmarks)
        {
            b.Run(report);
        }

        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(report.Rows, JsonOptions));
        }

        return 0;
    }
}
