using System.Diagnostics;

namespace CheckpointRush.WindowTests;

/// <summary>
/// A test that types on the game's window through the X server (xdotool), the way a player's keyboard
/// does, on an X display of its own (Xvfb) so that no other window can take the keyboard focus meanwhile.
/// Linux only. Without Xvfb or xdotool it is skipped with the reason, except under CI, where it fails.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class RealKeyboardFactAttribute : FactAttribute
{
    public RealKeyboardFactAttribute()
    {
        if (!OperatingSystem.IsLinux())
        {
            Skip = "Real keyboard events are sent through an X server (Linux only).";
        }
        else if (!GameProcess.IsCi && RealKeyboard.MissingTool() is { } tool)
        {
            Skip = $"{tool} is not installed: install xvfb and xdotool, or set CI=true to require this test.";
        }
    }
}

/// <summary>An Xvfb display of the test's own, and xdotool to press keys on it.</summary>
public sealed class RealKeyboard : IDisposable
{
    private readonly Process _server;

    private RealKeyboard(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The display's name, for DISPLAY.</summary>
    public string Display { get; }

    /// <summary>The first of Xvfb and xdotool that is not on the PATH, or null.</summary>
    public static string? MissingTool()
    {
        foreach (var tool in (string[])["Xvfb", "xdotool"])
        {
            if (!OnPath(tool))
            {
                return tool;
            }
        }

        return null;
    }

    /// <summary>Starts a 1280x720 virtual display; the server picks a free display number.</summary>
    public static RealKeyboard Start()
    {
        if (MissingTool() is { } tool)
        {
            Assert.Fail($"{tool} is not installed; the real keyboard test needs xvfb and xdotool (.ci/run installs them).");
        }

        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x720x24", "-nolisten", "tcp", "-noreset"])
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out var number))
        {
            return new RealKeyboard(server, ":" + number);
        }

        server.Kill();
        server.Dispose();
        throw new InvalidOperationException("Xvfb did not report a display number within 20 s.");
    }

    /// <summary>Runs xdotool on this display with <paramref name="args"/>; returns what it printed.</summary>
    public string Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.Environment["DISPLAY"] = Display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(20_000))
        {
            process.Kill();
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish within 20 s.");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed (exit {process.ExitCode}): {error.Result}");
        return output.Result;
    }

    /// <summary>Gives the game's window the keyboard focus; waits until the server has done it.</summary>
    public void Focus(string title)
    {
        var ids = Xdotool("search", "--sync", "--onlyvisible", "--name", title).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);
        Xdotool("windowfocus", "--sync", ids[0]);
    }

    /// <summary>
    /// Taps <paramref name="key"/> (an X key name such as Return or F12) with no delay, so the key goes up
    /// straight after it went down. (Within one call for several keys xdotool holds each key for half the
    /// delay between them.)
    /// </summary>
    public void Tap(string key) => Xdotool("key", "--delay", "0", key);

    /// <summary>Holds <paramref name="key"/> down for <paramref name="milliseconds"/>, across several frames.</summary>
    public void Hold(string key, int milliseconds)
    {
        Xdotool("keydown", key);
        Thread.Sleep(milliseconds);
        Xdotool("keyup", key);
    }

    public void Dispose()
    {
        try
        {
            _server.Kill();
            _server.WaitForExit(5000);
        }
        catch (InvalidOperationException)
        {
        }

        _server.Dispose();
    }

    private static bool OnPath(string tool)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        foreach (var dir in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (File.Exists(Path.Combine(dir, tool)))
            {
                return true;
            }
        }

        return false;
    }
}

/// <summary>The game running in the background on a given display, with its console lines collected.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = [];

    // The game's temporary folder: a game that is killed has no chance to tidy its own scratch folder.
    private readonly TempFolder _temp = new();

    public RunningGame(string display, IEnumerable<string> args, string? workingDirectory = null)
    {
        var start = GameProcess.StartInfo(args, workingDirectory);
        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.Environment["TMPDIR"] = _temp.Path;

        _process = new Process { StartInfo = start };
        _process.OutputDataReceived += (_, e) => Collect(e.Data);
        _process.ErrorDataReceived += (_, e) => Collect(e.Data);
        _process.Start();
        _process.StandardInput.Close();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>Whether the game has quit.</summary>
    public bool HasExited => _process.HasExited;

    /// <summary>Everything the game printed so far.</summary>
    public string Output
    {
        get
        {
            lock (_lines)
            {
                return string.Join('\n', _lines);
            }
        }
    }

    /// <summary>How many printed lines contain <paramref name="text"/>.</summary>
    public int Count(string text)
    {
        lock (_lines)
        {
            var n = 0;
            foreach (var line in _lines)
            {
                if (line.Contains(text, StringComparison.Ordinal))
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Waits until at least <paramref name="count"/> printed lines contain <paramref name="text"/>.</summary>
    public void WaitFor(string text, int count = 1, int timeoutSeconds = 60)
    {
        var clock = Stopwatch.StartNew();
        while (Count(text) < count)
        {
            Assert.False(_process.HasExited, $"The game quit (exit {(_process.HasExited ? _process.ExitCode : 0)}) before printing \"{text}\" {count} times:\n{Output}");
            Assert.True(clock.Elapsed.TotalSeconds < timeoutSeconds, $"\"{text}\" printed {Count(text)} of {count} times within {timeoutSeconds} s:\n{Output}");
            Thread.Sleep(50);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(10_000);
        }

        _process.Dispose();
        _temp.Dispose();
    }

    private void Collect(string? line)
    {
        if (line is null)
        {
            return;
        }

        lock (_lines)
        {
            _lines.Add(line);
        }
    }
}
