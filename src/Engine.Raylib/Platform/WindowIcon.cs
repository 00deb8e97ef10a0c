using CheckpointRush.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Platform;

/// <summary>
/// Puts the game's icon on its window (the title bar, the task bar, Alt+Tab). The PNGs are built into
/// this assembly from assets/icon, so the icon comes with the program however it was copied. The window
/// gets several sizes and the system picks the one it shows; macOS ignores window icons and shows the
/// app bundle's instead.
/// </summary>
public static unsafe class WindowIcon
{
    /// <summary>The sizes handed to the window: the small ones for title and task bars, 256 for large views.</summary>
    public static readonly IReadOnlyList<int> Sizes = [16, 32, 48, 64, 256];

    /// <summary>The PNG of the icon at <paramref name="size"/>, or null when it is not built in.</summary>
    public static byte[]? Png(int size)
    {
        using var stream = typeof(WindowIcon).Assembly.GetManifestResourceStream($"checkpoint-rush-{size}.png");
        if (stream is null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>Sets the icon on the open window; a missing or unreadable image is logged and the window goes without.</summary>
    public static void Set(GameLog log)
    {
        var images = new Image[Sizes.Count];
        var count = 0;
        foreach (var size in Sizes)
        {
            var png = Png(size);
            var image = png is null ? default : LoadImageFromMemory(".png", png);
            if (image.Data == null)
            {
                log.Warn($"The window icon of {size} px is missing or unreadable; the window shows the other sizes.");
                continue;
            }

            // GLFW takes 8-bit RGBA only.
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            images[count++] = image;
        }

        if (count > 0)
        {
            fixed (Image* first = images)
            {
                // GLFW copies the pixels, so the images can go at once.
                SetWindowIcons(first, count);
            }
        }

        for (var i = 0; i < count; i++)
        {
            UnloadImage(images[i]);
        }
    }
}
