/*
 * Tests the two components that use the Audience Network: FBManager, which passes a request on to
 * AdManager's sequences when it has no ad of its own, and FacebookADS, which works alone. The
 * audience script decides whether loads fill or miss, and the tests read the shown ads, requested
 * units, banners and log. FBManager's interstitial goes to sequence 0 and its rewarded video to
 * sequence 3, so those tests also put an AdManager in the scene.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.AudienceNetwork;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Ads;

public class FBManagerTests
{
    /// <summary>
    /// Sequence 0 shows AdMob on the first request, so one fall-back call is enough to see it.
    /// Sequence 3 holds a single rewarded network, whose name in the log marks a fall-back there.
    /// </summary>
    private static readonly AdSequence[] AdMobFirst =
    [
        new() { adSequence = [AdNetwork.ADMOBINTERSTITIAL], skipFirst = false },
        new() { adSequence = [AdNetwork.EMPTY] },
        new() { adSequence = [AdNetwork.EMPTY] },
        new() { adSequence = [AdNetwork.VIDEOADSREWARDEDVIDEO], skipFirst = false },
    ];

    /// <summary>
    /// The default sequence 0 skips its first turn, so the first passed-on request shows nothing
    /// and the second shows AdMob.
    /// </summary>
    [Fact]
    public void Before_the_first_load_an_interstitial_request_goes_to_sequence_0_which_skips_its_first()
    {
        using var f = new AdFixture(m => { }, fb => { }, fills: p => p.SetFill(AdNetworkKind.AudienceNetwork, ScriptedFill.Never()));
        FBManager.Instance!.ShowInterstitial();
        Assert.Empty(f.Shown);
        FBManager.Instance!.ShowInterstitial();
        Assert.Equal(["AdMob Interstitial"], f.Shown);
    }

    [Fact]
    public void Two_requests_after_one_load_show_the_interstitial_then_go_to_sequence_0()
    {
        using var f = new AdFixture(m => m.adSequences = AdMobFirst, fb => { });
        // Set after the first load has filled, so a reload started by showing the ad comes late
        // and the second request finds none loaded.
        f.Audience.WhenEmpty = FillResult.Fill(delay: 10);
        var fb = FBManager.Instance!;
        Assert.True(fb.IsInterstitialLoaded);
        fb.ShowInterstitial();
        fb.ShowInterstitial();
        Assert.Equal(["Audience Network Interstitial", "AdMob Interstitial"], f.Shown);
    }

    /// <summary>
    /// Over 180 paused frames no request is made. Then 70 running frames bring exactly one, so the
    /// paused time was not saved up either.
    /// </summary>
    [Fact]
    public void The_reload_timer_stands_still_while_the_game_is_paused()
    {
        using var f = new AdFixture(fbManager: fb => { }, fills: p => p.SetFill(AdNetworkKind.AudienceNetwork, ScriptedFill.Never()));
        var fill = (ScriptedFill)f.Platform.GetFill(AdNetworkKind.AudienceNetwork);
        f.Host.Clock.TimeScale = 0;
        // Counted with no frame run since time was stopped, so requests made at start-up do not
        // matter.
        var paused = fill.Requests;
        f.Host.RunFrames(180);
        Assert.Equal(paused, fill.Requests);
        f.Host.Clock.TimeScale = 1;
        f.Host.RunFrames(70);
        Assert.Equal(paused + 1, fill.Requests);
        Assert.True(f.Log.Contains("Interstitial ad failed to load with error: No fill"));
    }

    /// <summary>
    /// A switched-off rewarded video is not treated as a missing one: the request ends there and is
    /// not passed to sequence 3, whose turn would have logged its network.
    /// </summary>
    [Fact]
    public void Without_rewarded_use_nothing_is_loaded_and_a_rewarded_request_does_nothing()
    {
        using var f = new AdFixture(m => m.adSequences = AdMobFirst, fb => fb.isRewardedUsed = false);
        f.Host.RunFrames(120);
        FBManager.Instance!.ShowRewardedVideo();
        Assert.DoesNotContain("fan-rewarded", f.Audience.RequestedUnits);
        Assert.Empty(f.Shown);
        Assert.False(f.Log.Contains("VIDEOADSREWARDEDVIDEO"));
    }

    [Fact]
    public void Its_own_rewarded_video_pays_nothing_and_a_missing_one_goes_to_sequence_3()
    {
        using var f = new AdFixture(m => m.adSequences = AdMobFirst, fb => fb.isRewardedUsed = true);
        var fb = FBManager.Instance!;
        fb.ShowRewardedVideo();
        Assert.Equal(["Audience Network Rewarded video"], f.Shown);
        f.CloseAll();
        // The video is watched to the end and validated, yet the earnings stay 0; the 100 is paid
        // by AdManager's rewarded networks.
        Assert.Equal(0, f.Host.Store.GetInt(ProgressKeys.TotalEarning));
        Assert.True(f.Log.Contains("Rewarded video ad validated by server"));

        // The miss is set before the timed reload comes round, and the 70 frames that follow let
        // that reload fail.
        f.Audience.WhenEmpty = FillResult.Miss();
        f.Host.RunFrames(70);
        fb.ShowRewardedVideo();
        // Checks the log and not Shown, because the first request to sequence 3 only starts Video
        // Ads and has no video ready yet.
        Assert.True(f.Log.Contains("VIDEOADSREWARDEDVIDEO"));
    }

    /// <summary>
    /// A new banner replaces the old one instead of stacking on it: the first is disposed and has
    /// lost its strip, and the strip on screen belongs to the second.
    /// </summary>
    [Fact]
    public void Showing_the_top_banner_twice_leaves_only_the_second_on_screen()
    {
        using var f = new AdFixture(fbManager: fb => { });
        var fb = FBManager.Instance!;
        fb.ShowBanner(AdPosition.TOP);
        var first = fb.Banner!;
        fb.ShowBanner(AdPosition.TOP);
        f.Host.RunFrames(2);
        Assert.True(first.IsDisposed);
        Assert.Null(first.Strip);
        var strip = Assert.Single(f.Overlay.Banners);
        Assert.Same(fb.Banner!.Strip, strip);
        Assert.Equal(BannerAnchor.Top, strip.Anchor);
    }

    /// <summary>
    /// The line is logged whether or not there was a banner to remove, so it is no proof that one
    /// was on screen.
    /// </summary>
    [Fact]
    public void Hiding_without_a_banner_only_logs()
    {
        using var f = new AdFixture(fbManager: fb => { });
        var mark = f.Log.Recent.Count;
        FBManager.Instance!.HideBanner();
        Assert.Equal(["AdViewTest was destroyed!"], f.LinesSince(mark));
    }

    /// <summary>
    /// Unlike AdManager, a later FBManager does not remove itself; it becomes the instance while
    /// its scene lasts. The first one survives scene loads and is found again once the second has
    /// gone.
    /// </summary>
    [Fact]
    public void A_later_manager_takes_over_until_its_scene_ends_then_the_survivor_is_found_again()
    {
        using var f = new AdFixture(fbManager: fb => { });
        var first = FBManager.Instance!;
        f.Host.Scenes.Load("Ads");
        f.Host.RunFrames(2);
        var second = FBManager.Instance!;
        Assert.NotSame(first, second);
        var interstitial = second.Interstitial!;
        // Loading the empty scene ends the second manager, which must dispose its interstitial on
        // the way out.
        f.Host.Scenes.Load("Other");
        Assert.True(interstitial.IsDisposed);
        Assert.Same(first, FBManager.Instance);
    }
}

/// <summary>
/// FacebookADS has no fall-back to the sequences, so a missed load here simply shows nothing.
/// </summary>
public class FacebookADSTests
{
    /// <summary>
    /// The failed show is what asks for the next ad: exactly one more request than before the call.
    /// </summary>
    [Fact]
    public void Showing_with_nothing_loaded_shows_nothing_and_starts_a_new_load()
    {
        using var f = new AdFixture(facebookAds: fa => { }, fills: p => p.SetFill(AdNetworkKind.AudienceNetwork, ScriptedFill.Never()));
        var fill = (ScriptedFill)f.Platform.GetFill(AdNetworkKind.AudienceNetwork);
        var component = f.Host.Scenes.FindComponent<FacebookADS>()!;
        var before = fill.Requests;
        component.Facebook_Interstitial_Ads_Show();
        Assert.Empty(f.Shown);
        Assert.Equal(before + 1, fill.Requests);
    }

    [Fact]
    public void Every_rewarded_call_loads_again_with_the_interstitial_placement()
    {
        using var f = new AdFixture(facebookAds: fa => { });
        var component = f.Host.Scenes.FindComponent<FacebookADS>()!;
        // Drops the requests made at start-up, so the list holds only what the two calls ask for.
        f.Audience.RequestedUnits.Clear();
        component.Facebook_Show_Ads_Rewarded();
        component.Facebook_Show_Ads_Rewarded();
        Assert.Equal(["fa-interstitial", "fa-interstitial"], f.Audience.RequestedUnits);
        Assert.Empty(f.Shown); // showing the rewarded video is not permitted by default
    }

    [Fact]
    public void The_banner_waits_for_the_load_call_and_a_failed_banner_logs_nothing()
    {
        // With the flag off, start-up leaves the banner alone, and the explicit load call is what
        // brings it up.
        using var f = new AdFixture(facebookAds: fa => fa.FacebookBannerShow = false);
        var component = f.Host.Scenes.FindComponent<FacebookADS>()!;
        f.Host.RunFrames(3);
        Assert.Empty(f.Overlay.Banners);
        component.Facebook_Banner_Ads_Load();
        f.Host.RunFrames(2);
        Assert.Equal(BannerAnchor.Top, Assert.Single(f.Overlay.Banners).Anchor);

        // The second load misses, which also leaves the earlier banner off the screen. The error
        // text is unusual, so that finding it in the log could only mean this failure was written.
        f.Audience.WhenEmpty = FillResult.Miss(error: "banner no fill");
        component.Facebook_Banner_Ads_Load();
        f.Host.RunFrames(2);
        Assert.Empty(f.Overlay.Banners);
        Assert.False(f.Log.Contains("banner no fill"));
    }

    /// <summary>
    /// Here the first component wins. No frame runs after the second load, so the newcomer must
    /// already be out of the search when Load returns.
    /// </summary>
    [Fact]
    public void A_second_component_removes_itself()
    {
        using var f = new AdFixture(facebookAds: fa => { });
        var first = FacebookADS.Instance;
        f.Host.Scenes.Load("Ads");
        var all = new List<FacebookADS>();
        f.Host.Scenes.FindComponents(all, includeHidden: true);
        Assert.Same(first, Assert.Single(all));
    }
}
