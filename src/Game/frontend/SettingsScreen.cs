using System.Globalization;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>One line of the settings screen: a caption, the value, and the buttons that step it.</summary>
public sealed class SettingRow(string caption, Func<PlayerOptions, string> value, Action<PlayerOptions, int> step)
{
    /// <summary>What the line sets.</summary>
    public string Caption { get; } = caption;

    /// <summary>The value's text, made when it changes.</summary>
    public UiText? Value { get; set; }

    /// <summary>The value as shown.</summary>
    public string Text(PlayerOptions options) => value(options);

    /// <summary>Moves the value one step down (-1) or up (1).</summary>
    public void Step(PlayerOptions options, int direction) => step(options, direction);
}

/// <summary>
/// The settings screen, opened from the main menu and the pause panel: sound, window, quality, ads, the
/// ghost, HUD size, speed unit, map, the driving keys and pad buttons (each pressed to be bound, with a reset to the
/// shipped ones), and the data folder with a button that opens it. Every change is applied and kept at
/// once through <see cref="PlayerOptions.Apply"/>.
/// </summary>
public sealed class SettingsScreen : Component
{
    /// <summary>Window sizes offered, widths and heights.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1366, 768), (1600, 900), (1920, 1080), (2560, 1440)];

    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly PadButton[] AllPadButtons = Enum.GetValues<PadButton>();

    private readonly List<UiButton> _buttons = [];
    private readonly List<SettingRow> _rows = [];
    private PlayerOptions? _fallback;
    private DrivingAction _capturing;
    private int _captureSlot = -1;
    private long _captureFrame = -1;

    /// <summary>The layer the screen is drawn on; shown by <see cref="Open"/>, hidden by <see cref="Close"/>.</summary>
    public SceneObject? Layer { get; set; }

    /// <summary>The page with sound, display and game settings.</summary>
    public SceneObject? GeneralPage { get; set; }

    /// <summary>The page of driving keys.</summary>
    public SceneObject? KeysPage { get; set; }

    /// <summary>The general page's "Done", which has the focus while that page is up.</summary>
    public UiButton? DoneButton { get; set; }

    /// <summary>The keys page's "Back", which has the focus while that page is up.</summary>
    public UiButton? BackButton { get; set; }

    /// <summary>The line under the keys that says what a key press will do.</summary>
    public UiText? KeysHint { get; set; }

    /// <summary>The data folder's path.</summary>
    public UiText? FolderText { get; set; }

    /// <summary>The button text of each key slot and pad button, by action: two keys, then the pad.</summary>
    public UiText?[] BindingTexts { get; } = new UiText?[DrivingKeys.ActionCount * (DrivingKeys.KeySlots + 1)];

    /// <summary>The lines of the general page.</summary>
    public IReadOnlyList<SettingRow> Rows => _rows;

    /// <summary>Whether the screen waits for a key or pad button to bind.</summary>
    public bool Capturing => _captureSlot >= 0;

    /// <summary>The options the screen changes: the program's, or defaults of its own when there are none.</summary>
    public PlayerOptions Options => Host.Registry.Get<PlayerOptions>() ?? (_fallback ??= new PlayerOptions());

    /// <summary>Adds a line of the general page; the builder calls this.</summary>
    public void AddRow(SettingRow row) => _rows.Add(row);

    /// <summary>Registers a button of the screen, so a key capture can shut it off; the builder calls this.</summary>
    public void AddButton(UiButton button) => _buttons.Add(button);

    /// <summary>Shows the screen on its first page.</summary>
    public void Open()
    {
        Layer?.Show();
        ShowPage(keys: false);
        Refresh();
    }

    /// <summary>Hides the screen, dropping a key capture that is under way.</summary>
    public void Close()
    {
        EndCapture();
        Layer?.Hide();
    }

    /// <summary>Shows the driving keys.</summary>
    public void OpenKeys() => ShowPage(keys: true);

    /// <summary>Back from the driving keys to the first page.</summary>
    public void CloseKeys()
    {
        EndCapture();
        ShowPage(keys: false);
    }

    /// <summary>Steps line <paramref name="index"/> by <paramref name="direction"/> and applies it.</summary>
    public void Step(int index, int direction)
    {
        var options = Options;
        var ads = options.AdsEnabled;
        var quality = options.Quality;
        _rows[index].Step(options, direction);

        // Only the line that changed is applied to the game here, so a run's own choices (ads off from the
        // command line) stay until the player changes that very line.
        if (ads != options.AdsEnabled)
        {
            AdLayer.SetAdsEnabled(Host, options.AdsEnabled);
        }

        if (quality != options.Quality)
        {
            QualityPresets.ApplyTo(Host.Rendering, options.Quality);
        }

        Changed();
    }

    /// <summary>Opens the data folder in the desktop's file manager.</summary>
    public void OpenDataFolder() => Options.OpenDataFolder();

    /// <summary>Puts the shipped driving keys back.</summary>
    public void ResetKeys()
    {
        EndCapture();
        Options.Keys.ResetToDefaults();
        SetHint("The keys and pad buttons are back as the game ships them.");
        Changed();
    }

    /// <summary>
    /// Waits for the next key (<paramref name="slot"/> 0 or 1) or pad button (slot 2) for
    /// <paramref name="action"/>; Escape cancels. The screen's buttons take no input meanwhile.
    /// </summary>
    public void Capture(DrivingAction action, int slot)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(slot);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(slot, DrivingKeys.KeySlots);
        _capturing = action;
        _captureSlot = slot;
        _captureFrame = Host.Clock.FrameCount;
        foreach (var b in _buttons)
        {
            b.Interactable = false;
        }

        SetHint(slot < DrivingKeys.KeySlots
            ? $"Press the key for \"{ActionName(action)}\" (Escape keeps the one it has)."
            : $"Press the pad button for \"{ActionName(action)}\" (Escape keeps the one it has).");
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        // The press that started the capture is not the one it waits for.
        if (!Capturing || Host.Clock.FrameCount == _captureFrame)
        {
            return;
        }

        var raw = Host.InputState;
        if (raw.IsPressed(Key.Escape))
        {
            EndCapture();
            SetHint("Nothing changed.");
            return;
        }

        if (_captureSlot < DrivingKeys.KeySlots)
        {
            for (var i = 1; i < AllKeys.Length; i++)
            {
                if (raw.IsPressed(AllKeys[i]))
                {
                    Bind(AllKeys[i]);
                    return;
                }
            }
        }
        else
        {
            foreach (var b in AllPadButtons)
            {
                if (raw.IsPressed(b))
                {
                    BindPad(b);
                    return;
                }
            }
        }
    }

    private void Bind(Key key)
    {
        var action = _capturing;
        var slot = _captureSlot;
        EndCapture();
        if (!Options.Keys.SetKey(action, slot, key))
        {
            SetHint($"{KeyName(key)} does something else in the game and cannot drive.");
            return;
        }

        SetHint($"{ActionName(action)}: {KeyName(key)}.");
        Changed();
    }

    private void BindPad(PadButton button)
    {
        var action = _capturing;
        EndCapture();
        if (!Options.Keys.SetPad(action, button))
        {
            SetHint($"{PadName(button)} does something else in the game and cannot drive.");
            return;
        }

        SetHint($"{ActionName(action)}: {PadName(button)}.");
        Changed();
    }

    private void EndCapture()
    {
        if (!Capturing)
        {
            return;
        }

        _captureSlot = -1;
        foreach (var b in _buttons)
        {
            b.Interactable = true;
        }
    }

    private void Changed()
    {
        Options.Apply();
        Refresh();
    }

    private void ShowPage(bool keys)
    {
        GeneralPage?.SetShown(!keys);
        KeysPage?.SetShown(keys);

        // The page's way out takes the focus when it opens (the button that had it is hidden now).
        if (Layer?.GetComponent<UiCanvas>() is { } canvas)
        {
            canvas.DefaultButton = keys ? BackButton : DoneButton;
        }
        if (keys)
        {
            SetHint("Press a key or pad button to change it.");
        }
    }

    private void SetHint(string text)
    {
        if (KeysHint is not null)
        {
            KeysHint.Text = text;
        }
    }

    /// <summary>Rewrites every value on the screen from the options.</summary>
    public void Refresh()
    {
        var options = Options;
        foreach (var row in _rows)
        {
            if (row.Value is not null)
            {
                row.Value.Text = row.Text(options);
            }
        }

        if (FolderText is not null)
        {
            FolderText.Text = options.DataFolder.Length > 0 ? options.DataFolder : "(none: nothing is kept on disk)";
        }

        for (var a = 0; a < DrivingKeys.ActionCount; a++)
        {
            for (var slot = 0; slot <= DrivingKeys.KeySlots; slot++)
            {
                if (BindingTexts[(a * (DrivingKeys.KeySlots + 1)) + slot] is { } text)
                {
                    text.Text = slot < DrivingKeys.KeySlots
                        ? KeyName(options.Keys.KeyOf((DrivingAction)a, slot))
                        : options.Keys.PadOf((DrivingAction)a) is { } pad ? PadName(pad) : "-";
                }
            }
        }
    }

    /// <summary>The lines of the general page, in order.</summary>
    public static IReadOnlyList<SettingRow> StandardRows() =>
    [
        new("Master volume", o => Percent(o.MasterVolume), (o, d) => o.MasterVolume = StepVolume(o.MasterVolume, d)),
        new("Effects volume", o => Percent(o.EffectsVolume), (o, d) => o.EffectsVolume = StepVolume(o.EffectsVolume, d)),
        new("Engine volume", o => Percent(o.EngineVolume), (o, d) => o.EngineVolume = StepVolume(o.EngineVolume, d)),
        new("Window", o => o.Fullscreen ? "Full screen" : "Windowed", (o, _) => o.Fullscreen = !o.Fullscreen),
        new("Window size", o => SizeText(o.WindowWidth, o.WindowHeight), StepSize),
        new("Vertical sync", o => OnOff(o.VSync), (o, _) => o.VSync = !o.VSync),
        new("Quality", o => QualityText(o.Quality) + QualityHow(o), (o, d) =>
        {
            o.Quality = (QualityLevel)Math.Clamp((int)o.Quality + d, (int)QualityLevel.Low, (int)QualityLevel.High);
            o.QualityChosen = true;
            o.QualityMeasured = false;
        }),
        new("Ads", o => OnOff(o.AdsEnabled), (o, _) => o.AdsEnabled = !o.AdsEnabled),
        new("Ghost", o => OnOff(o.Ghost), (o, _) => o.Ghost = !o.Ghost),
        new("HUD size", o => o.HudScale.ToString(CultureInfo.InvariantCulture) + " %", (o, d) => o.HudScale += 10 * d),
        new("Speed in", o => o.SpeedUnit == SpeedUnit.Mph ? "mph" : "km/h", (o, _) => o.SpeedUnit = o.SpeedUnit == SpeedUnit.Mph ? SpeedUnit.Kmh : SpeedUnit.Mph),
        new("Course map", o => OnOff(o.ShowMap), (o, _) => o.ShowMap = !o.ShowMap),
    ];

    /// <summary>The name of a driving action as the screen shows it.</summary>
    public static string ActionName(DrivingAction action) => action switch
    {
        DrivingAction.Accelerate => "Accelerate",
        DrivingAction.Reverse => "Brake / reverse",
        DrivingAction.SteerLeft => "Steer left",
        DrivingAction.SteerRight => "Steer right",
        DrivingAction.HandBrake => "Hand brake",
        _ => "Back on the wheels",
    };

    /// <summary>The name of a key as the screen shows it.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "-",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(CultureInfo.InvariantCulture),
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        _ => key.ToString(),
    };

    /// <summary>The name of a pad button as the screen shows it.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.South => "A (south)",
        PadButton.East => "B (east)",
        PadButton.West => "X (west)",
        PadButton.North => "Y (north)",
        PadButton.LeftBumper => "Left bumper",
        PadButton.RightBumper => "Right bumper",
        PadButton.Select => "Back",
        PadButton.Start => "Start",
        PadButton.DpadUp => "D-pad up",
        PadButton.DpadDown => "D-pad down",
        PadButton.DpadLeft => "D-pad left",
        _ => "D-pad right",
    };

    private static string QualityText(QualityLevel q) => q switch
    {
        QualityLevel.Low => "Low",
        QualityLevel.Medium => "Medium",
        _ => "High",
    };

    // "auto" for the game's own pick, measured on this machine's drives (or still to be measured); the
    // player's own pick stands alone.
    private static string QualityHow(PlayerOptions o) => !o.QualityChosen || o.QualityMeasured ? " (auto)" : "";

    private static string OnOff(bool on) => on ? "On" : "Off";

    private static string Percent(float v) => ((int)MathF.Round(v * 100)).ToString(CultureInfo.InvariantCulture) + " %";

    private static float StepVolume(float v, int direction) => Math.Clamp(MathF.Round((v * 10) + direction) / 10f, 0f, 1f);

    private static string SizeText(int w, int h) => w.ToString(CultureInfo.InvariantCulture) + " x " + h.ToString(CultureInfo.InvariantCulture);

    private static void StepSize(PlayerOptions o, int direction)
    {
        var at = Array.IndexOf(WindowSizes, (o.WindowWidth, o.WindowHeight));
        if (at < 0)
        {
            // A size of the player's own: the next listed size up or down from it (the smallest when none is smaller).
            at = direction > 0 ? -1 : 1;
            for (var i = 0; i < WindowSizes.Length; i++)
            {
                if ((long)WindowSizes[i].Width * WindowSizes[i].Height < (long)o.WindowWidth * o.WindowHeight)
                {
                    at = direction > 0 ? i : i + 1;
                }
            }
        }

        var next = WindowSizes[Math.Clamp(at + direction, 0, WindowSizes.Length - 1)];
        o.WindowWidth = next.Width;
        o.WindowHeight = next.Height;
    }
}
