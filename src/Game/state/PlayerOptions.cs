namespace CheckpointRush.Game.State;

/// <summary>How the speed readout counts.</summary>
public enum SpeedUnit
{
    /// <summary>Kilometres per hour.</summary>
    Kmh,

    /// <summary>Miles per hour.</summary>
    Mph,
}

/// <summary>How much the renderer draws: anti-aliasing, draw distance and shadows.</summary>
public enum QualityLevel
{
    Low,
    Medium,
    High,
}

/// <summary>
/// The player's options as the game reads and the settings screen changes them. The program loads them
/// from its settings file, registers them with the host, and saves and applies them when
/// <see cref="Apply"/> is called. Scenes read them through <c>host.Registry.Get&lt;PlayerOptions&gt;()</c>;
/// without the program (tests) a host has none and the game uses the defaults.
/// </summary>
public sealed class PlayerOptions
{
    /// <summary>Smallest HUD scale, per cent.</summary>
    public const int MinHudScale = 80;

    /// <summary>Largest HUD scale, per cent.</summary>
    public const int MaxHudScale = 150;

    private int _hudScale = 100;

    /// <summary>Master volume, 0 to 1.</summary>
    public float MasterVolume { get; set; } = 1f;

    /// <summary>Volume of the effects (clicks, pickups, crashes), 0 to 1.</summary>
    public float EffectsVolume { get; set; } = 1f;

    /// <summary>Volume of the engines, 0 to 1.</summary>
    public float EngineVolume { get; set; } = 1f;

    /// <summary>Whether the game covers the screen.</summary>
    public bool Fullscreen { get; set; }

    /// <summary>Window width in windowed mode.</summary>
    public int WindowWidth { get; set; } = 1280;

    /// <summary>Window height in windowed mode.</summary>
    public int WindowHeight { get; set; } = 720;

    /// <summary>Whether frames wait for the screen's refresh.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>How much the renderer draws.</summary>
    public QualityLevel Quality { get; set; } = QualityLevel.High;

    /// <summary>
    /// Whether <see cref="Quality"/> has been set (by the player or by the measured pick of the first start);
    /// false on a first start, when the program measures a short warm-up and picks.
    /// </summary>
    public bool QualityChosen { get; set; }

    /// <summary>
    /// Whether <see cref="Quality"/> is the program's measured pick rather than the player's own. A measured
    /// pick below High is measured again on later starts, so that a first start on a busy machine does not
    /// keep the machine on Low for good; the player's own pick is never measured over.
    /// </summary>
    public bool QualityMeasured { get; set; }

    /// <summary>Whether the ad layer shows ads.</summary>
    public bool AdsEnabled { get; set; } = true;

    /// <summary>Size of the head-up display, per cent, <see cref="MinHudScale"/> to <see cref="MaxHudScale"/>.</summary>
    public int HudScale
    {
        get => _hudScale;
        set => _hudScale = Math.Clamp(value, MinHudScale, MaxHudScale);
    }

    /// <summary>How the speed readout counts.</summary>
    public SpeedUnit SpeedUnit { get; set; } = SpeedUnit.Kmh;

    /// <summary>Whether the best run with the chosen vehicle drives alongside as a ghost (from the next run on).</summary>
    public bool Ghost { get; set; } = true;

    /// <summary>Whether the course map shows while driving (M toggles it).</summary>
    public bool ShowMap { get; set; } = true;

    /// <summary>The driving keys and pad buttons.</summary>
    public DrivingKeys Keys { get; } = new();

    /// <summary>The data folder, shown on the settings screen; "" when there is none (tests).</summary>
    public string DataFolder { get; set; } = "";

    /// <summary>Called by <see cref="Apply"/>: the program saves the options and applies the ones it owns (window, sound).</summary>
    public Action<PlayerOptions>? Applied { get; set; }

    /// <summary>Called by <see cref="OpenDataFolder"/>: the program opens the data folder in the desktop's file manager.</summary>
    public Action<string>? FolderOpener { get; set; }

    /// <summary>Saves and applies the options as they are now.</summary>
    public void Apply() => Applied?.Invoke(this);

    /// <summary>Opens the data folder in the desktop's file manager, where the program can.</summary>
    public void OpenDataFolder()
    {
        if (DataFolder.Length > 0)
        {
            FolderOpener?.Invoke(DataFolder);
        }
    }
}
