/*
 * Checks full-screen ads, rewarded videos, banners and scripted or random fills by running a
 * headless-style game loop by hand. Each overlay test builds its own host and platform through
 * NewHost, shows an ad, advances time with RunFrames and taps keys through InputState. Results
 * arrive through callbacks that append to a list, so the assertions check how often and in what
 * order they ran as well as their values. The last test needs no host and exercises RandomFill
 * alone.
 */
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.AdSdk.VideoAds;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;

namespace CheckpointRush.AdSdk.Tests;

public class AdOverlayTests
{
    /// <summary>
    /// Scripts every network to fill, so a test's outcome never hangs on chance. The caller owns
    /// the host and must dispose it, which the tests do with a using declaration.
    /// </summary>
    private static (GameHost Host, AdPlatform Platform) NewHost()
    {
        var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        return (host, platform);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Escape)]
    public void An_interstitial_takes_all_input_and_closes_only_after_two_seconds(Key key)
    {
        var (host, platform) = NewHost();
        using var _ = host;
        var reasons = new List<AdCloseReason>();
        platform.Overlay.Show("AdMob", "Interstitial", isVideo: false, null, reasons.Add);
        host.RunFrames(2);
        Assert.True(host.Ui.ModalActive);
        Assert.True(host.Input.Blocked);

        host.InputState.Tap(key);
        host.RunFrames(1);
        // Only three frames have run, so the tap must be swallowed; the 120 further frames carry
        // the ad past its two seconds before the same key is tried again.
        Assert.Empty(reasons);

        host.RunFrames(120);
        host.InputState.Tap(key);
        host.RunFrames(2);
        Assert.Equal([AdCloseReason.Completed], reasons);
        Assert.False(host.Ui.ModalActive);
    }

    [Theory]
    [InlineData(60, ShowResult.Skipped)]
    [InlineData(310, ShowResult.Finished)]
    public void A_rewarded_video_closed_before_five_seconds_counts_as_skipped(int framesWatched, ShowResult expected)
    {
        var (host, platform) = NewHost();
        using var _ = host;
        platform.VideoAds.Initialize("game", testMode: false);
        host.RunFrames(3);
        var results = new List<ShowResult>();
        platform.VideoAds.Show(VideoAdsSdk.RewardedPlacement, new ShowOptions { ResultCallback = results.Add });
        // The count decides the case: 60 frames fall short of the five-second mark and give
        // Skipped, while 310 pass it and give Finished.
        host.RunFrames(framesWatched);
        host.InputState.Tap(Key.Escape);
        host.RunFrames(2);
        Assert.Equal([expected], results);
    }

    [Fact]
    public void Video_time_runs_while_the_game_is_paused()
    {
        var (host, platform) = NewHost();
        using var _ = host;
        // With game time stopped, the ad can reach Completed only if its timer ignores TimeScale.
        host.Clock.TimeScale = 0;
        var reasons = new List<AdCloseReason>();
        platform.Overlay.Show("Video Ads", "Rewarded video", isVideo: true, null, reasons.Add);
        host.RunFrames(310);
        Assert.True(platform.Overlay.Close());
        Assert.Equal([AdCloseReason.Completed], reasons);
    }

    [Fact]
    public void Full_screen_ads_wait_their_turn_and_a_removed_one_gets_no_close()
    {
        var (host, platform) = NewHost();
        using var _ = host;
        var log = new List<string>();
        var first = platform.Overlay.Show("A", "Interstitial", false, () => log.Add("A up"), r => log.Add("A " + r));
        platform.Overlay.Show("B", "Interstitial", false, () => log.Add("B up"), r => log.Add("B " + r));
        Assert.Same(first, platform.Overlay.Current);
        platform.Overlay.Remove(first);
        // Removing the first ad still runs its callback, with the reason Removed, and does so
        // before the waiting ad comes up.
        Assert.Equal(["A up", "A Removed", "B up"], log);
    }

    [Theory]
    [InlineData(BannerAnchor.Top, 0f)]
    [InlineData(BannerAnchor.Bottom, 670f)]
    public void Banners_stand_at_their_edge(BannerAnchor anchor, float top)
    {
        var (host, platform) = NewHost();
        using var _ = host;
        var strip = platform.Overlay.ShowBanner("AdMob", anchor, new System.Numerics.Vector2(0, 50));
        host.RunFrames(2);
        var rect = strip.Object!.Children[0].GetComponent<CheckpointRush.Engine.Ui.UiRect>()!.ScreenRect;
        // For the bottom banner, a top edge of 670 plus its height of 50 reaches 720.
        Assert.Equal(top, rect.Y, 0.5f);
        Assert.Equal(1280f, rect.Width, 0.5f);
        Assert.False(host.Ui.ModalActive);
    }

    [Fact]
    public void With_the_networks_off_every_load_misses()
    {
        var (host, platform) = NewHost();
        using var _ = host;
        // NewHost made every load fill, so a miss here can come only from this switch.
        platform.Enabled = false;
        platform.VideoAds.Initialize("game", testMode: false);
        host.RunFrames(120);
        Assert.False(platform.VideoAds.IsReady(VideoAdsSdk.RewardedPlacement));
    }

    [Fact]
    public void The_same_seed_gives_the_same_fills()
    {
        static string Draw(int seed)
        {
            // A new RandomFill per call restarts the sequence, so equal seeds must yield the same
            // 32 characters.
            var fill = new RandomFill(0.5, 1, seed);
            var s = "";
            for (var i = 0; i < 32; i++)
            {
                s += fill.Next("unit").Filled ? "1" : "0";
            }

            return s;
        }

        Assert.Equal(Draw(7), Draw(7));
        Assert.NotEqual(Draw(7), Draw(8));
        Assert.Throws<ArgumentOutOfRangeException>(() => new RandomFill(1.5, 1, 0));
    }
}
