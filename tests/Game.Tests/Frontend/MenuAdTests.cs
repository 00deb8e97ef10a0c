using CheckpointRush.AdSdk;
using CheckpointRush.Engine;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class MenuAdTests
{
    [Fact]
    public void Each_hand_over_asks_for_its_ad_and_none_waits_for_it()
    {
        using var host = new GameHost();
        AdPlatform.For(host).SetAllFills(ScriptedFill.Always());
        GameApp.Start(host, new GameStartOptions { AdsEnabled = true });
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.MainMenu, 400));
        host.RunFrames(30);
        var ads = AdManager.Instance!;
        var audience = FBManager.Instance!;
        Assert.NotNull(audience.Banner);

        host.Menu().Play();
        Assert.Equal(0, ads.CurrentSequence);
        host.Wait(4);
        Assert.True(host.Shows("VehicleSelectionPanel"));

        host.Garage().showAd();
        Assert.Equal(3, ads.CurrentSequence);
        host.Garage().NextBtnFun();
        host.Wait(1);
        Assert.True(host.Levels().IsLive);
        Assert.Equal(2, ads.CurrentSequence);

        host.Levels().BackButton();
        Assert.Equal(1, ads.CurrentSequence);
        host.Wait(1);
        Assert.True(host.Garage().IsLive);
        host.Garage().NextBtnFun();
        host.Wait(1);

        host.Levels().LoadLevel("1");
        Assert.Equal(0, ads.CurrentSequence);
        Assert.Null(audience.Banner);
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.Gameplay, 300));
    }

    [Fact]
    public void A_video_watched_to_the_end_pays_100_coins_and_the_garage_opens_its_reward_panel()
    {
        using var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        GameApp.Start(host, new GameStartOptions { AdsEnabled = true, AdSignature = "test-signature" });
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

        // The video network starts on the first request and has nothing to show yet; a later press plays.
        host.Click("WatchVideoButton");
        host.Wait(3);
        Assert.Null(platform.Overlay.Current);
        host.Click("WatchVideoButton");
        Assert.True(host.RunUntil(() => platform.Overlay.Current is { IsVideo: true, IsUp: true }, 300), string.Join("\n", host.Log.Recent));
        host.Wait(CheckpointRush.AdSdk.Overlay.AdOverlay.VideoSeconds + 0.5f);
        Assert.True(platform.Overlay.Close());
        Assert.True(host.RunUntil(() => host.Shows("RewardedSucceed"), 120));
        Assert.Equal(100, host.Store.GetInt(ProgressKeys.TotalEarning));
        Assert.Equal("100", host.Garage().totalEarningTxt!.Text);
    }
}
