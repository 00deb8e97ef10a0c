/*
 * Shows ads through the platform's overlay and its video service, then reads the scene objects
 * back to check the texts, colours and button labels. Each test takes a host and its platform from
 * NewHost, disposes the host when it ends, and steps it with RunFrames to let a shown ad move on.
 * Texts flattens an object's tree into plain strings, so wording can be checked without knowing
 * where each label sits.
 */
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.AdSdk.VideoAds;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.AdSdk.Tests;

/// <summary>The ad stand-ins drawn as the game's house cards, with the texts and colours the game hands the platform.</summary>
public class HouseCardTests
{
    private static readonly Rgba Slate = new(24, 36, 60);
    private static readonly Rgba Amber = new(255, 196, 60);

    /// <summary>
    /// Fills are scripted so that no test depends on chance. A null look leaves the platform's own
    /// HouseCards in place, which the neutral-line test relies on. The caller owns the host and
    /// must dispose it.
    /// </summary>
    private static (GameHost Host, AdPlatform Platform) NewHost(HouseCards? look = null)
    {
        var host = new GameHost();
        var platform = AdPlatform.For(host);
        platform.SetAllFills(ScriptedFill.Always());
        if (look is not null)
        {
            platform.HouseCards = look;
        }

        return (host, platform);
    }

    /// <summary>
    /// Goes depth first, a parent before its children and the children in order, so the result has
    /// a fixed order that a test may compare exactly. Objects without a UiText add nothing.
    /// </summary>
    private static List<string> Texts(SceneObject root)
    {
        var texts = new List<string>();
        void Walk(SceneObject o)
        {
            if (o.GetComponent<UiText>() is { } t)
            {
                texts.Add(t.Text);
            }

            foreach (var c in o.Children)
            {
                Walk(c);
            }
        }

        Walk(root);
        return texts;
    }

    [Fact]
    public void A_banner_shows_the_games_promotions_in_turn_in_its_colours_with_the_network_named()
    {
        var (host, platform) = NewHost(new HouseCards { Panel = Slate, Accent = Amber, Promotions = ["Try the Snow mode", "Level 6 waits for you"] });
        using var _ = host;

        var shown = new List<string>();
        // Three banners over two promotions: the third has to wrap round to the first.
        for (var i = 0; i < 3; i++)
        {
            var strip = platform.Overlay.ShowBanner("AdMob", BannerAnchor.Bottom, new System.Numerics.Vector2(0, 50));
            host.RunFrames(1);
            var texts = Texts(strip.Object!);
            Assert.Contains("AdMob", texts);
            Assert.DoesNotContain(texts, t => t.Contains("Test", StringComparison.OrdinalIgnoreCase));
            // Single also fails if the strip holds a second text besides the network's name, so a
            // banner carries one promotion at a time.
            shown.Add(texts.Single(t => t != "AdMob"));
            var panel = strip.Object!.Children[0].GetComponent<UiImage>()!;
            Assert.Equal(Slate, panel.Color);
            Assert.Equal(Amber, panel.BorderColor);
            platform.Overlay.HideBanner(strip);
        }

        Assert.Equal(["Try the Snow mode", "Level 6 waits for you", "Try the Snow mode"], shown);
    }

    [Fact]
    public void Without_promotions_the_cards_say_the_neutral_line()
    {
        var (host, platform) = NewHost();
        using var _ = host;
        var strip = platform.Overlay.ShowBanner("Audience Network", BannerAnchor.Top, new System.Numerics.Vector2(320, 50));
        // No frame has run yet, so the texts must be in place as soon as ShowBanner returns. The
        // order counts here: line first, network second.
        Assert.Equal(["Thanks for playing", "Audience Network"], Texts(strip.Object!));

        platform.Overlay.Show("AdMob", "Interstitial", isVideo: false, null, _ => { });
        host.RunFrames(1);
        var card = host.Scenes.FindLiveObject("AdCard")!;
        Assert.Contains(HouseCards.NeutralLine, Texts(card));
        Assert.Contains("Ad · AdMob", Texts(card));
    }

    // A video says whether it pays: the rewarded one what it pays and "Collect reward" at its end, the other
    // that it pays nothing and a plain "Continue".
    [Theory]
    [InlineData(VideoAdsSdk.RewardedPlacement, "Watch to the end for 100 coins", "Reward earned", "Collect reward")]
    [InlineData(VideoAdsSdk.DefaultPlacement, "Video · pays nothing", "Video over", "Continue")]
    public void A_videos_texts_say_whether_it_rewards(string placement, string playing, string over, string button)
    {
        var (host, platform) = NewHost(new HouseCards { RewardedStatus = "Watch to the end for 100 coins", UnrewardedStatus = "Video · pays nothing" });
        using var _ = host;
        platform.VideoAds.Initialize("game", testMode: false);
        host.RunFrames(3);
        platform.VideoAds.Show(placement, new ShowOptions());
        host.RunFrames(2);
        var status = host.Scenes.FindLiveObject("AdStatus")!.GetComponent<UiText>()!;
        Assert.Equal(playing, status.Text);
        // While the video plays there must be no button to leave it by.
        Assert.Null(host.Scenes.FindLiveObject("AdContinueButton"));

        // These frames must carry the video past its end. The status label found earlier is read
        // again, so its text has to change in place; a new label object would leave this one
        // showing the old words.
        host.RunFrames(320);
        Assert.Equal(over, status.Text);
        Assert.Equal(button, host.Scenes.FindLiveObject("AdContinueButton")!.GetComponent<UiButton>()!.Label);
    }
}
