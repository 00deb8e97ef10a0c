namespace CheckpointRush.Engine.Raylib.Platform;

/// <summary>A rectangle on the desktop, in screen pixels: a window's drawing area or a display.</summary>
public readonly record struct DesktopRect(int X, int Y, int Width, int Height);

/// <summary>Where a window saved by an earlier start opens, given the displays there are now.</summary>
public static class WindowPlacement
{
    /// <summary>How much of the window's top edge, across and down, must lie on a display for the player to grab it.</summary>
    public const int GrabMargin = 48;

    /// <summary>
    /// The place and size to open <paramref name="saved"/> at. A window whose top strip
    /// (<see cref="GrabMargin"/> pixels of it) lies on a display stays on the display it overlaps most, shrunk
    /// to fit it and moved in to lie wholly on it; one that lies on no display (a display since unplugged or
    /// rearranged) is centred on the first display, which is the main one. With no displays known (a virtual
    /// display that reports none) the saved rectangle is taken as it is.
    /// </summary>
    public static DesktopRect Fit(DesktopRect saved, IReadOnlyList<DesktopRect> displays)
    {
        ArgumentNullException.ThrowIfNull(displays);
        var best = -1;
        long bestArea = 0;
        for (var i = 0; i < displays.Count; i++)
        {
            var d = displays[i];
            if (d.Width <= 0 || d.Height <= 0)
            {
                continue;
            }

            var area = Overlap(saved, d);
            if (area > bestArea && GrabbableOn(saved, d))
            {
                best = i;
                bestArea = area;
            }
        }

        if (best < 0)
        {
            for (var i = 0; i < displays.Count; i++)
            {
                if (displays[i] is { Width: > 0, Height: > 0 } main)
                {
                    var w = Math.Min(saved.Width, main.Width);
                    var h = Math.Min(saved.Height, main.Height);
                    return new DesktopRect(main.X + ((main.Width - w) / 2), main.Y + ((main.Height - h) / 2), w, h);
                }
            }

            return saved;
        }

        var on = displays[best];
        var width = Math.Min(saved.Width, on.Width);
        var height = Math.Min(saved.Height, on.Height);
        return new DesktopRect(
            Math.Clamp(saved.X, on.X, on.X + on.Width - width),
            Math.Clamp(saved.Y, on.Y, on.Y + on.Height - height),
            width,
            height);
    }

    private static long Overlap(DesktopRect a, DesktopRect b)
    {
        long w = Math.Min(a.X + a.Width, b.X + b.Width) - Math.Max(a.X, b.X);
        long h = Math.Min(a.Y + a.Height, b.Y + b.Height) - Math.Max(a.Y, b.Y);
        return w > 0 && h > 0 ? w * h : 0;
    }

    // The top strip of the window, where its title bar is, has a piece at least GrabMargin wide on the display.
    private static bool GrabbableOn(DesktopRect window, DesktopRect display)
    {
        var across = Math.Min(window.X + window.Width, display.X + display.Width) - Math.Max(window.X, display.X);
        var top = window.Y;
        return across >= Math.Min(GrabMargin, window.Width) && top >= display.Y && top <= display.Y + display.Height - GrabMargin;
    }
}
