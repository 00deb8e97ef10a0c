/*
 * Checks the way from the splash to the main menu and the scene button that loads a scene by name.
 * Time is advanced by running a fixed number of frames, so the frame counts in the tests stand for
 * seconds of play.
 */
using CheckpointRush.Engine;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

public class SplashTests
{
    [Fact]
    public void The_menu_starts_loading_once_three_and_a_half_seconds_after_the_first_frame()
    {
        using var host = new GameHost();
        GameApp.Start(host, new GameStartOptions());
        Assert.Equal(SceneNames.Splash, host.Scenes.Current.Name);

        // Frame 1 is the splash's first frame; its 3.5 s wait ends on frame 211 at 60 frames a second,
        // and the menu replaces the splash at the start of the frame after.
        host.RunFrames(211);
        Assert.Equal(SceneNames.Splash, host.Scenes.Current.Name);
        // The wait is over and the load is requested, but the splash stays current until the next
        // frame begins.
        Assert.True(host.Scenes.HasPendingLoad);
        host.Frame(GameHost.DefaultFrameSeconds);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);

        host.RunFrames(600);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
        // Ten more seconds bring no further load: the two counted are the splash and the menu.
        Assert.Equal(2, host.Scenes.LoadCount);
    }

    [Fact]
    public void The_splash_waits_in_game_time()
    {
        using var host = new GameHost();
        GameApp.Start(host, new GameStartOptions());
        host.Clock.TimeScale = 0.5f;
        // At half speed 3.5 s of game time need about 420 frames. After 300 only 2.5 s have
        // passed, and 130 more go beyond the end.
        host.RunFrames(300);
        Assert.Equal(SceneNames.Splash, host.Scenes.Current.Name);
        host.RunFrames(130);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
    }

    [Fact]
    public void A_scene_button_loads_its_scene_at_once_and_an_unknown_name_changes_nothing()
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions());
        host.Scenes.Register("Buttons", scene => scene.Create("MenuLoader").Add(new LoadSceneByName { SceneName = SceneNames.MainMenu }));
        host.Scenes.Load("Buttons");
        var toMenu = host.Scenes.FindComponent<LoadSceneByName>()!;

        toMenu.SceneName = "Main Menu";
        toMenu.LoadLevel();
        Assert.Equal("Buttons", host.Scenes.Current.Name);
        Assert.True(host.Log.Contains("\"Main Menu\" is not a known scene"));

        toMenu.SceneName = SceneNames.MainMenu;
        toMenu.LoadLevel();
        // No frame is run after LoadLevel, so the scene must have changed within the call.
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
    }
}
