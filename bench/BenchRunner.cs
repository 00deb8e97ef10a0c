using System.Diagnostics;
using System.Globalization;
using System.Runtime;
using System.Text.Json;

namespace CheckpointRush.Bench;

/// <summary>A benchmark of the game's own: found by reflection, run in Release, reporting rows.</summary>
public interface IBenchmark
{
    /// <summary>Short name; <c>--filter</c> matches it as a substring, or this one alone when it is the whole name.</summary>
    string Name { get; }

    /// <summary>Runs and reports rows through <paramref name="report"/>.</summary>
    void Run(BenchReport report);
}

/// <summary>One reported figure: median, min and max over the samples, in a unit.</summary>
public sealed record BenchRow(string Name, double Median, double Min, double Max, string Unit);

/// <summary>Collects rows and measures samples.</summary>
public sealed class BenchReport
{
    /// <summary>Shortest warm-up round: long enough for the runtime's background compiler to finish a method.</summary>
    private const double RoundSeconds = 0.25;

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
    /// Times <paramref name="action"/> once per sample after <see cref="WarmUp"/> (at least
    /// <paramref name="warmup"/> calls), and counts the bytes it allocates on this thread. Reports "NAME"
    /// in µs and "NAME alloc" in bytes per call. Where the calls move the game on (frames of a scene that
    /// plays out), <paramref name="restart"/> brings it back, after the warm-up, to where the samples begin.
    /// </summary>
    public (BenchRow Time, BenchRow Alloc) Measure(string name, Action action, int warmup = 60, int samples = 600, Action? restart = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        WarmUp(action, warmup);
        restart?.Invoke();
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

    /// <summary>
    /// Calls <paramref name="action"/> until the runtime has finished compiling it: in rounds of at least
    /// a quarter of a second, until two rounds in a row compiled no method (tiered compilation has
    /// re-compiled the hot code and stopped) and their median call time no longer falls, and for at least
    /// <paramref name="minCalls"/> calls and <paramref name="minSeconds"/> seconds. Gives up after
    /// <paramref name="maxSeconds"/>; returns how many calls it made.
    /// </summary>
    public static int WarmUp(Action action, int minCalls = 60, double minSeconds = 1.5, double maxSeconds = 20)
    {
        ArgumentNullException.ThrowIfNull(action);
        var clock = Stopwatch.StartNew();
        var calls = 0;
        var settled = 0;
        var best = double.MaxValue;
        var times = new List<double>(4096);
        while (true)
        {
            var compiledBefore = JitInfo.GetCompiledMethodCount();
            var round = Stopwatch.StartNew();
            times.Clear();
            while (round.Elapsed.TotalSeconds < RoundSeconds || times.Count < 3)
            {
                var start = Stopwatch.GetTimestamp();
                action();
                times.Add((Stopwatch.GetTimestamp() - start) * 1_000_000.0 / Stopwatch.Frequency);
            }

            calls += times.Count;
            times.Sort();
            var median = times[times.Count / 2];
            var quiet = JitInfo.GetCompiledMethodCount() == compiledBefore;
            var falling = median < best * 0.97;
            best = Math.Min(best, median);
            settled = quiet && !falling ? settled + 1 : 0;
            var elapsed = clock.Elapsed.TotalSeconds;
            if ((settled >= 2 && calls >= minCalls && elapsed >= minSeconds) || elapsed >= maxSeconds)
            {
                return calls;
            }
        }
    }

    /// <summary>One row as printed.</summary>
    public static string Format(BenchRow r) => string.Create(
        CultureInfo.InvariantCulture,
        $"{r.Name,-48} {r.Median,12:0.###} {r.Min,12:0.###} {r.Max,12:0.###}  {r.Unit}");
}

/// <summary>
/// The command line of the benchmarks: <c>[--filter NAME] [--json FILE]</c> runs the benchmarks; a first
/// word naming one of <see cref="Modes"/> runs that mode with the rest of the arguments instead.
/// </summary>
public static class BenchRunner
{
    private const string Usage = "Usage: bench [--filter NAME] [--json FILE] | bench MODE [ARGS] (modes: {0})";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The other things the bench program does, by first argument; each gets the arguments after it.</summary>
    private static readonly Dictionary<string, Func<string[], int>> Modes = new(StringComparer.Ordinal)
    {
        [ColdStartBenchmark.Mode] = ColdStartBenchmark.RunInThisProcess,
        [GameplayBenchmark.WarmLoadMode] = GameplayBenchmark.WarmLoadInThisProcess,
        [WindowStartupBenchmark.BareMode] = WindowStartupBenchmark.RunBareInThisProcess,
        [WindowFirstLoadBenchmark.Mode] = WindowFirstLoadBenchmark.RunInThisProcess,
        [ProveCommand.Mode] = ProveCommand.Prove,
        [ProveCommand.CellMode] = ProveCommand.Cell,
    };

    public static int Main(string[] args)
    {
        if (args.Length > 0 && Modes.TryGetValue(args[0], out var mode))
        {
            return mode(args[1..]);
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
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". " + string.Format(CultureInfo.InvariantCulture, Usage, string.Join(", ", Modes.Keys)));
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

        // A filter that names one benchmark exactly runs that one alone ("window" without "window.heap").
        if (benchmarks.Find(b => string.Equals(b.Name, filter, StringComparison.OrdinalIgnoreCase)) is { } exact)
        {
            benchmarks = [exact];
        }

        if (benchmarks.Count == 0)
        {
            Console.Error.WriteLine($"No benchmark matches \"{filter}\".");
            return 2;
        }

        var report = new BenchReport();
        PrintMachineLoad("before");
        Console.WriteLine($"{"name",-48} {"median",12} {"min",12} {"max",12}  unit");
        foreach (var b in benchmarks)
        {
            b.Run(report);
        }

        PrintMachineLoad("after");

        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(report.Rows, JsonOptions));
        }

        return 0;
    }

    /// <summary>
    /// Prints the cores and, where the system tells it, the load average: rows timed on a machine busy with
    /// other work, the multi-threaded ones above all, read slower and vary from run to run.
    /// </summary>
    private static void PrintMachineLoad(string when)
    {
        var load = "";
        try
        {
            if (File.Exists("/proc/loadavg"))
            {
                load = ", load average " + File.ReadAllText("/proc/loadavg").Split(' ')[0];
            }
        }
        catch (IOException)
        {
        }

        Console.WriteLine($"# {when}: {Environment.ProcessorCount} cores{load}");
    }

    /// <summary>
    /// Starts this bench program again as a fresh process with <paramref name="args"/> and returns what it
    /// printed; fails with its error output when it does not exit 0.
    /// </summary>
    public static string RunFreshProcess(params string[] args)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };

        // Run through "dotnet bench.dll" the assembly is the first argument; through the app host it is not.
        var host = Path.GetFileName(Environment.ProcessPath!);
        if (host.Equals("dotnet", StringComparison.OrdinalIgnoreCase) || host.Equals("dotnet.exe", StringComparison.OrdinalIgnoreCase))
        {
            start.ArgumentList.Add(typeof(BenchRunner).Assembly.Location);
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        if (process.ExitCode != 0)
        {
            throw new InvalidOperationException($"bench {string.Join(' ', args)} exited {process.ExitCode}: {error.Result}");
        }

        return output.Result;
    }
}
