using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Engine.Tests.Ui;

public class UiSystemTests
{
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
                close.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(80, 80)));
                close.Add(new UiButton { OnClick = () => clicks.Add("Close"), Shortcut = Key.Escape });
            }
        });
        host.Frame(0.016f);
        return (host, clicks);
    }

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
            host.InputState.MousePosition = garage;
            host.InputState.MouseDown = false;
            host.InputState.MouseReleased = true;
            host.RunFrames(3);
            Assert.Empty(clicks);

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
            host.InputState.Tap(Key.Tab);
            host.Frame(0.016f);
            host.InputState.Tap(Key.Down);
            host.Frame(0.016f);
            Assert.Equal("Garage", host.Ui.Focused!.SceneObject.Name);
            host.InputState.Tap(Key.Enter);
            host.RunFrames(2);
            host.InputState.Tap(Key.Tab);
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
            host.InputState.SetKey(Key.Up, true);
            Assert.False(host.Input.IsDown(Key.Up));

            ClickAt(host, host.Scenes.Current.Find("Play")!.GetComponent<UiRect>()!.ScreenRect.Center);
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
            Assert.False(host.Click("Play"));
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

            ClickAt(host, play.ScreenRect.Center);
            Assert.Equal(["Play"], clicks);
        }
    }
}
