/*
 * Checks that the main menu shows the version it was started with, wholly on the screen and clear
 * of the other texts and buttons, over a range of screen sizes and shapes. A second test checks
 * that the label is absent when the menu starts without a version.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public sealed class VersionLineTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    [InlineData(2560, 1080)]
    [InlineData(320, 240)]
    public void The_main_menu_shows_the_version_small_on_the_screen_clear_of_everything_else(int width, int height)
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Version = "1.4.2+abc1234" });
        host.Store.SetInt(ProgressKeys.RateUs, 1);
        // The size is set before the menu loads, so the layout is measured at the size under test.
        host.Ui.SetScreenSize(width, height);
        host.Scenes.Load(SceneNames.MainMenu);
        host.RunFrames(2);

        var version = host.Scenes.FindLiveObject("VersionLabel");
        Assert.NotNull(version);
        Assert.Equal("Version 1.4.2+abc1234", version.GetComponent<UiText>()!.Text);
        var rect = version.GetComponent<UiRect>()!.ScreenRect;
        Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.X + rect.Width <= width && rect.Y + rect.Height <= height, $"the version line {rect} is not wholly on the {width}x{height} screen");

        var texts = new List<UiText>();
        host.Scenes.FindComponents(texts);
        var buttons = new List<UiButton>();
        host.Scenes.FindComponents(buttons);
        foreach (var other in texts.Select(t => t.SceneObject).Concat(buttons.Select(b => b.SceneObject)))
        {
            // Leaves out the version line itself and the captions that sit directly in a button,
            // since the button's own rectangle is compared already.
            if (other == version || other.Parent?.GetComponent<UiButton>() is not null)
            {
                continue;
            }

            var o = other.GetComponent<UiRect>()!.ScreenRect;
            // The comparisons are strict, so rectangles that only touch do not overlap: spans 0 to
            // 100 and 100 to 200 fail on 100 < 100. Empty rectangles are let through by the size
            // check below.
            var overlaps = rect.X < o.X + o.Width && o.X < rect.X + rect.Width && rect.Y < o.Y + o.Height && o.Y < rect.Y + rect.Height;
            Assert.False(overlaps && o.Width > 0 && o.Height > 0, $"the version line {rect} overlaps {other.Name} {o} at {width}x{height}");
        }
    }

    [Fact]
    public void Without_a_version_the_menu_shows_no_version_line()
    {
        using var host = MenuHost.Start();
        Assert.Null(host.Scenes.FindLiveObject("VersionLabel"));
    }
}
