/*
 * Proves which courses the autopilot can finish by running the bench program again as a child
 * process for each combination. Prove parses the filters, lists the jobs and hands them to RunAll,
 * which starts a child in cell mode per job; the child enters Cell, drives the course through
 * RunCell and prints its result as JSON. RunAll reads that line back into a ProveCell, or builds a
 * failed one when no such line came, so there is one cell per job. Format then turns the cells
 * into the printed tables. RunAll and Cell share a contract, the argument order and a result on
 * one line starting with a brace, so change both together.
 */
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Text;
using System.Text.Json;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Bench;

/// <summary>How one autopilot run of one level with one vehicle at one frame time ended, and how long it took.</summary>
public sealed record ProveCell : CourseRun
{
    /// <summary>
    /// Needed beside the other constructor: Broken fills a cell through an object initializer, and
    /// the JSON reader creates the cell with this one before it sets the properties.
    /// </summary>
    public ProveCell()
    {
    }

    /// <summary>
    /// The base record's copy constructor takes over the values of the finished run. The attribute
    /// tells the compiler that the required members are set, so RunCell needs no initializer.
    /// </summary>
    [SetsRequiredMembers]
    public ProveCell(CourseRun run, double seconds)
        : base(run) => Seconds = seconds;

    /// <summary>Real seconds the run took to simulate.</summary>
    public double Seconds { get; init; }
}

/// <summary>
/// The proof matrix: every level with every vehicle at 1/30, 1/60 and 1/120 s frames, driven by the
/// autopilot headless, one run per process (the play scene's display and score counter are process-wide),
/// as many at a time as there are cores. Prints one row per run and a summary per level.
/// </summary>
public static class ProveCommand
{
    /// <summary>
    /// Frames per second, in the order of the summary's "1/30 1/60 1/120" headings. Those headings
    /// are fixed text, so a change here needs one there too.
    /// </summary>
    private static readonly int[] Rates = [30, 60, 120];
    /// <summary>
    /// For the file of --json only. A cell prints itself with the default options instead, because
    /// indented JSON would spread over several lines and RunAll reads a single one.
    /// </summary>
    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>The driver that steers like a gamepad: the autopilot's values reach the controls at once.</summary>
    public const string Expert = CourseProof.Expert;

    /// <summary>The driver that plays like a person at the keyboard.</summary>
    public const string Keyboard = CourseProof.Keyboard;

    /// <summary>
    /// The order matters to Format: the expert's columns come first and end with the separator, and
    /// the keyboard player's follow with two extra columns.
    /// </summary>
    private static readonly string[] Drivers = [Expert, Keyboard];

    /// <summary>The bench's first argument for the matrix.</summary>
    public const string Mode = "prove";

    /// <summary>The bench's first argument for one run of it, in a process of its own.</summary>
    public const string CellMode = "prove-cell";

    /// <summary>One run: <c>LEVEL VEHICLE HZ [--keyboard] [--trace]</c>; prints it as one JSON line.</summary>
    public static int Cell(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        var keyboard = args.Contains("--keyboard");
        var snow = args.Contains("--snow");
        // The two switches may stand anywhere, so they are taken out before the rest is read by
        // position. "3 --snow 2 60" becomes level 3, vehicle 2, 60 Hz.
        args = [.. args.Where(a => a is not ("--keyboard" or "--snow"))];

        // The length is tested first, so the indexing after it stays in range. The level and
        // vehicle count from 1, and a fourth argument is accepted only when it is --trace.
        if (args.Length is not (3 or 4)
            || !int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level) || level < 1 || level > GameContent.Shipped.Levels.Count
            || !int.TryParse(args[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var vehicle) || vehicle < 1 || vehicle > GameContent.Shipped.Vehicles.Count
            || !int.TryParse(args[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var hz) || hz < 1
            || (args.Length == 4 && args[3] != "--trace"))
        {
            Console.Error.WriteLine($"Usage: bench {CellMode} LEVEL(1-{GameContent.Shipped.Levels.Count}) VEHICLE(1-{GameContent.Shipped.Vehicles.Count}) HZ [--keyboard] [--snow] [--trace]");
            return 2;
        }

        // The trace goes to the same output as the result, but it is written during the run, so
        // the JSON line still comes last.
        var cell = RunCell(level, vehicle, hz, args.Length == 4 ? Console.Out : null, keyboard ? Keyboard : Expert, snow);
        Console.WriteLine(JsonSerializer.Serialize(cell));
        return 0;
    }

    /// <summary>The matrix: <c>[--json FILE] [--level N] [--vehicle N]</c>.</summary>
    public static int Prove(string[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? json = null;
        int? onlyLevel = null, onlyVehicle = null;
        var snow = false;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--snow":
                    snow = true;
                    break;
                // Without a value after it, the switch fails this guard and ends in the default
                // case as an unknown argument. The same holds for --level and --vehicle.
                case "--json" when i + 1 < args.Length:
                    json = args[++i];
                    break;
                case "--level" or "--vehicle" when i + 1 < args.Length:
                    var max = args[i] == "--level" ? GameContent.Shipped.Levels.Count : GameContent.Shipped.Vehicles.Count;
                    if (!int.TryParse(args[i + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1 || n > max)
                    {
                        Console.Error.WriteLine($"{args[i]} takes a number from 1 to {max}, not \"{args[i + 1]}\".");
                        return 2;
                    }

                    if (args[i] == "--level")
                    {
                        onlyLevel = n;
                    }
                    else
                    {
                        onlyVehicle = n;
                    }

                    // Skips the value just read. It has to come last, since the code above still
                    // looks at args[i] to tell the two switches apart.
                    i++;
                    break;
                default:
                    Console.Error.WriteLine($"Unknown argument \"{args[i]}\". Usage: bench prove [--json FILE] [--level 1-10] [--vehicle 1-5] [--snow]");
                    return 2;
            }
        }

        var jobs = new List<(int Level, int Vehicle, int Hz, string Driver)>();
        for (var level = 1; level <= GameContent.Shipped.Levels.Count; level++)
        {
            for (var vehicle = 1; vehicle <= GameContent.Shipped.Vehicles.Count; vehicle++)
            {
                // A filter that was not given is null and falls back to the loop's own number,
                // which then always matches. With --level 3 alone, level 3 passes with every
                // vehicle and the other levels are skipped.
                if ((onlyLevel ?? level) != level || (onlyVehicle ?? vehicle) != vehicle)
                {
                    continue;
                }

                foreach (var hz in Rates)
                {
                    foreach (var driver in Drivers)
                    {
                        jobs.Add((level, vehicle, hz, driver));
                    }
                }
            }
        }

        var clock = Stopwatch.StartNew();
        var cells = RunAll(jobs, snow);
        var text = Format(cells, clock.Elapsed.TotalSeconds);
        Console.Write(text);
        if (json is not null)
        {
            File.WriteAllText(json, JsonSerializer.Serialize(cells, JsonOptions));
        }

        // Reached whatever the runs' results were: a run that failed shows in the table and the
        // JSON, not in the exit code.
        return 0;
    }

    /// <summary>
    /// Returns the cells in the order of the jobs, whichever process ends first: each worker writes
    /// only the slot of its own index, so the array needs no lock.
    /// </summary>
    private static List<ProveCell> RunAll(List<(int Level, int Vehicle, int Hz, string Driver)> jobs, bool snow)
    {
        var results = new ProveCell?[jobs.Count];
        var (exe, prefix) = SelfCommand();
        Parallel.For(0, jobs.Count, new ParallelOptions { MaxDegreeOfParallelism = Environment.ProcessorCount }, i =>
        {
            var (level, vehicle, hz, driver) = jobs[i];
            var start = new ProcessStartInfo(exe)
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            foreach (var a in prefix)
            {
                start.ArgumentList.Add(a);
            }

            start.ArgumentList.Add(CellMode);
            start.ArgumentList.Add(level.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(vehicle.ToString(CultureInfo.InvariantCulture));
            start.ArgumentList.Add(hz.ToString(CultureInfo.InvariantCulture));
            if (driver == Keyboard)
            {
                start.ArgumentList.Add("--keyboard");
            }

            if (snow)
            {
                start.ArgumentList.Add("--snow");
            }

            using var process = Process.Start(start)!;
            // Standard error is drained in the background while standard output is read to its
            // end. Reading one after the other could hang, with the child blocked on a full pipe
            // and this side waiting for the other one.
            var errors = process.StandardError.ReadToEndAsync();
            var output = process.StandardOutput.ReadToEnd();
            process.WaitForExit();
            // Takes the last line that starts with a brace, so other text printed before the
            // result does no harm.
            var line = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault(l => l.StartsWith('{'));
            // The missing line decides that a run failed, not the exit code, which only goes into
            // the cause together with the first line of the error output.
            results[i] = line is null
                ? Broken(level, vehicle, hz, driver, $"run failed (exit {process.ExitCode}): {FirstLine(errors.Result)}")
                : JsonSerializer.Deserialize<ProveCell>(line);
        });

        // No slot is null here: a failed run has its own cell, and JSON that starts with a brace
        // never reads as null.
        return [.. results.Select(r => r!)];
    }

    /// <summary>
    /// How to start this program again. Under the dotnet host the process path is dotnet itself, so
    /// the assembly's path must come first among the arguments; a program with its own executable
    /// needs no prefix.
    /// </summary>
    private static (string Exe, string[] Prefix) SelfCommand()
    {
        var exe = Environment.ProcessPath ?? "dotnet";
        var name = Path.GetFileNameWithoutExtension(exe);
        return name.Equals("dotnet", StringComparison.OrdinalIgnoreCase)
            ? (exe, [typeof(ProveCommand).Assembly.Location])
            : (exe, []);
    }

    private static string FirstLine(string text) => text.Split('\n', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault("")?.Trim() ?? "";

    /// <summary>
    /// Stands in the matrix for a run that gave no result. Finished is false, so it counts against
    /// the level and the vehicle in every summary, and the zero for Required makes Format show a
    /// ratio of 1.
    /// </summary>
    private static ProveCell Broken(int level, int vehicle, int hz, string driver, string cause) => new()
    {
        Driver = driver,
        Level = level,
        Vehicle = vehicle,
        Hz = hz,
        Result = "none",
        Finished = false,
        SecondsLeft = 0,
        Slack = 0,
        Score = 0,
        Required = 0,
        LowestClock = 0,
        Cause = cause,
        PutBacks = 0,
    };

    /// <summary>One run of <paramref name="level"/> with <paramref name="vehicle"/> at <paramref name="hz"/> frames a second by <paramref name="driver"/>.</summary>
    /// <remarks>With <paramref name="trace"/> it writes what the autopilot sees and does twice a second.</remarks>
    /// <remarks>With <paramref name="snow"/> the run is in the snow mode, the autopilot put into its scene once it has loaded.</remarks>
    public static ProveCell RunCell(int level, int vehicle, int hz, TextWriter? trace = null, string driver = Expert, bool snow = false)
    {
        // Times the whole call of CourseProof.Run, but not the start of the process around it.
        var clock = Stopwatch.StartNew();
        var run = CourseProof.Run(GameContent.Shipped, level, vehicle, hz, driver, snow, trace);
        return new ProveCell(run, clock.Elapsed.TotalSeconds);
    }

    /// <summary>The matrix as printed: one row per run, then per level what the runs prove for each driver.</summary>
    public static string Format(IReadOnlyList<ProveCell> cells, double seconds)
    {
        ArgumentNullException.ThrowIfNull(cells);
        var c = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        // The score heading is 12 wide because it covers two columns of the rows: score/required
        // in 7, a space, and their ratio in 4.
        sb.AppendLine(c, $"{"level",5} {"vehicle",-10} {"driver",-8} {"frame",6} {"result",-14} {"slack",6} {"score",12} {"lowest",6} {"resets",6}  cause");
        foreach (var cell in cells.OrderBy(x => x.Level).ThenBy(x => x.Vehicle).ThenBy(x => x.Hz).ThenBy(x => x.Driver, StringComparer.Ordinal))
        {
            // The cast keeps the fraction: 300 of 200 required gives 1.50. With nothing required
            // the ratio is 1 rather than a division by zero.
            var ratio = cell.Required > 0 ? (double)cell.Score / cell.Required : 1;
            sb.AppendLine(c, $"{cell.Level,5} {VehicleName(cell.Vehicle),-10} {cell.Driver,-8} {"1/" + cell.Hz,6} {cell.Result,-14} {(cell.Finished ? cell.Slack.ToString("0%", c) : "-"),6} {cell.Score + "/" + cell.Required,7} {ratio,4:0.00} {cell.LowestClock,6:0.0} {cell.PutBacks,6}  {cell.Cause}");
        }

        sb.AppendLine();
        sb.AppendLine(c, $"{"",5} {"expert (gamepad-like)",-40} | keyboard player");
        sb.AppendLine(c, $"{"level",5} {"finished 1/30 1/60 1/120",-24} {"bicycle",-7} {"median",6} | {"finished 1/30 1/60 1/120",-24} {"bicycle",-7} {"median",6} {"vehicles",8} {"lowest slack",12}");
        foreach (var level in cells.Select(x => x.Level).Distinct().Order())
        {
            sb.Append(c, $"{level,5} ");
            foreach (var driver in Drivers)
            {
                var mine = cells.Where(x => x.Level == level && x.Driver == driver).ToList();
                // Finished runs per frame time: "5 4 3" means five vehicles finished at 1/30 s,
                // four at 1/60 and three at 1/120.
                var perRate = string.Join(" ", Rates.Select(r => mine.Count(x => x.Hz == r && x.Finished).ToString(c)));
                var bicycle = mine.Where(x => x.Vehicle == 1).ToList();
                var bike = bicycle.Count == 0 ? "-" : $"{bicycle.Count(x => x.Finished)}/{bicycle.Count}";
                // Only finished runs count towards the slack. If there are none, Median gives NaN,
                // which is printed as a dash.
                var median = Median(mine.Where(x => x.Finished).Select(x => (double)x.Slack));
                sb.Append(c, $"{perRate,-24} {bike,-7} {(double.IsNaN(median) ? "-" : median.ToString("0%", c)),6}");
                if (driver == Expert)
                {
                    sb.Append(" | ");
                }
                else
                {
                    // A vehicle counts as finishing the level when it finishes at every frame time.
                    var vehicles = mine.Select(x => x.Vehicle).Distinct().Count(v => mine.Where(x => x.Vehicle == v).All(x => x.Finished));
                    // Min throws on an empty sequence of floats, so NaN takes its place when no
                    // run finished and becomes a dash below.
                    var lowest = mine.Where(x => x.Finished).Select(x => x.Slack).DefaultIfEmpty(float.NaN).Min();
                    sb.Append(c, $" {vehicles,8} {(float.IsNaN(lowest) ? "-" : lowest.ToString("0%", c)),12}");
                }
            }

            sb.AppendLine();
        }

        sb.AppendLine();
        sb.AppendLine(c, $"levels finished at every frame time, by vehicle and driver:");
        foreach (var vehicle in cells.Select(x => x.Vehicle).Distinct().Order())
        {
            sb.Append(c, $"  {VehicleName(vehicle),-10}");
            foreach (var driver in Drivers)
            {
                var mine = cells.Where(x => x.Vehicle == vehicle && x.Driver == driver).ToList();
                // A level counts when none of this vehicle's runs on it failed. The levels come
                // from the same runs, so All never passes on an empty group.
                var levels = mine.Select(x => x.Level).Distinct().Count(l => mine.Where(x => x.Level == l).All(x => x.Finished));
                sb.Append(c, $" {driver} {levels,2}");
            }

            sb.AppendLine();
        }

        sb.AppendLine();
        // With 10 levels, 5 vehicles, 3 frame times and 2 drivers the full matrix has 300 cells. A
        // filter leaves fewer, and then no verdict is given.
        var whole = cells.Count == GameContent.Shipped.Levels.Count * GameContent.Shipped.Vehicles.Count * Rates.Length * Drivers.Length;
        foreach (var driver in Drivers)
        {
            var mine = cells.Where(x => x.Driver == driver).ToList();
            // Counted for each frame time on its own, so the three vehicles may differ from one
            // frame time to the next. A single level and frame time with two finishers turns the
            // verdict to no.
            var threeAll = cells.Select(x => x.Level).Distinct().All(l => Rates.All(r => mine.Count(x => x.Level == l && x.Hz == r && x.Finished) >= 3));
            var verdict = whole ? (threeAll ? "yes" : "no") : "not judged on a part of the matrix";
            sb.AppendLine(c, $"{driver}: {mine.Count(x => x.Finished)} of {mine.Count} runs finished; every level by at least three vehicles at every frame time: {verdict}.");
        }

        sb.AppendLine(c, $"{seconds:0} s on {Environment.ProcessorCount} cores.");
        return sb.ToString();
    }

    /// <summary>
    /// The middle value, or the mean of the middle two for an even count: 0.1, 0.2, 0.4 gives 0.2,
    /// and 0.1, 0.3 gives 0.2 as well. No values give NaN, which callers must test for.
    /// </summary>
    private static double Median(IEnumerable<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count == 0 ? double.NaN : sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[(sorted.Count / 2) - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>
    /// Vehicles count from 1 and the list from 0, hence the minus one. A number outside the list is
    /// shown as it is instead of failing the whole table.
    /// </summary>
    private static string VehicleName(int vehicle) =>
        vehicle >= 1 && vehicle <= GameContent.Shipped.Vehicles.Count ? GameContent.Shipped.Vehicles[vehicle - 1].Tuning.Name : vehicle.ToString(CultureInfo.InvariantCulture);
}
