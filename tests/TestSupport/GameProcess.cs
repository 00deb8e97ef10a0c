using System.Diagnostics;

namespace CheckpointRush.TestSupport;

/// <summary>Runs the built game as a separate process, the way a player or CI starts it.</summary>
public static class GameProcess
{
    /// <summary>The game's entry assembly's file name.</summary>
    public const string EntryAssembly = "checkpoint-rush.dll";

    /// <summary>Whether the tests run under CI, where window tests are required.</summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a display is there to open windows on.</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The game's entry assembly, copied next to the tests by the project reference.</summary>
    public static string ProgramPath => ProgramIn(AppContext.BaseDirectory);

    /// <summary>The game's entry assembly in <paramref name="folder"/>; it must be there.</summary>
    public static string ProgramIn(string folder)
    {
        var path = Path.Combine(folder, EntryAssembly);
        if (!File.Exists(path))
        {
            throw new FileNotFoundException($"The game is not built in {folder}: {path}", path);
        }

        return path;
    }

    /// <summary>The result of one run; <see cref="Log"/> holds the game's log after a failed run.</summary>
    public sealed record Result(int ExitCode, string Output, string Error, string Log = "")
    {
        /// <summary>What to show when the run was expected to succeed.</summary>
        public string Failure => $"exit {ExitCode}: {Error}{Log}";
    }

    /// <summary>
    /// How to start the game in <paramref name="programFolder"/> (by default the one next to the tests)
    /// with <paramref name="args"/>, from <paramref name="workingDirectory"/> when given: every stream
    /// redirected, no shell.
    /// </summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args, string? workingDirectory = null, string? programFolder = null)
    {
        ArgumentNullException.ThrowIfNull(args);
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(programFolder is null ? ProgramPath : ProgramIn(programFolder));
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return start;
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>, from <paramref name="workingDirectory"/> when given, the
    /// copy in <paramref name="programFolder"/> when given; <paramref name="environment"/> entries set to
    /// null are removed.
    /// </summary>
    public static Result Run(
        IEnumerable<string> args,
        IReadOnlyDictionary<string, string?>? environment = null,
        int timeoutSeconds = 120,
        string? workingDirectory = null,
        string? programFolder = null)
    {
        var list = args.ToList();
        var start = StartInfo(list, workingDirectory, programFolder);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
            {
                if (v is null)
                {
                    start.Environment.Remove(k);
                }
                else
                {
                    start.Environment[k] = v;
                }
            }
        }

        var result = Run(start, timeoutSeconds);
        if (result.ExitCode != 0 && DataDir(list) is { } dir && File.Exists(Path.Combine(dir, "game.log")))
        {
            // What the game logged explains a failed start better than its one console line.
            return result with { Log = Environment.NewLine + "game.log:" + Environment.NewLine + File.ReadAllText(Path.Combine(dir, "game.log")) };
        }

        return result;
    }

    /// <summary>
    /// Runs what <paramref name="start"/> describes (its output and error streams redirected) to its end
    /// and collects both streams; a run that outlasts <paramref name="timeoutSeconds"/> is killed.
    /// </summary>
    /// <exception cref="TimeoutException">The process did not end in time.</exception>
    public static Result Run(ProcessStartInfo start, int timeoutSeconds = 120)
    {
        ArgumentNullException.ThrowIfNull(start);
        using var process = Process.Start(start) ?? throw new InvalidOperationException($"{start.FileName} did not start");
        if (start.RedirectStandardInput)
        {
            process.StandardInput.Close();
        }

        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"The game did not quit within {timeoutSeconds} s: {string.Join(' ', start.ArgumentList)}");
        }

        return new Result(process.ExitCode, output.Result, error.Result);
    }

    private static string? DataDir(IEnumerable<string> args)
    {
        var previous = "";
        foreach (var a in args)
        {
            if (previous == "--data-dir")
            {
                return a;
            }

            previous = a;
        }

        return null;
    }
}
