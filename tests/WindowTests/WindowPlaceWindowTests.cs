using System.Diagnostics;
using System.Text.Json;

namespace CheckpointRush.WindowTests;

/// <summary>The window opens where the player left it, and leaving it somewhere else is kept for the next start.</summary>
public sealed class WindowPlaceWindowTests
{
    [RealKeyboardFact]
    public void The_window_opens_at_its_saved_place_and_size_and_a_new_place_is_saved_when_it_is_moved_and_closed()
    {
        using var folder = new TempFolder();
        var settings = Path.Combine(folder.Path, "settings.json");
        File.WriteAllText(settings, """{ "windowX": 150, "windowY": 90, "windowWidth": 800, "windowHeight": 500 }""");
        using var display = RealKeyboard.Start();
        using var game = new RunningGame(display.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        var id = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "Checkpoint Rush").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        Assert.Equal((150, 90, 800, 500), Geometry(display, id));

        display.Xdotool("windowsize", "--sync", id, "640", "400");
        display.Xdotool("windowmove", "--sync", id, "300", "120");
        Assert.Equal((300, 120, 640, 400), Geometry(display, id));

        // Straight after the move, before the window has stood still long enough for the save on a move:
        // Ctrl+C (an interrupt) ends the game the orderly way, as closing the window does.
        var pid = display.Xdotool("getwindowpid", id).Trim();
        using (var interrupt = Process.Start("kill", ["-INT", pid]))
        {
            interrupt.WaitForExit();
        }

        var clock = Stopwatch.StartNew();
        while (!game.HasExited && clock.Elapsed.TotalSeconds < 30)
        {
            Thread.Sleep(100);
        }

        Assert.True(game.HasExited, "the game did not quit on Ctrl+C:\n" + game.Output);
        using var saved = JsonDocument.Parse(File.ReadAllText(settings));
        var root = saved.RootElement;
        Assert.Equal(
            (300, 120, 640, 400, false),
            (root.GetProperty("windowX").GetInt32(), root.GetProperty("windowY").GetInt32(), root.GetProperty("windowWidth").GetInt32(), root.GetProperty("windowHeight").GetInt32(), root.GetProperty("windowMaximized").GetBoolean()));
    }

    [RealKeyboardFact]
    public void A_saved_place_off_every_display_opens_the_window_centred()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), """{ "windowX": 3000, "windowY": -900, "windowWidth": 800, "windowHeight": 500 }""");
        using var display = RealKeyboard.Start();
        using var game = new RunningGame(display.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        var id = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "Checkpoint Rush").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

        Assert.Equal((240, 110, 800, 500), Geometry(display, id));
    }

    [RealKeyboardFact]
    public void Alt_Enter_switches_to_fullscreen_like_F11_and_back_to_the_window_where_it_was()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), """{ "windowX": 150, "windowY": 90, "windowWidth": 800, "windowHeight": 500 }""");
        using var display = RealKeyboard.Start();
        using var game = new RunningGame(display.Display, ["--data-dir", folder.Path, "--scene", "Mainmenu", "--ads", "off", "--frames", "7200"]);
        game.WaitFor("Scene \"Mainmenu\" loaded.");
        var id = display.Xdotool("search", "--sync", "--onlyvisible", "--name", "Checkpoint Rush").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        display.Focus("Checkpoint Rush");

        // A first start draws the level pictures in its first frames; the player's hand comes after.
        game.WaitFor("Level pictures: drew");
        AltEnter(display);
        WaitForGeometry(display, id, (0, 0, 1280, 720));

        AltEnter(display);
        WaitForGeometry(display, id, (150, 90, 800, 500));
    }

    // Alt held across frames, as a hand holds it, with Enter pressed for a tenth of a second meanwhile. A
    // hand keeps Alt down a few tenths of a second after Enter; on a busy machine a frame can take longer
    // than a tenth.
    private static void AltEnter(RealKeyboard display)
    {
        display.Xdotool("keydown", "alt");
        Thread.Sleep(200);
        display.Hold("Return", 100);
        Thread.Sleep(300);
        display.Xdotool("keyup", "alt");
    }

    private static void WaitForGeometry(RealKeyboard display, string id, (int, int, int, int) expected)
    {
        var clock = Stopwatch.StartNew();
        var now = Geometry(display, id);
        while (now != expected && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(100);
            now = Geometry(display, id);
        }

        Assert.Equal(expected, now);
    }

    // "Window 123\n  Position: 150,90 (screen: 0)\n  Geometry: 800x500\n"
    private static (int X, int Y, int Width, int Height) Geometry(RealKeyboard display, string id)
    {
        var text = display.Xdotool("getwindowgeometry", id);
        var position = Between(text, "Position: ", " ").Split(',');
        var size = Between(text, "Geometry: ", "\n").Split('x');
        return (int.Parse(position[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(position[1], System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(size[0], System.Globalization.CultureInfo.InvariantCulture), int.Parse(size[1], System.Globalization.CultureInfo.InvariantCulture));
    }

    private static string Between(string text, string before, string after)
    {
        var start = text.IndexOf(before, StringComparison.Ordinal);
        Assert.True(start >= 0, $"no \"{before}\" in: {text}");
        start += before.Length;
        var end = text.IndexOf(after, start, StringComparison.Ordinal);
        return (end < 0 ? text[start..] : text[start..end]).Trim();
    }
}
