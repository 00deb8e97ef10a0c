using System.Diagnostics;
using System.Globalization;

namespace CheckpointRush.Desktop;

/// <summary>
/// Where start-up spends its time, for the start-up benchmark: when <c>CHECKPOINT_RUSH_STARTUP_TRACE</c>
/// names a file, the first drawn frame appends one line to it: the wall clock at that moment (UTC ticks,
/// so a parent process can subtract its own launch time) and the milliseconds of each step since the
/// previous one. Without the variable every call is a no-op.
/// </summary>
internal static class StartupTrace
{
    /// <summary>The environment variable naming the file the line is appended to.</summary>
    public const string Variable = "CHECKPOINT_RUSH_STARTUP_TRACE";

    private static readonly string? Target = Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } path ? path : null;
    private static readonly List<(string Step, long At)> Steps = [];
    private static long _last = Stopwatch.GetTimestamp();
    private static bool _done;

    /// <summary>Marks the end of a start-up step.</summary>
    public static void Step(string name)
    {
        if (Target is null || _done)
        {
            return;
        }

        Steps.Add((name, Stopwatch.GetTimestamp()));
    }

    /// <summary>Marks the end of the first drawn frame and writes the line; later calls do nothing.</summary>
    public static void FirstFrameDrawn()
    {
        if (Target is null || _done)
        {
            return;
        }

        var now = TimeProvider.System.GetUtcNow().UtcTicks;
        Step("first frame");
        _done = true;
        var line = new System.Text.StringBuilder();
        line.Append(now.ToString(CultureInfo.InvariantCulture));
        foreach (var (step, at) in Steps)
        {
            line.Append(CultureInfo.InvariantCulture, $" {step.Replace(' ', '-')}={Stopwatch.GetElapsedTime(_last, at).TotalMilliseconds:0.0}");
            _last = at;
        }

        try
        {
            File.AppendAllText(Target, line.Append('\n').ToString());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"{Variable}: cannot write {Target}: {e.Message}");
        }
    }
}
