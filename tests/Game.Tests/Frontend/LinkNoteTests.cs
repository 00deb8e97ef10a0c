/*
 * Tests the note that shows a link's address when the device cannot open it. RecordingDevice
 * decides through OpensLinks whether a link opens and lists the opened ones, so a press must lead
 * either to an entry there or to the note, never both. The menu and the result screen are both
 * covered.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Device;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Tests.Result;

namespace CheckpointRush.Game.Tests.Frontend;

/// <summary>Where a link cannot be opened (no browser here), the screen shows its address for a while.</summary>
public class LinkNoteTests
{
    private const string StoreAddress = "https://play.google.com/store/apps/details?id=com.checkpointrush.game";

    /// <summary>
    /// Null when the panel is not live or a part of it is missing, so null reads as "no note on
    /// screen".
    /// </summary>
    private static string? Note(GameHost host) =>
        host.Scenes.FindLiveObject(LinkNote.PanelName)?.FindDescendant("LinkNoteText")?.GetComponent<UiText>()?.Text;

    [Theory]
    [InlineData("RateNowButton", false)]
    [InlineData("MoreGamesButton", false)]
    [InlineData("RateNowButton", true)]
    [InlineData("MoreGamesButton", true)]
    public void A_menu_link_that_cannot_be_opened_shows_its_address_for_a_while(string button, bool opens)
    {
        using var host = MenuHost.Start(h => ((RecordingDevice)h.Device).OpensLinks = opens);
        host.RunFrames(1);
        // A fresh start has the rating dialog open over the menu. Rate Now sits in that dialog,
        // but More Games can be pressed only once it is hidden.
        if (button == "MoreGamesButton")
        {
            host.Menu().RateUSDialog?.Hide();
            host.RunFrames(1);
        }

        Assert.True(host.Click(button));
        host.RunFrames(1);
        if (opens)
        {
            Assert.Single(((RecordingDevice)host.Device).Opened);
            Assert.Null(Note(host));
            return;
        }

        Assert.Empty(((RecordingDevice)host.Device).Opened);
        var note = Note(host);
        Assert.NotNull(note);
        // The two buttons lead to different addresses, so just the wording and the start of the
        // link are compared.
        Assert.StartsWith(LinkNotice.TextFor("https://"), note, StringComparison.Ordinal);

        // It goes by itself, in real time even where the game stands still.
        host.Clock.TimeScale = 0f;
        // The first wait ends about a second before the note is due to go, the second runs just
        // past it. With the time scale at 0, a note timed by game time would never leave.
        host.Wait(LinkNotice.ShowSeconds - 1);
        Assert.NotNull(Note(host));
        host.Wait(1.1f);
        Assert.Null(Note(host));
    }

    [Fact]
    public void Rate_now_on_the_result_screen_shows_the_store_address_where_no_browser_opens()
    {
        using var fx = new ResultFixture();
        fx.Device.OpensLinks = false;
        fx.Open(ResultReasons.LevelComplete, level: 3, unlocked: 3, rateus1: 0);
        Assert.True(fx.Host.Click("RateNowButton"));
        fx.Host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(LinkNotice.TextFor(StoreAddress), Note(fx.Host));
        Assert.Empty(fx.Device.Opened);

        // The rating is still taken as given and the dialog closes: the note is what is left.
        Assert.Equal(1, fx.Host.Store.GetInt(ProgressKeys.RateUs));
        Assert.Null(fx.Live("RateDialog"));
    }
}
