/*
 * Runs the play scene with ads enabled on a test fixture and checks when an ad appears, which one
 * it is, and what the game does meanwhile. InPlay sets up the ad sequences and opens a level;
 * tests then click the HUD's buttons and read the overlay and the fixture's list of shown ads.
 * That list keeps growing through a test, so later checks expect the earlier ads in it too. Ads
 * stay up until CloseAll is called, which is how the tests hold the game behind one.
 */
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Tests.Ads;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>
/// The play scene's ad requests, seen as the player sees them: the banner strip, and which full-screen ad
/// comes up. Sequence 0 shows the AdMob interstitial and sequence 1 the video network's, so each request
/// is told apart by what appears.
/// </summary>
public class PlayAdsTests
{
    /// <summary>
    /// The position in this array is the sequence number. Entries 0 and 1 name different networks,
    /// which lets a test tell from the ad on screen which number was asked for.
    /// </summary>
    private static readonly AdSequence[] Distinct =
    [
        new() { adSequence = [AdNetwork.ADMOBINTERSTITIAL], skipFirst = false },
        new() { adSequence = [AdNetwork.VIDEOADS], skipFirst = false },
        new() { adSequence = [AdNetwork.EMPTY] },
        new() { adSequence = [AdNetwork.VIDEOADSREWARDEDVIDEO], skipFirst = false },
    ];

    /// <summary>
    /// Brings a run to the point where the player drives: ads set up, level 4 loaded and the
    /// objective confirmed. The caller owns the fixture and disposes it.
    /// </summary>
    private static AdFixture InPlay()
    {
        var f = new AdFixture(m =>
        {
            m.adSequences = Distinct;
            m.admobBanner = true;
        }, fb => { });
        f.Platform.VideoAds.Initialize("video-game", testMode: false);
        GameApp.Install(f.Host, new GameStartOptions { AdsEnabled = true });
        f.Host.Store.SetInt(ProgressKeys.Level, 4);
        f.Host.Store.SetInt(ProgressKeys.Vehicle, 1);
        f.Host.RunFrames(3);

        // The main menu hides the banner; the play scene must bring it back.
        AdManager.Instance!.HideBanner();
        // Makes sure the banner is really gone before the scene loads, so a banner seen later must
        // come from the play scene.
        Assert.Empty(f.Overlay.Banners);
        f.Host.Scenes.Load(SceneNames.Gameplay);
        f.Host.RunFrames(2);
        Assert.True(f.Host.Click("ObjectiveOk"));
        f.Host.RunFrames(2);
        return f;
    }

    [Fact]
    public void The_head_up_display_shows_the_banner_when_it_is_enabled()
    {
        using var f = InPlay();
        Assert.Equal("AdMob", Assert.Single(f.Overlay.Banners).Network);
        Assert.Empty(f.Shown);
    }

    [Fact]
    public void The_banner_is_a_house_card_promoting_the_game_with_the_network_named()
    {
        using var f = InPlay();
        var strip = Assert.Single(f.Overlay.Banners);
        var texts = new List<string>();
        foreach (var o in new[] { strip.Object!.FindDescendant("AdBannerText")!, strip.Object!.FindDescendant("AdBannerNetwork")! })
        {
            texts.Add(o.GetComponent<CheckpointRush.Engine.Ui.UiText>()!.Text);
        }

        // Any of the promotion texts will do, since the card may pick one of several; the
        // network's name has to match exactly.
        Assert.Contains(texts[0], AdLayer.Promotions);
        Assert.Equal("AdMob", texts[1]);
    }

    // The pause the game makes by itself when the window loses the focus is not the player's: no ad.
    [Fact]
    public void Losing_the_focus_pauses_with_no_ad_and_the_pause_button_still_asks_for_one()
    {
        using var f = InPlay();
        f.Host.InputState.WindowFocused = false;
        f.Host.RunFrames(2);
        Assert.True(f.Host.Hud().pauseMenu!.IsLive);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        // Two more seconds in the automatic pause give a late request time to show itself.
        f.Host.RunFrames(120);
        Assert.Empty(f.Shown);
        Assert.False(f.Overlay.IsBusy);

        // Getting the focus back is followed by a click on Resume, as the pause menu is still up.
        // The later pause by button does bring an ad, which proves that the empty list above was
        // not due to ads being unavailable.
        f.Host.InputState.WindowFocused = true;
        Assert.True(f.Host.Click("ResumeButton"));
        f.Host.RunFrames(2);
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(1);
        Assert.Equal(["Audience Network Interstitial"], f.Shown);
    }

    [Fact]
    public void Pausing_asks_for_an_interstitial_and_restart_for_sequence_0()
    {
        using var f = InPlay();
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(1);
        Assert.Equal(["Audience Network Interstitial"], f.Shown);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        // The pause ad has to be closed before the restart, so that the next entry in the list
        // belongs to the restart button.
        f.CloseAll();

        Assert.True(f.Host.Click("RestartButton"));
        f.Host.RunFrames(1);
        Assert.Equal(["Audience Network Interstitial", "AdMob Interstitial"], f.Shown);
        Assert.Equal(0, AdManager.Instance!.CurrentSequence);
        f.CloseAll();
        // The scene has the same name before and after a restart, so the load count is what shows
        // that it was loaded again.
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.LoadCount > 2, maxFrames: 300));
        Assert.Equal(SceneNames.Gameplay, f.Host.Scenes.Current.Name);
    }

    [Fact]
    public void The_game_stands_still_behind_a_full_screen_ad_and_goes_on_from_there()
    {
        using var f = InPlay();
        var hud = f.Host.Hud();
        f.Host.RunFrames(60);
        // Takes the clock text, the time left and the vehicle's position after a second of
        // driving, so that standing still can be told from not having started.
        var clock = hud.timeRemaning!.Text;
        var left = hud.mytime;
        var vehicleAt = hud.target!.Position;

        AdManager.Instance!.ShowSequence(0);
        Assert.True(f.Overlay.Current is { IsUp: true });
        // Ten seconds of frames pass behind the ad, and the values must match exactly, without any
        // tolerance.
        f.Host.RunFrames(60 * 10);
        Assert.Equal(clock, hud.timeRemaning.Text);
        Assert.Equal(left, hud.mytime);
        Assert.Equal(vehicleAt, hud.target.Position);

        f.CloseAll();
        Assert.Equal(clock, hud.timeRemaning.Text);
        f.Host.RunFrames(120);
        // Two seconds of play should cost about 2 s of clock. If the 10 s behind the ad were
        // caught up, the difference would be near 12.
        Assert.InRange(left - hud.mytime, 1.9f, 2.2f);
    }

    [Fact]
    public void A_restart_waits_behind_its_ad_and_the_new_run_starts_with_its_whole_clock()
    {
        using var f = InPlay();
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(1);
        f.CloseAll();
        var loads = f.Host.Scenes.LoadCount;
        Assert.True(f.Host.Click("RestartButton"));
        // Twelve seconds go by without the ad closing itself or the scene loading, so the restart
        // depends on the player closing the ad.
        f.Host.RunFrames(60 * 12);
        Assert.True(f.Overlay.Current is { IsUp: true });
        Assert.Equal(loads, f.Host.Scenes.LoadCount);

        f.CloseAll();
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.LoadCount > loads, 300));
        f.Host.RunFrames(1);
        // The HUD is looked up again because the reload builds a new scene. Entry 3 is level 4,
        // and its clock may have lost at most 0.1 s.
        var hud = f.Host.Hud();
        Assert.True(hud.objective!.IsLive);
        Assert.InRange(hud.mytime, hud.levels[3].levelTime - 0.1f, hud.levels[3].levelTime);
    }

    [Fact]
    public void The_way_to_the_menu_hides_the_banner_and_asks_for_sequence_1()
    {
        using var f = InPlay();
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(1);
        f.CloseAll();

        Assert.True(f.Host.Click("MenuButton"));
        f.Host.RunFrames(1);
        Assert.Empty(f.Overlay.Banners);
        // The pause ad is already in the list, so the last entry is the one that belongs to the
        // menu button.
        Assert.Equal("Video Ads Video", f.Shown[^1]);
        Assert.Equal(1, AdManager.Instance!.CurrentSequence);
        f.CloseAll();
        Assert.Equal(SceneNames.MainMenu, f.Host.Scenes.Current.Name);
    }
}
