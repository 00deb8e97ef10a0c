/*
 * Tests the menu with ads switched on, against a scripted ad platform. ScriptedFill decides
 * whether a network has an ad to give, and has to be set before the game starts because ads load
 * from then on. The first test follows the hand-overs between screens and closes each ad; the
 * others press the video button in the garage and check that coins are paid for a watched video
 * and for nothing else.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.Engine;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class MenuAdTests
{
    /// <summary>
    /// Each step first checks which ad sequence was asked for, then closes the ad, then waits. That
    /// order matters: the game stands still behind an ad, so a screen's delay does not pass until
    /// the ad is gone.
    /// </summary>
    [Fact]
    public void Each_hand_over_asks_for_its_ad_and_goes_on_once_the_player_closes_it()
    {
        using var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        GameApp.Start(host, new GameStartOptions { AdsEnabled = true });
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.MainMenu, 400));
        host.RunFrames(30);
        var ads = AdManager.Instance!;
        var audience = FBManager.Instance!;
        Assert.NotNull(audience.Banner);

        // The game stands still behind a full-screen ad; the player closes it as soon as it lets them.
        void CloseAnyAd()
        {
            host.RunFrames(1);
            // A loop, because closing one ad may bring up another. Close takes effect only after
            // the delay has passed, hence the wait before it.
            while (platform.Overlay.Current is not null)
            {
                host.Wait(CheckpointRush.AdSdk.Overlay.AdOverlay.CloseDelaySeconds);
                platform.Overlay.Close();
                host.RunFrames(1);
            }
        }

        host.Menu().Play();
        // The sequences by hand-over are 0 for Play and for a level start, 3 for the garage's own
        // ad, 2 for leaving it forwards and 1 for going back from the levels.
        Assert.Equal(0, ads.CurrentSequence);
        CloseAnyAd();
        host.Wait(4);
        Assert.True(host.Shows("VehicleSelectionPanel"));

        host.Garage().showAd();
        Assert.Equal(3, ads.CurrentSequence);
        CloseAnyAd();
        host.Garage().NextBtnFun();
        host.Wait(1);
        Assert.True(host.Levels().IsLive);
        Assert.Equal(2, ads.CurrentSequence);
        CloseAnyAd();

        host.Levels().BackButton();
        Assert.Equal(1, ads.CurrentSequence);
        CloseAnyAd();
        host.Wait(1);
        Assert.True(host.Garage().IsLive);
        host.Garage().NextBtnFun();
        host.Wait(1);
        CloseAnyAd();

        host.Levels().LoadLevel("1");
        Assert.Equal(0, ads.CurrentSequence);
        // The banner has to be gone as soon as the level is picked, before the play scene loads.
        Assert.Null(audience.Banner);
        CloseAnyAd();
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.Gameplay, 300));
    }

    /// <summary>
    /// Brings a game with ads to the garage with a clear screen. The video network's fill is set
    /// after the general one and so overrides it. The caller owns the returned host and has to
    /// dispose it.
    /// </summary>
    private static (GameHost Host, AdPlatform Platform) InGarage(IFillModel videoFill)
    {
        // A default install: no app signature, so Chartboost serves nothing.
        var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        platform.SetFill(AdNetworkKind.VideoAds, videoFill);
        GameApp.Start(host, new GameStartOptions { AdsEnabled = true });
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.MainMenu, 400));
        host.RunFrames(30);
        host.OpenGarage();
        host.RunFrames(30);

        // Play's own ad may still be up; the player closes it first.
        if (platform.Overlay.Current is not null)
        {
            host.Wait(CheckpointRush.AdSdk.Overlay.AdOverlay.CloseDelaySeconds);
            Assert.True(platform.Overlay.Close());
            host.RunFrames(2);
        }

        return (host, platform);
    }

    [Fact]
    public void Every_press_of_Watch_a_video_either_plays_one_that_pays_or_says_there_is_none()
    {
        var (host, platform) = InGarage(ScriptedFill.Always());
        using var _ = host;
        var coins = 0;
        for (var press = 1; press <= 5; press++)
        {
            Assert.True(host.Click("WatchVideoButton"));
            host.RunFrames(1);
            // Whether a given press finds a video depends on loading, so both outcomes are
            // accepted, but a press that does neither fails.
            if (platform.Overlay.Current is { IsVideo: true, IsUp: true })
            {
                Assert.False(host.Shows("NoVideoNote"));
                // Half a second beyond the video's length, so that it counts as watched to the end
                // before it is closed.
                host.Wait(CheckpointRush.AdSdk.Overlay.AdOverlay.VideoSeconds + 0.5f);
                Assert.True(platform.Overlay.Close());
                Assert.True(host.RunUntil(() => host.Shows("RewardedSucceed"), 120), $"press {press}: no reward panel");
                coins += 100;
                host.Click("RewardOkButton");
                host.RunFrames(2);
            }
            else
            {
                Assert.True(host.Shows("NoVideoNote"), $"press {press} showed nothing and said nothing");
                host.Wait(RewardWatcher.NoteSeconds + 0.1f);
                Assert.False(host.Shows("NoVideoNote"));
            }

            // Checked after both outcomes: a press without a video must leave the stored total and
            // the garage's label as they were.
            Assert.Equal(coins, host.Store.GetInt(ProgressKeys.TotalEarning));
            Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), host.Garage().totalEarningTxt!.Text);
            host.Wait(1);
        }

        // The video network loads with the ad manager, so the first press already has one: and with a
        // network that always fills, most presses play.
        Assert.True(coins >= 300, $"only {coins / 100} of 5 presses played a video");
    }

    [Fact]
    public void With_no_video_anywhere_a_press_shows_the_note_and_pays_nothing()
    {
        var (host, _) = InGarage(ScriptedFill.Never());
        using var _h = host;
        Assert.True(host.Click("WatchVideoButton"));
        host.RunFrames(2);
        Assert.True(host.Shows("NoVideoNote"));
        Assert.Equal(RewardWatcher.NoVideoText, host.Scenes.FindObject("NoVideoText")!.GetComponent<Engine.Ui.UiText>()!.Text);
        // Long enough for a late payout to show up, if one were wrongly on its way.
        host.Wait(6);
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.TotalEarning));
        Assert.False(host.Shows("RewardedSucceed"));
    }
}
