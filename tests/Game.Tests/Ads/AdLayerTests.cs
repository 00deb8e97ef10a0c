/*
 * Checks the ad layer as the whole game starts it, through GameApp.Start and the real scenes, not
 * through a hand-built scene. StartGame gives every network a script that fills and collects the
 * name of each network that shows an ad. The tests then cover manager lifetime over many scene
 * loads, silence when ads are off, and the shape of the default sequences.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.Engine;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Ads;

public class AdLayerTests
{
    /// <summary>
    /// The listener is attached before the game starts, so an ad shown during start-up is caught as
    /// well. The caller owns the returned host and must dispose it.
    /// </summary>
    private static GameHost StartGame(bool adsEnabled, List<string> shown)
    {
        var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        platform.Overlay.AdRequested += ad => shown.Add(ad.Network);
        GameApp.Start(host, new GameStartOptions { AdsEnabled = adsEnabled, AdSignature = "secret-signature" });
        host.RunFrames(3);
        return host;
    }

    [Fact]
    public void Many_scene_loads_keep_one_ad_manager_and_one_surviving_audience_manager()
    {
        var shown = new List<string>();
        using var host = StartGame(adsEnabled: true, shown);
        string[] route = [SceneNames.MainMenu, SceneNames.Gameplay, SceneNames.GameOver, SceneNames.Splash, SceneNames.MainMenu, SceneNames.Splash, SceneNames.Gameplay];
        // Three rounds of seven scenes make 21 loads, with the splash, menu and play scenes
        // entered repeatedly, so a manager added again on re-entry would pile up.
        for (var round = 0; round < 3; round++)
        {
            foreach (var scene in route)
            {
                host.Scenes.Load(scene);
                host.RunFrames(5);
            }
        }

        var managers = new List<AdManager>();
        host.Scenes.FindComponents(managers, includeHidden: true);
        Assert.Single(managers);
        var fbs = new List<FBManager>();
        // Looks only below the objects that outlive scene loads; a manager belonging to the
        // current scene is not counted here.
        foreach (var root in host.Scenes.Survivors.Roots)
        {
            root.GetComponentsInChildren(fbs, includeHidden: true);
        }

        Assert.Single(fbs);
        Assert.Same(managers[0], AdManager.Instance);
        Assert.False(host.Log.Contains("secret-signature"));
    }

    [Fact]
    public void With_ads_off_no_request_shows_anything()
    {
        var shown = new List<string>();
        using var host = StartGame(adsEnabled: false, shown);
        // One pass could be quiet merely because a sequence skips its first turn, so each request
        // is repeated six times with 120 frames between for loads to finish.
        for (var i = 0; i < 6; i++)
        {
            for (var seq = 0; seq < 4; seq++)
            {
                AdManager.Instance?.ShowSequence(seq);
            }

            FBManager.Instance?.ShowInterstitial();
            FBManager.Instance?.ShowRewardedVideo();
            FBManager.Instance?.ShowBanner(CheckpointRush.AdSdk.AudienceNetwork.AdPosition.TOP);
            AdManager.Instance?.ShowBanner();
            host.RunFrames(120);
        }

        Assert.Empty(shown);
        Assert.Empty(AdPlatform.For(host).Overlay.Banners);
        Assert.Null(AdPlatform.For(host).Overlay.Current);
        Assert.False(AdPlatform.For(host).Overlay.IsBusy);
    }

    [Fact]
    public void The_default_sequences_cover_the_four_requests_and_the_reward_one_only_pays()
    {
        var seqs = AdLayer.DefaultSequences();
        Assert.Equal(4, seqs.Length);
        Assert.All(seqs[3].adSequence, n => Assert.True(n is AdNetwork.VIDEOADSREWARDEDVIDEO or AdNetwork.CHARTBOOSTREWARDEDVIDEO));
        // With skipFirst off, a player's first reward request is not passed over.
        Assert.False(seqs[3].skipFirst);
    }
}
