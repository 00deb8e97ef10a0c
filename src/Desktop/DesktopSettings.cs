using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Audio;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// The program's side of the settings screen: keeps the settings file up to date with every change,
/// applies the window, sound and quality choices, opens the data folder, and on a first start picks the
/// quality from the first seconds of driving (again on later starts while that pick is below High).
/// </summary>
internal sealed class DesktopSettings
{
    /// <summary>Frames of the play scene let pass before the quality is measured (the scene settles in).</summary>
    public const int ProbeSkipFrames = 60;

    /// <summary>Frames of the play scene the quality pick is measured over.</summary>
    public const int ProbeFrames = 120;

    /// <summary>Seconds the window must stay where the player moved or sized it before the place is saved.</summary>
    public const double PlaceSaveDelay = 1.0;

    private readonly PlayerSettings _settings;
    private readonly string _path;
    private readonly GameLog _log;
    private readonly DesktopWindow? _window;
    private readonly RaylibAudio? _audio;
    private (bool Fullscreen, int Width, int Height, bool VSync) _display;
    private bool _probing;
    private int _probeFrame;
    private double _probeSeconds;
    private DesktopRect _savedPlace;
    private bool _savedMaximized;
    private DesktopRect _lastPlace;
    private bool _lastMaximized;
    private double _placeSteady;

    public DesktopSettings(PlayerSettings settings, string path, string dataFolder, GameLog log, DesktopWindow? window, RaylibAudio? audio, bool probeQuality)
    {
        _settings = settings;
        _path = path;
        _log = log;
        _window = window;
        _audio = audio;
        Options = settings.ToOptions(dataFolder);
        Options.Applied = Applied;
        Options.FolderOpener = window is null
            ? folder => log.Info($"Not opening the data folder {folder}: the game runs without a window.")
            : folder => FolderOpener.Open(folder, log);
        _display = (Options.Fullscreen, Options.WindowWidth, Options.WindowHeight, Options.VSync);
        // A first start measures; so does every later one while the measured pick is below High.
        _probing = probeQuality && (!Options.QualityChosen || (Options.QualityMeasured && Options.Quality < QualityLevel.High));
        if (window is not null)
        {
            _savedPlace = _lastPlace = window.NormalPlace;
            _savedMaximized = _lastMaximized = DesktopWindow.IsMaximized;
        }

        ApplySound();
    }

    /// <summary>The options the game reads and the settings screen changes.</summary>
    public PlayerOptions Options { get; }

    /// <summary>Runs once a frame, after the frame: follows F11, and measures the quality pick.</summary>
    public void AfterFrame(GameHost host, float realSeconds)
    {
        if (_window is not null && _window.ModeChangedByPlayer && Options.Fullscreen != _window.IsFullscreen)
        {
            Options.Fullscreen = _window.IsFullscreen;
            _display.Fullscreen = Options.Fullscreen;
        }

        FollowWindowPlace(realSeconds);

        // The player's own pick, made meanwhile on the settings screen, stops the measuring.
        var playersPick = Options.QualityChosen && !Options.QualityMeasured;
        if (!_probing || host.Scenes.Current.Name != SceneNames.Gameplay || playersPick)
        {
            _probing &= !playersPick;
            return;
        }

        _probeFrame++;
        if (_probeFrame <= ProbeSkipFrames)
        {
            return;
        }

        _probeSeconds += realSeconds;
        if (_probeFrame < ProbeSkipFrames + ProbeFrames)
        {
            return;
        }

        _probing = false;
        var average = _probeSeconds / ProbeFrames;
        var first = !Options.QualityChosen;
        var before = Options.Quality;
        Options.Quality = first ? QualityPresets.Pick(average) : QualityPresets.Repick(before, average);
        Options.QualityChosen = true;
        Options.QualityMeasured = true;
        QualityPresets.ApplyTo(host.Rendering, Options.Quality);
        _log.Info(first
            ? FormattableString.Invariant($"Quality set to {Options.Quality} for this machine: a frame of the play scene took {average * 1000:0.0} ms on average over {ProbeFrames} frames.")
            : FormattableString.Invariant($"Quality measured again: {Options.Quality} (was {before}): a frame of the play scene took {average * 1000:0.0} ms on average over {ProbeFrames} frames at {before}."));
        Options.Apply();
    }

    /// <summary>Saves where the window is, if the player moved, sized or maximised it since the last save (at quit).</summary>
    public void KeepWindowPlace()
    {
        if (_window is not null)
        {
            SavePlaceIfMoved(_window.RefreshPlace(), DesktopWindow.IsMaximized);
        }
    }

    // A window being dragged changes every frame: its place is saved once it has stood still a moment.
    private void FollowWindowPlace(float realSeconds)
    {
        if (_window is null)
        {
            return;
        }

        var place = _window.NormalPlace;
        var maximized = DesktopWindow.IsMaximized;
        if (place != _lastPlace || maximized != _lastMaximized)
        {
            _lastPlace = place;
            _lastMaximized = maximized;
            _placeSteady = 0;
            return;
        }

        if (place == _savedPlace && maximized == _savedMaximized)
        {
            return;
        }

        _placeSteady += realSeconds;
        if (_placeSteady >= PlaceSaveDelay)
        {
            SavePlaceIfMoved(place, maximized);
        }
    }

    private void SavePlaceIfMoved(DesktopRect place, bool maximized)
    {
        if (place == _savedPlace && maximized == _savedMaximized)
        {
            return;
        }

        _savedPlace = place;
        _savedMaximized = maximized;
        _settings.WindowPosition = (place.X, place.Y);
        _settings.WindowMaximized = maximized;
        // The size the window has when not maximised, also on the settings screen, which must not size it again.
        Options.WindowWidth = Math.Clamp(place.Width, PlayerSettings.MinWidth, PlayerSettings.MaxSize);
        Options.WindowHeight = Math.Clamp(place.Height, PlayerSettings.MinHeight, PlayerSettings.MaxSize);
        _display.Width = Options.WindowWidth;
        _display.Height = Options.WindowHeight;
        _settings.WindowWidth = Options.WindowWidth;
        _settings.WindowHeight = Options.WindowHeight;
        _settings.TrySave(_path, _log);
    }

    private void Applied(PlayerOptions options)
    {
        _settings.FromOptions();
        _settings.TrySave(_path, _log);
        ApplySound();
        var display = (options.Fullscreen, options.WindowWidth, options.WindowHeight, options.VSync);
        if (display != _display)
        {
            // Only a change of these lines touches the window: a run's own --size or --fullscreen stays otherwise.
            _display = display;
            _window?.ApplyDisplay(options.Fullscreen, options.WindowWidth, options.WindowHeight, options.VSync);
        }
    }

    private void ApplySound()
    {
        if (_audio is null)
        {
            return;
        }

        _audio.Volume = Options.MasterVolume;
        _audio.EffectsVolume = Options.EffectsVolume;
        _audio.EngineVolume = Options.EngineVolume;
    }
}
