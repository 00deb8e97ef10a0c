using CheckpointRush.Game.Content;

namespace CheckpointRush.Desktop;

/// <summary>A window size in pixels.</summary>
public readonly record struct WindowSize(int Width, int Height)
{
    /// <summary>Smallest size the window accepts.</summary>
    public const int MinWidth = 320;

    /// <summary>Smallest height the window accepts.</summary>
    public const int MinHeight = 240;

    /// <summary>Largest side the window accepts.</summary>
    public const int MaxSide = 16384;

    /// <summary>Reads <c>WIDTHxHEIGHT</c> (for example 1280x720); null and a reason when it is not a usable size.</summary>
    public static WindowSize? Parse(string text, out string? problem)
    {
        problem = null;
        var parts = text.Trim().Split('x', 'X');
        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) ||
            parts[0].Length == 0 || !char.IsAsciiDigit(parts[0][0]) || !char.IsAsciiDigit(parts[1][0]))
        {
            problem = "use WIDTHxHEIGHT, for example 1280x720";
            return null;
        }

        if (w < MinWidth || h < MinHeight || w > MaxSide || h > MaxSide)
        {
            problem = $"the window must be {MinWidth}x{MinHeight} to {MaxSide}x{MaxSide}";
            return null;
        }

        return new WindowSize(w, h);
    }
}

/// <summary>A level to start straight in, with the vehicle to drive.</summary>
public readonly record struct Quickstart(int Level, int Vehicle)
{
    /// <summary>Levels are numbered 1 to this: the shipped content's.</summary>
    public static int Levels => GameContent.Shipped.Levels.Count;

    /// <summary>Vehicles are numbered 1 to this: the shipped content's.</summary>
    public static int Vehicles => GameContent.Shipped.Vehicles.Count;

    /// <summary>Reads <c>L</c> or <c>L:V</c>; the vehicle defaults to 1.</summary>
    public static Quickstart? Parse(string text, out string? problem)
    {
        problem = null;
        var parts = text.Trim().Split(':');
        if (parts.Length > 2 || !TryNumber(parts[0], out var level) || (parts.Length == 2 && !TryNumber(parts[1], out _)))
        {
            problem = "use LEVEL or LEVEL:VEHICLE, for example 3 or 3:2";
            return null;
        }

        var vehicle = parts.Length == 2 ? int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture) : 1;
        if (level < 1 || level > Levels)
        {
            problem = $"the level must be 1 to {Levels}";
            return null;
        }

        if (vehicle < 1 || vehicle > Vehicles)
        {
            problem = $"the vehicle must be 1 to {Vehicles}";
            return null;
        }

        return new Quickstart(level, vehicle);
    }

    private static bool TryNumber(string s, out int n)
    {
        n = 0;
        return s.Length is > 0 and < 4 && s.All(char.IsAsciiDigit) && int.TryParse(s, out n);
    }
}

/// <summary>What a run of the game was asked to do on the command line.</summary>
public sealed class LaunchOptions
{
    /// <summary>The data folder given with --data-dir, or null for the default.</summary>
    public string? DataDir { get; init; }

    /// <summary>True for --fullscreen, false for --windowed, null to follow the settings.</summary>
    public bool? Fullscreen { get; init; }

    /// <summary>The window size from --size, or null to follow the settings.</summary>
    public WindowSize? Size { get; init; }

    /// <summary>Quit after this many frames.</summary>
    public int? Frames { get; init; }

    /// <summary>Every frame advances this many seconds.</summary>
    public float? FixedDt { get; init; }

    /// <summary>The frame cap of a window when the command line names none.</summary>
    public const int DefaultFrameCap = 60;

    /// <summary>The highest cap --frame-cap takes.</summary>
    public const int MaxFrameCap = 1000;

    /// <summary>Frames a second the window is held to (--frame-cap), 0 for no cap; null for <see cref="DefaultFrameCap"/>.</summary>
    public int? FrameCap { get; init; }

    /// <summary>Save the last frame here when quitting.</summary>
    public string? Screenshot { get; init; }

    /// <summary>Run without a window.</summary>
    public bool Headless { get; init; }

    /// <summary>Start in the play scene with this level and vehicle.</summary>
    public Quickstart? Quickstart { get; init; }

    /// <summary>Start in the registered scene of this name instead of the splash.</summary>
    public string? Scene { get; init; }

    /// <summary>Quit when the result screen opens.</summary>
    public bool ExitOnResult { get; init; }

    /// <summary>Let the autopilot confirm the objective and drive.</summary>
    public bool Autopilot { get; init; }

    /// <summary>The scripted input to replay, already read.</summary>
    public InputScript? InputScript { get; init; }

    /// <summary>True for --ads on, false for --ads off, null to follow the settings.</summary>
    public bool? Ads { get; init; }

    /// <summary>The replay file to play back (--replay), or null.</summary>
    public string? Replay { get; init; }

    /// <summary>A friend's replay to race as the ghost (--ghost), or null.</summary>
    public string? Ghost { get; init; }
}
