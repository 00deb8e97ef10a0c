/*
 * Drives a game host frame by frame with scripted mouse and key state, and checks where widgets
 * are laid out, which button has the focus and which clicks arrive. Most tests start from Menu,
 * whose buttons append their names to a list, so the list shows both which handlers ran and how
 * often. Input and layout changes take effect when a frame runs, so a test sets state, runs one or
 * more frames and only then asserts. Positions are in window pixels with y growing downwards,
 * while rectangles are declared in units of a 1280 by 720 reference layout.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Engine.Tests.Ui;

public class UiSystemTests
{
    /// <summary>
    /// Builds three buttons, 300 by 80, stacked 100 apart around the centre. With the modal layer
    /// on top, Quit and Close share Escape on purpose, so a test can see which layer gets the key.
    /// One frame is run before returning, so that the screen rectangles are already laid out.
    /// </summary>
    private static (GameHost Host, List<string> Clicks) Menu(bool withModal = false)
    {
        var clicks = new List<string>();
        var host = TestHosts.WithScene(scene =>
        {
            var canvas = scene.Create("Menu");
            canvas.Add(new UiCanvas());
            foreach (var (name, y) in new[] { ("Play", -100f), ("Garage", 0f), ("Quit", 100f) })
            {
                var b = scene.Create(name, canvas);
                b.Add(UiRect.Centered(300, 80, new Vector2(0, y)));
                b.Add(new UiButton { OnClick = () => clicks.Add(name), Shortcut = name == "Quit" ? Key.Escape : Key.None });
            }

            if (withModal)
            {
                var modal = scene.Create("Ad");
                modal.Add(new UiCanvas { SortOrder = 100, Modal = true });
                var close = scene.Create("Close", modal);
                // Sits in the top right corner, from x 1200 and down to y 80 in the reference
                // layout, clear of the three menu buttons, so a click on Play cannot hit it by
                // accident.
                close.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(80, 80)));
                close.Add(new UiButton { OnClick = () => clicks.Add("Close"), Shortcut = Key.Escape });
            }
        });
        host.Frame(0.016f);
        return (host, clicks);
    }

    /// <summary>
    /// Plays a whole click at a window position. Press and release get a frame each, because a
    /// click is a release that follows a press on the same button; a last frame runs before the
    /// caller looks at the click list.
    /// </summary>
    private static void ClickAt(GameHost host, Vector2 p)
    {
        host.InputState.MousePosition = p;
        host.InputState.MouseDown = true;
        host.InputState.MousePressed = true;
        host.Frame(0.016f);
        host.InputState.MouseDown = false;
        host.InputState.MouseReleased = true;
        host.Frame(0.016f);
        host.Frame(0.016f);
    }

    /// <summary>
    /// The scale is the smaller of w / 1280 and h / 720. For 1000 by 720 that is 0.78125, so Play,
    /// 100 units above the centre, lands at 360 - 78.125 = 281.875, within the half pixel allowed
    /// around 282.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 640, 260)]   // the reference layout
    [InlineData(2560, 1440, 1280, 520)] // twice as large
    [InlineData(1000, 720, 500, 282)]   // narrower: scaled by width, centred
    public void Layout_scales_the_reference_layout_to_the_window(int w, int h, float playX, float playY)
    {
        var (host, clicks) = Menu();
        using (host)
        {
            host.Ui.SetScreenSize(w, h);
            host.Frame(0.016f);
            var rect = host.Scenes.Current.Find("Play")!.GetComponent<UiRect>()!.ScreenRect;
            Assert.Equal(playX, rect.Center.X, 0.5f);
            Assert.Equal(playY, rect.Center.Y, 0.5f);

            // Clicking at the scaled position shows that hit testing uses the same rectangle as
            // the layout.
            ClickAt(host, rect.Center);
            Assert.Equal(["Play"], clicks);
        }
    }

    [Fact]
    public void A_click_needs_press_and_release_on_the_same_button_and_calls_once()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            var play = host.Scenes.Current.Find("Play")!.GetComponent<UiRect>()!.ScreenRect.Center;
            var garage = host.Scenes.Current.Find("Garage")!.GetComponent<UiRect>()!.ScreenRect.Center;
            host.InputState.MousePosition = play;
            host.InputState.MouseDown = true;
            host.InputState.MousePressed = true;
            host.Frame(0.016f);
            // The pointer moves to Garage while the button is held, so the release happens over a
            // button that was never pressed.
            host.InputState.MousePosition = garage;
            host.InputState.MouseDown = false;
            host.InputState.MouseReleased = true;
            host.RunFrames(3);
            Assert.Empty(clicks);

            // A normal click afterwards must count once, which also shows that the abandoned press
            // left nothing behind.
            ClickAt(host, garage);
            Assert.Equal(["Garage"], clicks);
        }
    }

    [Fact]
    public void Every_button_is_reachable_with_tab_and_enter()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            // Nothing has the focus yet, so Tab goes to the first button, Play, and Down then
            // moves on to Garage.
            host.InputState.Tap(Key.Tab);
            host.Frame(0.016f);
            host.InputState.Tap(Key.Down);
            host.Frame(0.016f);
            Assert.Equal("Garage", host.Ui.Focused!.SceneObject.Name);
            host.InputState.Tap(Key.Enter);
            host.RunFrames(2);
            host.InputState.Tap(Key.Tab);
            // SetKey holds Shift until it is set back, which turns this Tab into a step backwards,
            // from Garage to Play.
            host.InputState.SetKey(Key.LeftShift, true);
            host.Frame(0.016f);
            host.InputState.SetKey(Key.LeftShift, false);
            host.InputState.Tap(Key.Enter);
            host.RunFrames(2);
            Assert.Equal(["Garage", "Play"], clicks);
        }
    }

    [Fact]
    public void A_modal_layer_takes_every_input_from_the_layers_below_and_from_the_game()
    {
        var (host, clicks) = Menu(withModal: true);
        using (host)
        {
            Assert.True(host.Ui.ModalActive);
            // The key is down in the raw state, yet the input the game reads must report it as up
            // while the modal layer is showing.
            host.InputState.SetKey(Key.Up, true);
            Assert.False(host.Input.IsDown(Key.Up));

            ClickAt(host, host.Scenes.Current.Find("Play")!.GetComponent<UiRect>()!.ScreenRect.Center);
            // Escape belongs to both Quit and Close; only the button on the modal layer may
            // answer.
            host.InputState.Tap(Key.Escape);
            host.RunFrames(2);
            Assert.Equal(["Close"], clicks);
        }
    }

    [Fact]
    public void A_hidden_button_cannot_be_clicked()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            host.Scenes.Current.Find("Play")!.Hide();
            // No frame has run since Hide, so the refusal comes from the button's present state
            // and not from the last layout.
            Assert.False(host.Click("Play"));
            // The click is accepted here but not yet delivered. Garage is hidden before the next
            // frame, and the handler must then not run.
            Assert.True(host.Click("Garage"));
            host.Scenes.Current.Find("Garage")!.Hide();
            host.Frame(0.016f);
            Assert.Empty(clicks);
        }
    }

    [Fact]
    public void A_layers_default_button_takes_the_focus_on_view_and_back_from_a_closed_dialog()
    {
        var (host, clicks) = Menu(withModal: true);
        using (host)
        {
            var scene = host.Scenes.Current;
            var garage = scene.Find("Garage")!.GetComponent<UiButton>()!;
            scene.Find("Menu")!.GetComponent<UiCanvas>()!.DefaultButton = garage;
            var close = scene.Find("Close")!.GetComponent<UiButton>()!;
            scene.Find("Ad")!.GetComponent<UiCanvas>()!.DefaultButton = close;
            // Both layers now have a default button; the modal one lies on top, so its button
            // wins.
            host.Frame(0.016f);
            Assert.Same(close, host.Ui.Focused);

            scene.Find("Ad")!.Hide();
            host.RunFrames(2);
            Assert.Same(garage, host.Ui.Focused);
            host.InputState.Tap(Key.Enter);
            host.RunFrames(2);
            Assert.Equal(["Garage"], clicks);
        }
    }

    [Fact]
    public void Without_side_navigation_left_and_right_are_left_to_the_buttons_shortcuts()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            var scene = host.Scenes.Current;
            var canvas = scene.Find("Menu")!.GetComponent<UiCanvas>()!;
            // With side navigation off, Right is free to act as Quit's shortcut and the focus
            // stays on Play. Up and Down still move the focus, as the last step shows.
            canvas.SideArrowNavigation = false;
            canvas.DefaultButton = scene.Find("Play")!.GetComponent<UiButton>();
            scene.Find("Quit")!.GetComponent<UiButton>()!.Shortcut = Key.Right;
            host.Frame(0.016f);
            host.InputState.Tap(Key.Right);
            host.RunFrames(2);
            Assert.Equal("Play", host.Ui.Focused!.SceneObject.Name);
            Assert.Equal(["Quit"], clicks);
            host.InputState.Tap(Key.Down);
            host.Frame(0.016f);
            Assert.Equal("Garage", host.Ui.Focused!.SceneObject.Name);
        }
    }

    [Fact]
    public void A_screen_can_hand_the_focus_to_a_live_button_but_not_to_a_hidden_one()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            var garage = host.Scenes.Current.Find("Garage")!;
            garage.Hide();
            // A refused request returns false and leaves the focus as it was, here on nothing.
            Assert.False(host.Ui.Focus(garage.GetComponent<UiButton>()));
            Assert.Null(host.Ui.Focused);

            garage.Show();
            Assert.True(host.Ui.Focus(garage.GetComponent<UiButton>()));
            host.InputState.Tap(Key.Enter);
            host.Frame(0.016f);
            Assert.Equal(["Garage"], clicks);
        }
    }

    [Fact]
    public void A_layer_grown_by_its_content_scale_grows_about_its_anchors_and_a_faded_layer_still_takes_the_mouse()
    {
        var (host, clicks) = Menu();
        using (host)
        {
            var menu = host.Scenes.Current.Find("Menu")!.GetComponent<UiCanvas>()!;
            var play = host.Scenes.Current.Find("Play")!.GetComponent<UiRect>()!;
            var before = play.ScreenRect;
            // Sizes and offsets from the anchor both grow: Play becomes 450 wide and its centre
            // moves from 360 - 100 = 260 to 360 - 150 = 210.
            menu.ContentScale = 1.5f;
            menu.Opacity = 0f;
            host.Frame(0.016f);

            Assert.Equal(before.Width * 1.5f, play.ScreenRect.Width, 0.5f);
            Assert.Equal(640f, play.ScreenRect.Center.X, 0.5f);
            Assert.Equal(360f - (100f * 1.5f), play.ScreenRect.Center.Y, 0.5f);
            foreach (var item in host.Ui.DrawList)
            {
                Assert.Equal((0f, 1.5f), (item.Opacity, item.ContentScale));
            }

            // The layer is fully transparent by now, yet its button must still take the click, at
            // its grown position.
            ClickAt(host, play.ScreenRect.Center);
            Assert.Equal(["Play"], clicks);
        }
    }

    /// <summary>
    /// Worked for 1280 by 720: the strips take 50 and 60, which leaves 610 of the height, so the
    /// fitted scale is 610 / 720 = 0.847 while the window's scale stays 1. At 1280 by 800 it is 690
    /// / 720 = 0.958.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(960, 540)]
    [InlineData(1280, 800)]
    public void A_fitted_layer_lays_out_in_the_space_the_reserved_edges_leave_and_its_backdrop_covers_the_window(int w, int h)
    {
        using var host = TestHosts.WithScene(scene =>
        {
            var ads = scene.Create("Ads");
            ads.Add(new UiCanvas { SortOrder = 900, ReservesEdges = true });
            Strip(scene, ads, "TopStrip", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMax = new Vector2(0, 50) });
            // Only 320 wide, but it touches the bottom edge, so its 60 units are kept free across
            // the window.
            Strip(scene, ads, "BottomStrip", UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(320, 60)));
            Strip(scene, ads, "MiddleStrip", UiRect.Centered(320, 50));
            var panel = scene.Create("PanelLayer");
            panel.Add(new UiCanvas { SortOrder = 20, Bands = ReservedBands.Fit });
            Strip(scene, panel, "Dim", UiRect.Fill());
            // Tall enough, at 690 of 720 units, to run into the strips unless the layer shrinks.
            var box = Strip(scene, panel, "Box", UiRect.Centered(1180, 690));
            Strip(scene, box, "Corner", UiRect.Pinned(Vector2.Zero, Vector2.Zero, new Vector2(100, 50), new Vector2(10, 10)));
            var hud = scene.Create("Hud");
            hud.Add(new UiCanvas { SortOrder = 10 });
            Strip(scene, hud, "HudBox", UiRect.Centered(1180, 690));
            var corners = scene.Create("Corners");
            corners.Add(new UiCanvas { SortOrder = 10, Bands = ReservedBands.Inset });
            // Pinned 40 in from the bottom right corner. At 1280 by 720 its top edge is expected
            // at 720 - 60 - 40 - 180 = 440, and its left edge at 1280 - 40 - 120 = 1120.
            Strip(scene, corners, "Pedal", UiRect.Pinned(Vector2.One, Vector2.One, new Vector2(120, 180), new Vector2(-40, -40)));
        });
        host.Ui.SetScreenSize(w, h);
        host.Frame(0.016f);
        var ui = host.Ui;
        var s = ui.Scale;

        // The middle strip touches no edge and keeps nothing.
        Assert.Equal((50 * s, 60 * s), (ui.ReservedTop, ui.ReservedBottom));
        var clear = ui.ClearArea;
        // Width is measured against the whole window, as no strip reserves a side; height loses
        // the 110 units of both strips, taken at the window's scale.
        var fit = MathF.Min(w / 1280f, (h - (110 * s)) / 720f);
        var box = RectOf(host, "Box");
        Assert.Equal(clear.Center.X, box.Center.X, 0.01f);
        Assert.Equal(clear.Center.Y, box.Center.Y, 0.01f);
        Assert.Equal(1180 * fit, box.Width, 0.01f);
        Assert.Equal(690 * fit, box.Height, 0.01f);
        Assert.True(box.Y >= clear.Y - 0.01f && box.Y + box.Height <= clear.Y + clear.Height + 0.01f);
        Near(new ScreenRect(box.X + (10 * fit), box.Y + (10 * fit), 100 * fit, 50 * fit), RectOf(host, "Corner"));
        // Unlike the box, a widget that fills the layer reaches under the strips, so the dimming
        // leaves no bright band at the edges.
        Assert.Equal(new ScreenRect(0, 0, w, h), RectOf(host, "Dim"));

        // The widgets are drawn at the fitted size; an overlapping layer keeps the window's layout.
        foreach (var item in ui.DrawList)
        {
            // The draw list carries the scale relative to the window's own, hence fit / s. Dim is
            // stretched to the window and not shrunk, so it stays at 1.
            var expected = item.Layer == 20 && item.Widget.SceneObject.Name != "Dim" ? fit / s : 1f;
            Assert.Equal(expected, item.ContentScale, 0.001f);
        }

        Near(new ScreenRect((w - (1180 * s)) / 2, (h - (690 * s)) / 2, 1180 * s, 690 * s), RectOf(host, "HudBox"));

        // An inset layer's corner widget moves up out of the bottom band and keeps the window's scale.
        Near(new ScreenRect(w - (160 * s), h - (60 * s) - (220 * s), 120 * s, 180 * s), RectOf(host, "Pedal"));

        // With the strips gone the fitted layer is back on the reference layout.
        host.Scenes.Current.Find("Ads")!.Hide();
        host.Frame(0.016f);
        Assert.Equal((0f, 0f), (ui.ReservedTop, ui.ReservedBottom));
        Near(RectOf(host, "HudBox"), RectOf(host, "Box"));
    }

    [Fact]
    public void The_arrows_move_the_focus_to_the_nearest_button_that_way_and_tab_keeps_the_list_order()
    {
        // Two rows of a minus and a plus button, and a wide button under them, listed row by row.
        using var host = TestHosts.WithScene(scene =>
        {
            var canvas = scene.Create("List");
            canvas.Add(new UiCanvas());
            foreach (var (name, x, y, width) in new[] { ("Less1", -200f, -100f, 60f), ("More1", 200f, -100f, 60f), ("Less2", -200f, 0f, 60f), ("More2", 200f, 0f, 60f), ("Done", 0f, 150f, 300f) })
            {
                var b = scene.Create(name, canvas);
                b.Add(UiRect.Centered(width, 50, new Vector2(x, y)));
                b.Add(new UiButton { OnClick = () => { } });
            }
        });
        host.Frame(0.016f);
        // Chosen so that direction and list order disagree: Down from More1 must skip Less2, the
        // next in the list, for More2 straight below. Done lies equally far from Less2 and More2,
        // and Up takes Less2, which is listed first. Up from Less1 finds nothing and stays, while
        // Tab wraps from Done to Less1.
        var cases = new (string From, Key Key, string To)[]
        {
            ("Less1", Key.Down, "Less2"), ("Less2", Key.Down, "Done"), ("Done", Key.Up, "Less2"), ("Less2", Key.Up, "Less1"),
            ("Less1", Key.Right, "More1"), ("More2", Key.Left, "Less2"), ("More1", Key.Down, "More2"), ("Less1", Key.Up, "Less1"),
            ("Less1", Key.Tab, "More1"), ("Done", Key.Tab, "Less1"),
        };
        foreach (var (from, key, to) in cases)
        {
            // Setting the focus directly makes each case independent of where the one before it
            // ended.
            Assert.True(host.Ui.Focus(host.Scenes.Current.Find(from)!.GetComponent<UiButton>()));
            host.InputState.Tap(key);
            host.Frame(0.016f);
            // From and key are equal on both sides; they are there so that a failure message names
            // the case.
            Assert.Equal((from, key, to), (from, key, host.Ui.Focused!.SceneObject.Name));
        }
    }

    /// <summary>
    /// The image gives the widget something to draw, so that it shows up in the draw list. The
    /// object is returned so that it can serve as a parent, as Box does for Corner.
    /// </summary>
    private static Engine.Scenes.SceneObject Strip(Engine.Scenes.Scene scene, Engine.Scenes.SceneObject parent, string name, UiRect rect)
    {
        var obj = scene.Create(name, parent);
        obj.Add(rect);
        obj.Add(new UiImage());
        return obj;
    }

    /// <summary>
    /// Allows a hundredth of a pixel per value, since the expected numbers are float products that
    /// need not match the layout bit for bit.
    /// </summary>
    private static void Near(ScreenRect expected, ScreenRect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }

    /// <summary>
    /// Gives the rectangle of the last layout, so a frame must run after a change before this is
    /// read; an unknown name fails with a null reference.
    /// </summary>
    private static ScreenRect RectOf(GameHost host, string name) => host.Scenes.Current.Find(name)!.GetComponent<UiRect>()!.ScreenRect;
}
