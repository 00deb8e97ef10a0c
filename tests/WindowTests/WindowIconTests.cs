/*
 * Starts the game on a display of its own, finds its window with xdotool and has xprop print the
 * raw icon property as decimal numbers. ReadIcons cuts that list into one pixel array per size,
 * and the test compares each with the PNG that WindowIcon gives for the same size, pixel by pixel.
 */
using System.Diagnostics;
using CheckpointRush.Engine.Raylib.Platform;

namespace CheckpointRush.WindowTests;

/// <summary>The icon the game puts on its window, read back from the X server the way a task bar reads it.</summary>
public sealed class WindowIconTests
{
    [RealKeyboardFact]
    public void The_window_carries_the_game_icon_in_every_size_it_is_given()
    {
        using var folder = new TempFolder();
        using var display = RealKeyboard.Start();
        // Declared after the display so that it is disposed before it: the game ends while its X
        // server is still there.
        using var game = new RunningGame(display.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        var ids = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "Checkpoint Rush").Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.NotEmpty(ids);

        var icons = ReadIcons(Xprop(display.Display, "-len", "16000000", "-id", ids[0], "-notype", "32c", "_NET_WM_ICON"));

        // The keys are sorted before the comparison, so the window may list its images in any
        // order, but WindowIcon.Sizes has to be ascending.
        Assert.Equal(WindowIcon.Sizes, icons.Keys.Order());
        foreach (var (size, argb) in icons)
        {
            var png = System.IO.Path.Combine(folder.Path, $"expected-{size}.png");
            File.WriteAllBytes(png, WindowIcon.Png(size)!);
            var expected = Png.Read(png);
            for (var i = 0; i < size * size; i++)
            {
                var e = expected.Rgba.AsSpan(i * 4, 4);
                // Packs the PNG's R, G, B, A bytes into the property's ARGB order: 12 34 56 FF in
                // hex becomes FF123456.
                var want = ((uint)e[3] << 24) | ((uint)e[0] << 16) | ((uint)e[1] << 8) | e[2];
                Assert.True(want == argb[i], $"icon {size}: pixel {i % size},{i / size} is {argb[i]:X8} on the window, {want:X8} in the PNG");
            }
        }
    }

    /// <summary>
    /// The images of a _NET_WM_ICON value: width, height, then that many ARGB pixels, again and again.
    /// (xprop reads only so many bytes of a value unless -len says more.)
    /// </summary>
    private static Dictionary<int, uint[]> ReadIcons(string xprop)
    {
        var equals = xprop.IndexOf('=', StringComparison.Ordinal);
        // Without the property xprop prints a message that has no equals sign, and that message
        // then shows up in the failure text.
        Assert.True(equals > 0, $"the window has no icon: {xprop}");
        var numbers = xprop[(equals + 1)..].Split([',', ' ', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries).Select(uint.Parse).ToArray();
        var icons = new Dictionary<int, uint[]>();
        for (var pos = 0; pos + 2 <= numbers.Length;)
        {
            var (w, h) = ((int)numbers[pos], (int)numbers[pos + 1]);
            Assert.Equal(w, h);
            Assert.True(pos + 2 + (w * h) <= numbers.Length, $"the icon of {w} px is cut short");
            icons.Add(w, numbers.AsSpan(pos + 2, w * h).ToArray());
            // Steps over the two header numbers and the pixels: a 16 px icon at position 0 takes 2
            // + 256 numbers, so the next header is at 258.
            pos += 2 + (w * h);
        }

        return icons;
    }

    private static string Xprop(string display, params string[] args)
    {
        var start = new ProcessStartInfo("xprop") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.Environment["DISPLAY"] = display;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        Process process;
        try
        {
            process = Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            Assert.Fail("xprop is not installed; it comes in x11-utils (.ci/run installs it).");
            // Not reached, since Assert.Fail throws, but the compiler needs it to accept that
            // process is assigned below.
            throw;
        }

        using (process)
        {
            // Both streams are read while xprop runs. Waiting for the exit first could hang,
            // because xprop blocks once a pipe is full and the icon's text is long.
            var output = process.StandardOutput.ReadToEndAsync();
            var error = process.StandardError.ReadToEndAsync();
            Assert.True(process.WaitForExit(20_000), "xprop did not finish within 20 s");
            Assert.True(process.ExitCode == 0, $"xprop failed (exit {process.ExitCode}): {error.Result}");
            return output.Result;
        }
    }
}
