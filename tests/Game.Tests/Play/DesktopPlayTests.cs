/*
 * Plays a level through a GameHost, feeding it key, pad and window-focus changes by way of
 * InputState, and checks what the HUD, the clock and the scene loader make of them. An input set
 * between frames takes effect when the next frame runs, so the assertions follow a Frame or
 * RunFrames call. Driving takes a run past its objective screen. The tests that need that screen
 * still open, or need ads, set up their host themselves.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Tests.Ads;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>The quick retry and the pause on a lost focus, as a desktop player meets them.</summary>
public class DesktopPlayTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    /// <summary>
    /// Dismisses the objective first, because a run opens on it and driving starts only after it.
    /// The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost Driving(int level, int vehicle)
    {
        var host = PlayHost.Start(level, vehicle);
        Assert.True(host.Click("ObjectiveOk"));
        host.RunFrames(30);
        return host;
    }

    [Theory]
    [InlineData(4, 3, false)]
    [InlineData(7, 5, true)]
    public void The_quick_retry_starts_the_same_level_and_vehicle_again_in_the_frame_that_reads_the_key(int level, int vehicle, bool byPad)
    {
        using var host = Driving(level, vehicle);
        var before = host.Hud();
        host.RunFrames(60);
        // The clock must already have run down here, or the later check for a full clock would
        // also pass on a run that never restarted. Levels count from 1 and the array from 0, so
        // level 4 is levels[3].
        Assert.True(before.mytime < before.levels[level - 1].levelTime);
        var loads = host.Scenes.LoadCount;

        if (byPad)
        {
            // A pad button set this way stays down until it is set to false, so it is still held
            // during the three extra frames below, which must not start another load.
            host.InputState.SetPadButton(PadButton.Select, true);
        }
        else
        {
            host.InputState.Tap(Key.F5);
        }

        // The frame that reads the key ends with the new run's first frame: that is what is drawn next.
        host.Frame(Frame);

        var after = host.Hud();
        Assert.NotSame(before, after);
        Assert.Equal(loads + 1, host.Scenes.LoadCount);
        Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
        Assert.Equal(level, after.levelpref);
        Assert.Same(after.vehicles[vehicle - 1], after.target);
        Assert.True(after.target!.IsLive);
        // Compared to one decimal place, since the new run has already had its first frame and may
        // have used a little of its time.
        Assert.Equal(after.levels[level - 1].levelTime, after.mytime, 1);
        Assert.True(host.Scenes.FindLiveObject("ObjectiveCanvas") is not null, "the new run opens on its objective");

        // A key still held is not a second retry.
        host.RunFrames(3);
        host.InputState.SetPadButton(PadButton.Select, false);
        Assert.Same(after, host.Hud());
        Assert.Equal(loads + 1, host.Scenes.LoadCount);
    }

    [Fact]
    public void The_quick_retry_shows_no_ad_while_the_pause_panels_restart_still_asks_for_one()
    {
        // With a one-entry sequence, a single request leads to a single ad, which lets the last
        // assertion count exactly one.
        using var f = new AdFixture(m => m.adSequences = [new() { adSequence = [AdNetwork.ADMOBINTERSTITIAL], skipFirst = false }], fb => { });
        GameApp.Install(f.Host, new GameStartOptions { AdsEnabled = true });
        // Level and vehicle are stored before the scene loads, because the run takes them from the
        // store.
        f.Host.Store.SetInt(ProgressKeys.Level, 4);
        f.Host.Store.SetInt(ProgressKeys.Vehicle, 1);
        f.Host.Scenes.Load(SceneNames.Gameplay);
        f.Host.RunFrames(2);
        Assert.True(f.Host.Click("ObjectiveOk"));
        f.Host.RunFrames(2);

        f.Host.InputState.Tap(Key.F5);
        f.Host.RunFrames(2);
        Assert.Empty(f.Shown);
        Assert.Equal(SceneNames.Gameplay, f.Host.Scenes.Current.Name);

        // The retried run opens on its objective again, which has to be dismissed before the pause
        // button can be used.
        Assert.True(f.Host.Click("ObjectiveOk"));
        f.Host.RunFrames(2);
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(2);
        // Empties the list after pausing, so that only an ad shown by the restart itself is
        // counted.
        f.Shown.Clear();
        f.Host.Hud().restart();
        f.Host.RunFrames(1);
        Assert.Single(f.Shown);
    }

    [Fact]
    public void The_quick_retry_does_nothing_over_the_pause_panel_or_once_the_run_has_ended()
    {
        using var host = Driving(4, 1);
        var hud = host.Hud();
        Assert.True(host.Click("PauseButton"));
        host.Frame(Frame);
        host.InputState.Tap(Key.F5);
        host.Frame(Frame);
        Assert.False(host.Scenes.HasPendingLoad);
        Assert.Same(hud, host.Hud());

        // Closes the panel first, so that the refusal below comes from the held clock and not from
        // the pause.
        hud.resumeFunction();
        hud.HoldClock();
        Assert.False(hud.QuickRetry());
        Assert.False(host.Scenes.HasPendingLoad);
    }

    [Fact]
    public void Losing_the_focus_while_driving_pauses_as_the_pause_button_does_and_never_resumes_by_itself()
    {
        using var host = Driving(4, 1);
        var hud = host.Hud();
        host.InputState.WindowFocused = false;
        host.Frame(Frame);
        Assert.True(hud.pauseMenu!.IsLive);
        Assert.Equal(0f, host.Clock.TimeScale);
        // Kept for an exact comparison: over the next 330 frames, with the focus away and then
        // back, not even one frame's time may be taken off.
        var clock = hud.mytime;

        host.RunFrames(30);
        host.InputState.WindowFocused = true;
        host.RunFrames(300);
        Assert.True(hud.pauseMenu.IsLive);
        Assert.Equal(0f, host.Clock.TimeScale);
        Assert.Equal(clock, hud.mytime);

        // Resumed, then the focus goes again: paused again.
        Assert.True(host.Click("ResumeButton"));
        host.Frame(Frame);
        Assert.False(hud.pauseMenu.IsLive);
        host.InputState.WindowFocused = false;
        host.Frame(Frame);
        Assert.True(hud.pauseMenu.IsLive);
    }

    [Fact]
    public void Losing_the_focus_away_from_driving_leaves_the_screen_as_it_is()
    {
        // Uses PlayHost directly instead of Driving, so the objective is still open when the focus
        // goes.
        using var host = PlayHost.Start(4, 1);
        var hud = host.Hud();
        host.InputState.WindowFocused = false;
        host.RunFrames(10);
        Assert.False(hud.pauseMenu!.IsLive);
        Assert.Equal(1f, host.Clock.TimeScale);
        Assert.True(hud.objective!.IsLive);

        // Driving starts while the window is still without focus: that is a loss of focus during driving.
        hud.ok();
        // The focus flag does not change here, only the state of the run. The pause must therefore
        // depend on being unfocused while driving, not on the moment the focus is lost.
        host.Frame(Frame);
        Assert.True(hud.pauseMenu.IsLive);
    }
}
