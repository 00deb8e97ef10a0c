/*
 * Tests how AdManager picks and shows ads: the turn order of a sequence, fail-over, rewards, the
 * AdMob adapter, the release date and the manager's lifetime. Each test builds an AdFixture with
 * its own sequences or scripts, calls ShowSequence or the adapter, and reads the outcome from the
 * shown ads, the log and the stored earnings. Frames must run between a request that starts a load
 * and one that expects the ad, because loads finish in later frames.
 */
using CheckpointRush.AdSdk;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Ads;

/// <summary>
/// Sequence 0 carries the rotation under test; the other three hold a single empty turn, so that
/// nothing else can show an ad.
/// </summary>
public class AdSequenceRotationTests
{
    private static AdSequence Seq(AdNetwork failOver, bool skipFirst, params AdNetwork[] rotation) =>
        new() { adSequence = rotation, failOver = failOver, skipFirst = skipFirst };

    // Chartboost keeps its own state across the run; here it has been started and has an ad cached.
    private static AdFixture WithSequence(AdSequence seq, bool chartboostCached = true)
    {
        var f = new AdFixture(m => m.adSequences = [seq, Seq(AdNetwork.EMPTY, false), Seq(AdNetwork.EMPTY, false), Seq(AdNetwork.EMPTY, false)]);
        // Swapped in before the cache call below, so that request misses. The fixture's own
        // Chartboost script is then no longer the one in use.
        if (!chartboostCached)
        {
            f.Platform.SetFill(AdNetworkKind.Chartboost, ScriptedFill.Never());
        }

        f.Platform.Chartboost.Initialize("cb-app", "cb-signature");
        f.Platform.Chartboost.CacheInterstitial(CheckpointRush.AdSdk.Chartboost.CBLocation.Default);
        // Lets the cache request finish, with either a fill or a miss.
        f.Host.RunFrames(2);
        return f;
    }

    /// <summary>
    /// With two networks the position runs 0, 1, 0, 1. A skipped first request shows nothing and
    /// does not use up a turn, so Chartboost, at position 0, still comes next.
    /// </summary>
    [Theory]
    [InlineData(true, new[] { "", "Chartboost Interstitial", "AdMob Interstitial", "Chartboost Interstitial", "AdMob Interstitial" })]
    [InlineData(false, new[] { "Chartboost Interstitial", "AdMob Interstitial", "Chartboost Interstitial", "AdMob Interstitial", "Chartboost Interstitial" })]
    public void Requests_walk_the_rotation_and_skip_the_first_only_when_asked(bool skipFirst, string[] expected)
    {
        using var f = WithSequence(Seq(AdNetwork.EMPTY, skipFirst, AdNetwork.CHARTBOOST, AdNetwork.ADMOBINTERSTITIAL));
        var seen = new List<string>();
        foreach (var _ in expected)
        {
            // Comparing counts tells a request that showed nothing from one that repeated the ad
            // before it.
            var before = f.Shown.Count;
            AdManager.Instance!.ShowSequence(0);
            seen.Add(f.Shown.Count > before ? f.Shown[^1] : "");
            // Clears the screen and lets reloads finish, so the next turn is decided by the
            // rotation and not by an ad still open or missing.
            f.CloseAll();
        }

        Assert.Equal(expected, seen);
    }

    /// <summary>
    /// The logged count is the next position, not the one just shown: after turn 0 it is 1, and
    /// after turn 1 of two it wraps to 0.
    /// </summary>
    [Fact]
    public void Each_shown_turn_logs_the_new_count_then_the_network()
    {
        using var f = WithSequence(Seq(AdNetwork.EMPTY, true, AdNetwork.CHARTBOOST, AdNetwork.ADMOBINTERSTITIAL));
        var ads = AdManager.Instance!;
        ads.ShowSequence(0);
        // Taken after the skipped request, so the lines compared belong to the first request that
        // shows an ad.
        var mark = f.Log.Recent.Count;
        ads.ShowSequence(0);
        Assert.Equal(["1", "CHARTBOOST"], f.LinesSince(mark)[..2]);
        f.CloseAll();
        // Marked again after closing, which keeps lines written by the close and the reload out of
        // the comparison.
        mark = f.Log.Recent.Count;
        ads.ShowSequence(0);
        Assert.Equal(["0", "ADMOBINTERSTITIAL"], f.LinesSince(mark)[..2]);
    }

    [Fact]
    public void A_missing_chartboost_ad_is_cached_again_and_the_fail_over_shows()
    {
        // Chartboost is the only turn and has nothing cached, so the AdMob ad can only have come
        // from the fail-over.
        using var f = WithSequence(Seq(AdNetwork.ADMOBINTERSTITIAL, false, AdNetwork.CHARTBOOST), chartboostCached: false);
        AdManager.Instance!.ShowSequence(0);
        Assert.True(f.Log.Contains("Chartboost interstitial not cached."));
        Assert.Equal(["AdMob Interstitial"], f.Shown);
    }

    [Theory]
    [InlineData(AdNetwork.CHARTBOOST, 1)] // fail-over equal to the failed network: not tried again
    [InlineData(AdNetwork.EMPTY, 1)]
    public void A_fail_over_that_is_the_same_network_or_empty_is_not_tried(AdNetwork failOver, int misses)
    {
        using var f = WithSequence(Seq(failOver, false, AdNetwork.CHARTBOOST), chartboostCached: false);
        var mark = f.Log.Recent.Count;
        AdManager.Instance!.ShowSequence(0);
        // A second try at Chartboost would log the same miss again, so the count of misses tells
        // whether the fail-over was tried.
        Assert.Equal(misses, f.LinesSince(mark).FindAll(l => l == "Chartboost interstitial not cached.").Count);
        Assert.Empty(f.Shown);
    }

    /// <summary>
    /// An empty turn is a deliberate pause, not a failure. The fail-over is AdMob, so a wrong try
    /// would leave either an ad in Shown or AdMob's refusal in the log; both are ruled out.
    /// </summary>
    [Fact]
    public void An_empty_turn_counts_as_shown_and_tries_no_fail_over()
    {
        using var f = WithSequence(Seq(AdNetwork.ADMOBINTERSTITIAL, false, AdNetwork.EMPTY, AdNetwork.VIDEOADS));
        AdManager.Instance!.ShowSequence(0);
        Assert.Empty(f.Shown);
        Assert.False(f.Log.Contains("Interstitial already showed"));
    }

    /// <summary>
    /// The fixture has four sequences, 0 to 3, so 4 and -1 lie just past either end.
    /// </summary>
    [Theory]
    [InlineData(4)]
    [InlineData(-1)]
    public void A_sequence_number_outside_the_sequences_changes_nothing(int outside)
    {
        using var f = new AdFixture(m => { });
        var ads = AdManager.Instance!;
        // Moves the current sequence off 0 first, so a reset to 0 by the bad number would be
        // noticed.
        ads.ShowSequence(2);
        var mark = f.Log.Recent.Count;
        ads.ShowSequence(outside);
        Assert.Equal(2, ads.CurrentSequence);
        Assert.Empty(f.LinesSince(mark));
    }

    [Fact]
    public void A_fault_inside_a_network_is_logged_and_counts_as_not_shown()
    {
        using var f = WithSequence(Seq(AdNetwork.ADMOBINTERSTITIAL, false, AdNetwork.CHARTBOOST), chartboostCached: false);
        // Set after the fixture's own cache request. Nothing is cached, so showing asks the
        // network again, and that request throws inside ShowSequence.
        f.Platform.SetFill(AdNetworkKind.Chartboost, new ThrowingFill());
        AdManager.Instance!.ShowSequence(0);
        Assert.True(f.Log.Contains("Error: Showing CHARTBOOST failed"));
        Assert.Equal(["AdMob Interstitial"], f.Shown);
    }

    /// <summary>
    /// Stands for a network whose code fails outright, as opposed to one that answers with no ad.
    /// </summary>
    private sealed class ThrowingFill : IFillModel
    {
        public FillResult Next(string unitId) => throw new InvalidOperationException("network down");
    }
}

/// <summary>
/// Payment goes through sequence 3, the reward request, and ends up in the stored total earnings,
/// which the tests read back after the video closes.
/// </summary>
public class AdRewardTests
{
    /// <summary>
    /// Keeps the first three default sequences and replaces the fourth with one network, so number
    /// 3 has a known outcome.
    /// </summary>
    private static AdFixture Rewarded(AdNetwork network) =>
        new(m => m.adSequences = [.. AdLayer.DefaultSequences()[..3], new AdSequence { adSequence = [network], skipFirst = false }]);

    /// <summary>
    /// From a stored 250, a finished video gives 250 + 100 = 350. One closed early leaves 250.
    /// </summary>
    [Theory]
    [InlineData(true, 350, "Ad Finished. Rewarding player...")]
    [InlineData(false, 250, "Ad skipped. Son, I am dissapointed in you")]
    public void A_rewarded_video_pays_100_only_when_watched_to_the_end(bool toEnd, int total, string line)
    {
        using var f = Rewarded(AdNetwork.VIDEOADSREWARDEDVIDEO);
        f.Host.Store.SetInt(ProgressKeys.TotalEarning, 250);
        AdManager.Instance!.ShowSequence(3); // initialises the network, nothing ready yet
        f.Host.RunFrames(3);
        AdManager.Instance!.ShowSequence(3);
        Assert.Equal("Video Ads Rewarded video", f.Shown[^1]);
        // With toEnd false the overlay is closed without running the video's time, which the
        // network reports as skipped.
        f.CloseAll(watchVideosToEnd: toEnd);
        Assert.Equal(total, f.Host.Store.GetInt(ProgressKeys.TotalEarning));
        Assert.True(f.Log.Contains(line));
    }

    /// <summary>
    /// The network reports 20, yet the total goes from 250 to 350 and not to 270: the amount paid
    /// is the game's own.
    /// </summary>
    [Fact]
    public void A_chartboost_completion_adds_100_whatever_reward_it_reports()
    {
        using var f = Rewarded(AdNetwork.CHARTBOOSTREWARDEDVIDEO);
        f.Host.Store.SetInt(ProgressKeys.TotalEarning, 250);
        f.Platform.Chartboost.RewardAmount = 20;
        AdManager.Instance!.ShowSequence(3);
        f.Host.RunFrames(3);
        AdManager.Instance!.ShowSequence(3);
        f.CloseAll();
        Assert.Equal(350, f.Host.Store.GetInt(ProgressKeys.TotalEarning));
    }

    [Fact]
    public void A_faulty_reward_listener_is_logged_and_the_reward_still_paid()
    {
        using var f = Rewarded(AdNetwork.CHARTBOOSTREWARDEDVIDEO);
        AdManager.Instance!.ShowSequence(3);
        f.Host.RunFrames(3);
        // Added once the network has started, beside the listeners already there, and throws when
        // the video completes.
        f.Platform.Chartboost.DidCompleteRewardedVideo += (_, _) => throw new InvalidOperationException("boom");
        AdManager.Instance!.ShowSequence(3);
        f.CloseAll();
        Assert.True(f.Log.Contains("Error: Ad event \"Chartboost closed\" failed"));
        // Nothing was stored beforehand, so 100 is the whole payment, made once despite the
        // exception.
        Assert.Equal(100, f.Host.Store.GetInt(ProgressKeys.TotalEarning));
    }
}

/// <summary>
/// These tests reach the adapter through the manager that owns it, so its start-up requests have
/// already been made by the time the fixture returns.
/// </summary>
public class AdmobAdapterTests
{
    [Fact]
    public void One_loaded_interstitial_shows_once()
    {
        using var f = new AdFixture(m => { });
        var adMob = AdManager.Instance!.AdMob!;
        // No frame runs between the two calls, so the second one meets the spent interstitial
        // before a new load has had a frame to arrive.
        Assert.True(adMob.ShowInterstitial());
        Assert.False(adMob.ShowInterstitial());
        Assert.True(f.Log.Contains("Interstitial already showed"));
        Assert.Single(f.Shown);
    }

    /// <summary>
    /// The first request and 20 retries make 21 requests. The failure of the last one is not
    /// retried, and the adapter stays stopped.
    /// </summary>
    [Fact]
    public void Twenty_failed_loads_are_retried_and_the_twenty_first_stops_the_interstitial()
    {
        // The script goes in through fills because the first request is made while the fixture is
        // still loading its scene.
        using var f = new AdFixture(m => { }, fills: p => p.SetFill(AdNetworkKind.AdMob, ScriptedFill.Never()));
        f.Host.RunFrames(60);
        var adMob = AdManager.Instance!.AdMob!;
        // Asks the platform for its script, since the fixture's AdMob property still holds the
        // replaced one.
        Assert.Equal(21, ((ScriptedFill)f.Platform.GetFill(AdNetworkKind.AdMob)).Requests);
        Assert.True(adMob.IsStopped);
        Assert.False(adMob.ShowInterstitial());
        Assert.True(f.Log.Contains("Interstitial already showed"));
    }

    /// <summary>
    /// Only a stored 1 gives "1"; another answer, here 2, and no answer at all both give "0".
    /// </summary>
    [Theory]
    [InlineData(1, "1")]
    [InlineData(2, "0")]
    [InlineData(null, "0")]
    public void Requests_carry_npa_from_the_stored_consent(int? stored, string npa)
    {
        using var f = new AdFixture(fills: p =>
        {
            // The consent is stored before the scene loads, because the requests are built at
            // start-up and would not pick up a later change.
            if (stored is { } v)
            {
                p.Host.Store.SetInt(ProgressKeys.AdmobGdpr, v);
            }
        }, adManager: m => m.admobBanner = true);
        var adMob = AdManager.Instance!.AdMob!;
        Assert.Equal(npa, adMob.Interstitial!.LastRequest!.Extras["npa"]);
        Assert.Equal(npa, adMob.Banner!.LastRequest!.Extras["npa"]);
    }

    [Fact]
    public void Banner_calls_do_nothing_without_a_requested_banner_and_toggle_it_with_one()
    {
        // This host is disposed at the end of the block, before the second fixture is built, so
        // the later Instance calls reach the manager that has a banner.
        using (var off = new AdFixture(m => m.admobBanner = false))
        {
            AdManager.Instance!.ShowBanner();
            AdManager.Instance!.HideBanner();
            off.Host.RunFrames(2);
            Assert.Empty(off.Overlay.Banners);
        }

        using var on = new AdFixture(m => m.admobBanner = true);
        Assert.Single(on.Overlay.Banners);
        // Hiding takes the strip off the overlay, and showing puts it back without adding a second
        // one.
        AdManager.Instance!.HideBanner();
        Assert.Empty(on.Overlay.Banners);
        AdManager.Instance!.ShowBanner();
        Assert.Single(on.Overlay.Banners);
    }
}

public class AdReleaseDateTests
{
    /// <summary>
    /// The release moment itself counts: midnight on the 10th is on, one second earlier is off. The
    /// time of day on later dates plays no part.
    /// </summary>
    [Theory]
    [InlineData(2026, 3, 10, 0, 0, 0, true)]
    [InlineData(2026, 3, 9, 23, 59, 59, false)]
    [InlineData(2026, 3, 11, 8, 0, 0, true)]
    public void Ads_are_on_from_midnight_of_the_release_day(int y, int mo, int d, int h, int mi, int s, bool expected)
    {
        using var f = new AdFixture(m => (m.Year, m.Month, m.Day) = (2026, 3, 10), fb => (fb.Year, fb.Month, fb.Day) = (2026, 3, 10));
        // Set after start-up, which works because the check reads the device clock on each call.
        f.Device.LocalNow = new DateTime(y, mo, d, h, mi, s, DateTimeKind.Local);
        Assert.Equal(expected, AdManager.Instance!.ShowAdsForTimeCheck());
        Assert.Equal(expected, FBManager.Instance!.ShowAdsForTimeCheck());
    }

    [Fact]
    public void A_date_that_is_not_on_the_calendar_leaves_ads_on()
    {
        // February has no 30th, so no release date can be made from these numbers.
        using var f = new AdFixture(m => (m.Year, m.Month, m.Day) = (2026, 2, 30));
        // Long before 2026, so a true result cannot come from the clock having passed some
        // corrected date.
        f.Device.LocalNow = new DateTime(1990, 1, 1, 0, 0, 0, DateTimeKind.Local);
        Assert.True(AdManager.Instance!.ShowAdsForTimeCheck());
    }
}

/// <summary>
/// Covers what happens to the manager when its scene is built again, and what reading its static
/// instance does.
/// </summary>
public class AdManagerLifetimeTests
{
    [Fact]
    public void A_second_manager_removes_itself_and_the_first_keeps_its_rotation()
    {
        using var f = new AdFixture(m => { });
        var first = AdManager.Instance!;
        // Leaves a trace, a current sequence of 1, that a freshly made manager would not carry.
        first.ShowSequence(1);
        f.Host.Scenes.Load("Ads");
        f.Host.RunFrames(2);
        var all = new List<AdManager>();
        // Hidden objects are searched as well, so a duplicate that was only switched off would
        // still be found.
        f.Host.Scenes.FindComponents(all, includeHidden: true);
        Assert.Same(first, Assert.Single(all));
        Assert.Same(first, AdManager.Instance);
        Assert.Equal(1, first.CurrentSequence);
    }

    /// <summary>
    /// Reading Instance has a side effect, a log line each time. The repeated reads must not repeat
    /// the AdMob request made at start-up.
    /// </summary>
    [Fact]
    public void Every_access_logs_initialize_and_the_interstitial_is_requested_once()
    {
        using var f = new AdFixture(m => { });
        var before = f.Log.Count("initialize called...");
        _ = AdManager.Instance;
        _ = AdManager.Instance;
        Assert.Equal(before + 2, f.Log.Count("initialize called..."));
        Assert.Single(f.AdMob.RequestedUnits);
    }

    [Fact]
    public void The_signature_is_never_logged()
    {
        using var f = new AdFixture(m => m.adSequences = [new AdSequence { adSequence = [AdNetwork.CHARTBOOST], skipFirst = false }]);
        AdManager.Instance!.ShowSequence(0);
        // The key's line proves the network was started with its credentials, which gives the
        // check on the next line its meaning.
        Assert.True(f.Log.Contains("Chartboost initialized. key: cb-app"));
        Assert.False(f.Log.Contains("cb-signature"));
    }
}
