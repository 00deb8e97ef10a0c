/*
 * Checks how the desktop program picks a graphics quality by timing the first frames of play, and
 * when it leaves a stored pick alone. A test loads the settings file, builds DesktopSettings with
 * probing on, and hands the same Options object to the game, so a pick made by one is seen by the
 * other. It then calls host.Frame followed by AfterFrame in a loop. The time given to AfterFrame
 * is the measured one; the game itself steps at its default rate, so no test depends on the speed
 * of the machine.
 */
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

    /// <summary>
    /// About 16.7 ms a frame gives high, 25 ms medium and 50 ms low.
    /// </summary>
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
        // A full second a frame would give the lowest quality if these frames were measured, so a
        // menu that counted would show up here.
        for (var i = 0; i < 400; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, 1f);
        }

        Assert.False(desktop.Options.QualityChosen);
        host.Scenes.Load(SceneNames.Gameplay);
        // Exactly as many frames as the pick needs: some skipped at the start of the scene, then
        // the measured ones.
        for (var i = 0; i < DesktopSettings.ProbeSkipFrames + DesktopSettings.ProbeFrames; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, (float)frameSeconds);
        }

        Assert.True(desktop.Options.QualityChosen);
        Assert.Equal(picked, desktop.Options.Quality);
        // The pick has to reach the running game at once, not merely the settings.
        Assert.Equal(QualityPresets.DrawDistance(picked), host.Rendering.DrawDistance);
        var kept = PlayerSettings.Load(SettingsPath, _log).Options;
        Assert.Equal((picked, true, true), (kept.Quality, kept.QualityChosen, kept.QualityMeasured));
    }

    /// <summary>
    /// A start climbs one step at most: low at 60 frames a second becomes medium, not high. It may
    /// also stay or drop, as medium does at 25 ms and at 50 ms.
    /// </summary>
    [Theory]
    [InlineData("low", 1 / 60.0, QualityLevel.Medium)]
    [InlineData("medium", 1 / 60.0, QualityLevel.High)]
    [InlineData("medium", 0.025, QualityLevel.Medium)]
    [InlineData("medium", 0.05, QualityLevel.Low)]
    [InlineData("low", 0.05, QualityLevel.Low)]
    public void A_measured_pick_below_high_is_measured_again_and_climbs_a_step_a_start(string stored, double frameSeconds, QualityLevel picked)
    {
        File.WriteAllText(SettingsPath, $"{{ \"quality\": \"{stored}\", \"qualityMeasured\": true }}");
        var options = Drive(frameSeconds);
        Assert.Equal(picked, options.Quality);
        var kept = PlayerSettings.Load(SettingsPath, _log).Options;
        Assert.Equal((picked, true, true), (kept.Quality, kept.QualityChosen, kept.QualityMeasured));
        Assert.True(_log.Contains($"Quality measured again: {picked}"), "the log says the quality was measured again");
    }

    [Fact]
    public void A_measured_high_is_kept_for_good()
    {
        File.WriteAllText(SettingsPath, "{ \"quality\": \"high\", \"qualityMeasured\": true }");
        // At 0.2 s a frame, any new measurement would lower the quality.
        Assert.Equal(QualityLevel.High, Drive(0.2).Quality);
    }

    /// <summary>
    /// A quality with qualityMeasured absent or false is the player's own. At 60 frames a second a
    /// measured low would climb, so staying put shows that nothing was measured.
    /// </summary>
    [Theory]
    [InlineData("{ \"quality\": \"low\" }", QualityLevel.Low)]
    [InlineData("{ \"quality\": \"medium\", \"qualityMeasured\": false }", QualityLevel.Medium)]
    public void The_players_own_pick_below_high_is_never_measured_over(string file, QualityLevel quality)
    {
        File.WriteAllText(SettingsPath, file);
        Assert.Equal(quality, Drive(1 / 60.0).Quality);
    }

    [Fact]
    public void A_pick_made_on_the_settings_screen_while_measuring_stands()
    {
        File.WriteAllText(SettingsPath, "{ \"quality\": \"low\", \"qualityMeasured\": true }");
        // The stored low was measured, so probing starts, and these fast frames would raise it to
        // medium. The callback sets low again as the player's own pick, which must end the probing
        // without a change.
        var options = Drive(1 / 60.0, halfway: o =>
        {
            o.Quality = QualityLevel.Low;
            o.QualityChosen = true;
            o.QualityMeasured = false;
        });
        Assert.Equal((QualityLevel.Low, false), (options.Quality, options.QualityMeasured));
    }

    // A later start: the settings file as it stands, a drive of the play scene long enough to be measured.
    private PlayerOptions Drive(double frameSeconds, Action<PlayerOptions>? halfway = null)
    {
        var settings = PlayerSettings.Load(SettingsPath, _log);
        var desktop = new DesktopSettings(settings, SettingsPath, _folder.Path, _log, window: null, audio: null, probeQuality: true);
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Options = desktop.Options });
        host.Scenes.Load(SceneNames.Gameplay);
        // Twice the length of one measurement, so a second climb within the same start would show.
        for (var i = 0; i < 2 * (DesktopSettings.ProbeSkipFrames + DesktopSettings.ProbeFrames); i++)
        {
            // Just past the skipped frames, while the measurement is still under way.
            if (i == DesktopSettings.ProbeSkipFrames + 1)
            {
                halfway?.Invoke(desktop.Options);
            }

            host.Frame(GameHost.DefaultFrameSeconds);
            desktop.AfterFrame(host, (float)frameSeconds);
        }

        return desktop.Options;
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
            // Five frames a second, slow enough to pull the quality down if it were measured.
            desktop.AfterFrame(host, 0.2f);
        }

        Assert.Equal(QualityLevel.High, desktop.Options.Quality);
    }
}
