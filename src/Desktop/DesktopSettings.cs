using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Raylib.Audio;
using CheckpointRush.Engine.Raylib.Platform;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// The program's side of the settings screen: keeps the settings file up to date with every change,
/// applies the window, sound and quality choices, opens the data folder, and on a first start picks the
/// quality from the first seconds of driving.
/// </summary>
internal sealed class DesktopSettings
{
    /// <summary>Frames of the play scene let pass before the quality is measured (the scene settles in).</summary>
    public const int ProbeSkipFrames = 60;

    /// <summary>Frames of the play scene the quality pick is measured over.</summary>
    public const int ProbeFrames = 120;

    private readonly PlayerSettings _settings;
    private readonly string _path;
    private readonly GameLog _log;
    private readonly DesktopWindow? _window;
    private readonly RaylibAudio? _audio;
    private (bool Fullscreen, int Width, int Height, bool VSync) _display;
    private bool _probing;
    private int _probeFrame;
    private double _probeSeconds;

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
        _probing = probeQuality && !Options.QualityChosen;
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

        if (!_probing || host.Scenes.Current.Name != SceneNames.Gameplay || Options.QualityChosen)
        {
            _probing &= !Options.QualityChosen;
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
        Options.Quality = QualityPresets.Pick(average);
        Options.QualityChosen = true;
        QualityPresets.ApplyTo(host.Rendering, Options.Quality);
        _log.Info(FormattableString.Invariant($"Quality set to {Options.Quality} for this machine: a frame of the play scene took {average * 1000:0.0} ms on average over {ProbeFrames} frames."));
        Options.Apply();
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
