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
    private static readonly AdSequence[] Distinct =
    [
        new() { adSequence = [AdNetwork.ADMOBINTERSTITIAL], skipFirst = false },
        new() { adSequence = [AdNetwork.VIDEOADS], skipFirst = false },
        new() { adSequence = [AdNetwork.EMPTY] },
        new() { adSequence = [AdNetwork.VIDEOADSREWARDEDVIDEO], skipFirst = false },
    ];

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
    public void Pausing_asks_for_an_interstitial_and_restart_for_sequence_0()
    {
        using var f = InPlay();
        Assert.True(f.Host.Click("PauseButton"));
        f.Host.RunFrames(1);
        Assert.Equal(["Audience Network Interstitial"], f.Shown);
        Assert.Equal(0f, f.Host.Clock.TimeScale);
        f.CloseAll();

        Assert.True(f.Host.Click("RestartButton"));
        f.Host.RunFrames(1);
        Assert.Equal(["Audience Network Interstitial", "AdMob Interstitial"], f.Shown);
        Assert.Equal(0, AdManager.Instance!.CurrentSequence);
        f.CloseAll();
        Assert.True(f.Host.RunUntil(() => f.Host.Scenes.LoadCount > 2, maxFrames: 300));
        Assert.Equal(SceneNames.Gameplay, f.Host.Scenes.Current.Name);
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
        Assert.Equal("Video Ads Video", f.Shown[^1]);
        Assert.Equal(1, AdManager.Instance!.CurrentSequence);
        f.CloseAll();
        Assert.Equal(SceneNames.MainMenu, f.Host.Scenes.Current.Name);
    }
}
