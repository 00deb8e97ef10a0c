using CheckpointRush.Engine;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Game;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop.Tests;

public sealed class QualityPickTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => Path.Combine(_folder.Path, PlayerSettings.FileName);

    [Theory]
    [InlineData(1 / 60.0, QualityLevel.High)]
    [InlineData(0.025, QualityLevel.Medium)]
    [InlineData(0.05, QualityLevel.Low)]
    public void A_first_start_picks_the_quality_from_the_first_seconds_of_driving_and_keeps_it(double frameSeconds, QualityLevel picked)
    {
        var settings = PlayerSettings.Load(SettingsPath, _log);
        var desktop = new DesktopSettings(settings, SettingsPath, _folder.Path, _log, window: null, audio: null, probeQuality: true);
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Options = desktop.Options });

        // The menu does not count: only frames of the play scene are measured.
        host.Scenes.Load(SceneNames.MainMenu);
        for (var i = 0; i < 400; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, 1f);
        }

        Assert.False(desktop.Options.QualityChosen);
        host.Scenes.Load(SceneNames.Gameplay);
        for (var i = 0; i < DesktopSettings.ProbeSkipFrames + DesktopSettings.ProbeFrames; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, (float)frameSeconds);
        }

        Assert.True(desktop.Options.QualityChosen);
        Assert.Equal(picked, desktop.Options.Quality);
        Assert.Equal(QualityPresets.DrawDistance(picked), host.Rendering.DrawDistance);
        var kept = PlayerSettings.Load(SettingsPath, _log).Options;
        Assert.Equal((picked, true), (kept.Quality, kept.QualityChosen));
    }

    [Fact]
    public void A_quality_in_the_file_is_never_measured_over()
    {
        File.WriteAllText(SettingsPath, "{ \"quality\": \"high\" }");
        var settings = PlayerSettings.Load(SettingsPath, _log);
        var desktop = new DesktopSettings(settings, SettingsPath, _folder.Path, _log, window: null, audio: null, probeQuality: true);
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Options = desktop.Options });
        host.Scenes.Load(SceneNames.Gameplay);
        for (var i = 0; i < 400; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, 0.2f);
        }

        Assert.Equal(QualityLevel.High, desktop.Options.Quality);
    }
}
