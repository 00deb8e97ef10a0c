/*
 * Opens panels by object name in a running host and measures the screen rectangles of their live
 * widgets against two banner strips and the window edges. The three theories differ in the scene
 * they start and the names they pass; all of them go through Check, which shows the banners, sizes
 * the window, then opens, measures and hides one panel after another. Open shows objects directly
 * in the scene tree, so a panel need not be reachable by play. Layout is read only after a frame
 * has run, since the rectangles depend on it.
 */
using System.Numerics;
using CheckpointRush.AdSdk;
using CheckpointRush.AdSdk.Overlay;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Tests.Frontend;
using CheckpointRush.Game.Tests.Play;
using CheckpointRush.Game.Tests.Result;

namespace CheckpointRush.Game.Tests.Scenes;

/// <summary>
/// Every panel and dialog, opened with a full-width banner at the top and another at the bottom, lays out
/// in the space they leave, at the window sizes players use.
/// </summary>
public class PanelLayoutTests
{
    /// <summary>
    /// Window width and height in pixels. Three are 16:9; 1280 by 800 is 16:10 and so tests a
    /// taller shape.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 960, 540 }, { 1280, 720 }, { 1280, 800 }, { 1920, 1080 } };

    /// <summary>
    /// These are scene object names. One that matches nothing fails in Check as "did not open", so
    /// a renamed object must be renamed here too.
    /// </summary>
    private static readonly string[] MenuPanels =
    [
        "SettingsCanvas", "KeysPage", "ControlSettingsPanel", "RateUsDialog", "ExitDialog",
        "UnlockDialog", "InsufficientCashDialog", "RewardedSucceed", "UnlockLevelDialog", "LockDialog",
    ];

    // The panels, and the driving display's corner widgets, which move in from the banners.
    private static readonly string[] PlayPanels =
    [
        "ObjectiveCanvas", "PauseCanvas", "SettingsCanvas", "KeysPage",
        "ButtonControls", "SkipButton", "ClockPanel", "ScorePanel", "PauseButton",
    ];

    private static readonly string[] ResultPanels =
    [
        "LevelCompletePanel", "CrashPanel", "TimeUpPanel", "MissionIncompletePanel", "FiguresCanvas", "NewRecordBadge", "RecordLine", "RateDialog", "NoResultPanel",
    ];

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Menu_panels_and_dialogs_stay_clear_of_both_banners(int width, int height)
    {
        using var host = MenuHost.Start();
        Check(host, width, height, MenuPanels);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Play_panels_and_the_driving_display_stay_clear_of_both_banners_at_every_hud_size(int width, int height)
    {
        foreach (var hud in new[] { 80, 100, 130 })
        {
            // Each size gets a fresh host, and the scale is set before Check runs its first frame,
            // so no layout from the previous size carries over.
            using var host = PlayHost.Start(level: 1, vehicle: 1);
            host.Registry.Get<CheckpointRush.Game.State.PlayerOptions>()!.HudScale = hud;
            Check(host, width, height, PlayPanels);
        }
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void Result_panels_stay_clear_of_both_banners(int width, int height)
    {
        using var f = new ResultFixture();
        // The scene opens for a completed level; Open then forces the panels of the other outcomes
        // into view in the same scene.
        f.Open(CheckpointRush.Game.State.ResultReasons.LevelComplete, level: 1);
        Check(f.Host, width, height, ResultPanels);
    }

    [Fact]
    public void Without_banners_the_panels_keep_the_reference_layout()
    {
        using var host = MenuHost.Start();
        host.Ui.SetScreenSize(1280, 720);
        Open(host, "SettingsCanvas");
        host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(0f, host.Ui.ReservedTop);
        // Centred in 1280 by 720: 50 + 1180 + 50 is the width and 15 + 690 + 15 the height.
        Assert.Equal(new ScreenRect(50, 15, 1180, 690), host.Scenes.FindObject("SettingsPanel")!.GetComponent<UiRect>()!.ScreenRect);
    }

    /// <summary>
    /// Leaves the host as it found it apart from the window size: both banners and the objects it
    /// showed are hidden again at the end.
    /// </summary>
    private static void Check(GameHost host, int width, int height, string[] panels)
    {
        var overlay = AdPlatform.For(host).Overlay;
        var top = overlay.ShowBanner("Top", BannerAnchor.Top, new Vector2(0, 50));
        var bottom = overlay.ShowBanner("Bottom", BannerAnchor.Bottom, new Vector2(0, 50));
        host.Ui.SetScreenSize(width, height);
        host.Frame(GameHost.DefaultFrameSeconds);
        // Measured after the frame above, which lays the strips out at the new window size.
        var strips = new[] { StripRect(top), StripRect(bottom) };
        // The banners are 50 units tall before scaling, so at a scale of 1.5 the panels must give
        // up 75 pixels at each end.
        Assert.Equal(50 * host.Ui.Scale, host.Ui.ReservedTop, 0.01f);
        Assert.Equal(50 * host.Ui.Scale, host.Ui.ReservedBottom, 0.01f);
        foreach (var name in panels)
        {
            var shown = Open(host, name);
            host.Frame(GameHost.DefaultFrameSeconds);
            // Only a live object counts, so a panel whose ancestors are still hidden is reported
            // as not opened.
            var obj = host.Scenes.FindLiveObject(name);
            Assert.True(obj is not null, name + " did not open");
            var rects = new List<(string, ScreenRect)>();
            Collect(obj, rects, width, height);
            // Without this an empty panel would pass, because the loop below would have nothing to
            // check.
            Assert.True(rects.Count > 0, name + " shows nothing");
            foreach (var (part, r) in rects)
            {
                foreach (var strip in strips)
                {
                    Assert.False(Overlaps(r, strip), $"{name}/{part} {r} lies under a banner {strip} at {width}×{height}");
                }

                // Half a pixel of slack absorbs rounding: in a 1280 wide window a right edge at
                // 1280.5 passes and one at 1281 fails.
                Assert.True(r.X >= -0.5f && r.Y >= -0.5f && r.X + r.Width <= width + 0.5f && r.Y + r.Height <= height + 0.5f, $"{name}/{part} {r} leaves the window at {width}×{height}");
            }

            // Hides just what Open showed, so the next panel is measured without this one, while
            // objects that were visible beforehand stay visible.
            foreach (var o in shown)
            {
                o.Hide();
            }
        }

        overlay.HideBanner(top);
        overlay.HideBanner(bottom);
    }

    // Shows the object and every hidden ancestor; returns what it showed, innermost first, to hide again.
    private static List<SceneObject> Open(GameHost host, string name)
    {
        var shown = new List<SceneObject>();
        // Walks from the object up to its root, because a shown object under a hidden parent is
        // still not live. An unknown name gives an empty list.
        for (var o = host.Scenes.FindObject(name); o is not null; o = o.Parent)
        {
            if (!o.IsShown)
            {
                o.Show();
                shown.Add(o);
            }
        }

        return shown;
    }

    // Every live widget rectangle of the panel, without the backdrops that fill the window.
    private static void Collect(SceneObject obj, List<(string, ScreenRect)> into, int width, int height)
    {
        // A hidden object ends the walk here, so nothing beneath it is measured.
        if (!obj.IsLive)
        {
            return;
        }

        // Only an exact match with the window counts as a backdrop; a rectangle one pixel off is
        // still checked. The children of a skipped object are visited all the same.
        if (obj.GetComponent<UiRect>() is { } r && r.ScreenRect != new ScreenRect(0, 0, width, height) && r.ScreenRect.Width > 0 && r.ScreenRect.Height > 0)
        {
            into.Add((obj.Name, r.ScreenRect));
        }

        foreach (var child in obj.Children)
        {
            Collect(child, into, width, height);
        }
    }

    private static ScreenRect StripRect(BannerStrip strip) => strip.Object!.FindDescendant("AdBannerStrip")!.GetComponent<UiRect>()!.ScreenRect;

    /// <summary>
    /// True when the shared span exceeds 0.01 on both axes, so touching edges do not count. A part
    /// from y 50 to 670 against a strip from 670 to 720 shares 670 - 670 = 0 and passes; parts that
    /// lie apart give a negative span.
    /// </summary>
    private static bool Overlaps(ScreenRect a, ScreenRect b) =>
        MathF.Min(a.X + a.Width, b.X + b.Width) - MathF.Max(a.X, b.X) > 0.01f &&
        MathF.Min(a.Y + a.Height, b.Y + b.Height) - MathF.Max(a.Y, b.Y) > 0.01f;
}
