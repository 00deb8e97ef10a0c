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
}
