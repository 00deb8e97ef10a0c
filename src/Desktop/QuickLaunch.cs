using System.Globalization;

namespace CheckpointRush.Desktop;

/// <summary>
/// The window flags read by hand, so that a start with only those (a shortcut with a data folder and a
/// size, say) does not wait for the full command-line parser to be loaded and built. It takes a command
/// line only when the full parser would read it the same way and run the game with it; anything else (a
/// flag it does not know, a value that is wrong, a flag twice, <c>--flag=value</c>, help) is left to
/// <see cref="Cli"/>, which says what is wrong as it always has.
/// </summary>
internal static class QuickLaunch
{
    /// <summary>The options <paramref name="args"/> ask for, or null to leave them to the full parser.</summary>
    public static LaunchOptions? TryParse(string[] args)
    {
        string? dataDir = null;
        WindowSize? size = null;
        int? frames = null;
        int? frameCap = null;
        bool? ads = null;
        var windowed = false;
        var fullscreen = false;
        for (var i = 0; i < args.Length; i++)
        {
            var flag = args[i];
            if (flag is "--windowed" or "--fullscreen")
            {
                if (windowed || fullscreen)
                {
                    // Twice, or both: the full parser's own words for it.
                    return null;
                }

                windowed = flag == "--windowed";
                fullscreen = !windowed;
                continue;
            }

            // Every other flag takes one value, an ordinary word: not empty and not like a flag.
            if (i + 1 >= args.Length || args[i + 1] is not { Length: > 0 } value || value[0] == '-')
            {
                return null;
            }

            i++;
            switch (flag)
            {
                case "--data-dir" when dataDir is null:
                    dataDir = value;
                    break;
                case "--size" when size is null:
                    size = WindowSize.Parse(value, out _);
                    if (size is null)
                    {
                        return null;
                    }

                    break;
                case "--frames" when frames is null:
                    frames = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n : null;
                    if (frames is null)
                    {
                        return null;
                    }

                    break;
                case "--frame-cap" when frameCap is null:
                    frameCap = int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var cap) && cap <= LaunchOptions.MaxFrameCap ? cap : null;
                    if (frameCap is null)
                    {
                        return null;
                    }

                    break;
                case "--ads" when ads is null:
                    ads = value.ToLowerInvariant() switch { "on" => true, "off" => false, _ => null };
                    if (ads is null)
                    {
                        return null;
                    }

                    break;
                default:
                    return null;
            }
        }

        return new LaunchOptions
        {
            DataDir = dataDir,
            Fullscreen = fullscreen ? true : windowed ? false : null,
            Size = size,
            Frames = frames,
            FrameCap = frameCap,
            Ads = ads,
        };
    }
}
