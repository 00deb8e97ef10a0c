using System.Diagnostics;

namespace CheckpointRush.WindowTests;

/// <summary>Runs the built game as a separate process, the way a player or CI starts it.</summary>
public static class GameProcess
{
    /// <summary>Whether the tests run under CI, where window tests are required.</summary>
    public static bool IsCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);

    /// <summary>Whether a display is there to open windows on.</summary>
    public static bool DisplayAvailable =>
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>The game's entry assembly, copied next to the tests by the project reference.</summary>
    public static string ProgramPath
    {
        get
        {
            var path = Path.Combine(AppContext.BaseDirectory, "checkpoint-rush.dll");
            Assert.True(File.Exists(path), $"The game is not built next to the tests: {path}");
            return path;
        }
    }

    /// <summary>The result of one run; <see cref="Log"/> holds the game's log after a failed run.</summary>
    public sealed record Result(int ExitCode, string Output, string Error, string Log = "")
    {
        /// <summary>What to show when the run was expected to succeed.</summary>
        public string Failure => $"exit {ExitCode}: {Error}{Log}";
    }

    /// <summary>
    /// Runs the game with <paramref name="args"/>, from <paramref name="workingDirectory"/> when given;
    /// <paramref name="environment"/> entries set to null are removed.
    /// </summary>
    public static Result Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int timeoutSeconds = 120, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            WorkingDirectory = workingDirectory ?? "",
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(ProgramPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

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

        using var process = Process.Start(start)!;
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeoutSeconds * 1000))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"The game did not quit within {timeoutSeconds} s: {string.Join(' ', args)}");
        }

        var log = "";
        if (process.ExitCode != 0 && DataDir(args) is { } dir && File.Exists(Path.Combine(dir, "game.log")))
        {
            // What the game logged explains a failed start better than its one console line.
            log = Environment.NewLine + "game.log:" + Environment.NewLine + File.ReadAllText(Path.Combine(dir, "game.log"));
        }

        return new Result(process.ExitCode, output.Result, error.Result, log);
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

/// <summary>A data folder of its own for each test, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "cr-window-" + Guid.NewGuid().ToString("N"));

    public TempFolder() => Directory.CreateDirectory(Path);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
