/*
 * Checks the speed conversion and the map projection as plain calculations, then checks the live
 * HUD that uses them. Driving starts level 4 with a PlayerOptions object that the test keeps hold
 * of, so a test can change an option in the middle of a run and see the HUD follow. HUD elements
 * are looked up by object name among the live objects, so a hidden element is reported as null.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>The speed readout and the course map, as the HUD shows them.</summary>
public class DriveInfoTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    /// <summary>
    /// 10 m/s is 36 km/h, or 22.4 mph, which is shown as 22. Reversing at -5 m/s shows its size,
    /// 18; 0.1 m/s is 0.36 km/h and shows 0; NaN shows 0 instead of failing; 1000 m/s would be 3600
    /// km/h and stops at MaxShown.
    /// </summary>
    [Theory]
    [InlineData(10f, SpeedUnit.Kmh, 36)]
    [InlineData(10f, SpeedUnit.Mph, 22)]
    [InlineData(-5f, SpeedUnit.Kmh, 18)]
    [InlineData(0.1f, SpeedUnit.Kmh, 0)]
    [InlineData(float.NaN, SpeedUnit.Mph, 0)]
    [InlineData(1000f, SpeedUnit.Kmh, SpeedReadout.MaxShown)]
    public void The_speed_is_shown_in_whole_units(float metresPerSecond, SpeedUnit unit, int shown) =>
        Assert.Equal(shown, SpeedReadout.Shown(metresPerSecond, unit));

    [Fact]
    public void The_map_frame_puts_north_up_and_east_right_and_keeps_the_vehicle_on_the_map()
    {
        // The points span 100 m by 50 m. The longer side fills the square map and the shorter one
        // is centred, so z from 0 to 50 runs from 0.75 up to 0.25, as map y grows downwards. The
        // point at -500, -500 falls outside and is held at the south-west corner, (0, 1).
        var frame = MapFrame.Around([new Vector3(0, 0, 0), new Vector3(100, 0, 50)], margin: 0);
        Assert.Equal(new Vector2(0, 0.75f), frame.ToMap(new Vector3(0, 0, 0)));
        Assert.Equal(new Vector2(1, 0.25f), frame.ToMap(new Vector3(100, 0, 50)));
        Assert.Equal(new Vector2(0, 1), frame.ToMap(new Vector3(-500, 0, -500)));
    }

    /// <summary>
    /// Returns a run past its objective, with ads off; the caller disposes the host. On the way it
    /// checks that the map stays hidden while the objective is open.
    /// </summary>
    private static GameHost Driving(PlayerOptions options)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Options = options });
        host.Store.SetInt(ProgressKeys.Level, 4);
        host.Store.SetInt(ProgressKeys.Vehicle, 2);
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(Frame);
        Assert.Null(host.Scenes.FindLiveObject("CourseMap"));
        Assert.True(host.Click("ObjectiveOk"));
        host.RunFrames(2);
        return host;
    }

    [Fact]
    public void The_speed_readout_follows_the_vehicle_in_the_chosen_unit()
    {
        var options = new PlayerOptions { SpeedUnit = SpeedUnit.Mph };
        using var host = Driving(options);
        host.InputState.SetKey(Key.W, true);
        host.RunFrames(180);
        var speed = host.Scenes.FindLiveObject("Speed")!.GetComponent<UiText>()!.Text;
        Assert.Equal("mph", host.Scenes.FindLiveObject("SpeedUnit")!.GetComponent<UiText>()!.Text);
        Assert.True(int.Parse(speed, System.Globalization.CultureInfo.InvariantCulture) > 5, speed);

        // Changes the object the running game was given, without reinstalling or reloading; one
        // frame is enough for the label to follow.
        options.SpeedUnit = SpeedUnit.Kmh;
        host.Frame(Frame);
        Assert.Equal("km/h", host.Scenes.FindLiveObject("SpeedUnit")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_map_shows_the_next_checkpoint_large_drops_passed_ones_and_shows_the_end_once_it_is_out()
    {
        var options = new PlayerOptions();
        using var host = Driving(options);
        var hud = host.Hud();
        var checkpoints = hud.levels[3].checkPoints;
        Assert.True(checkpoints.Length >= 2);
        Assert.NotNull(host.Scenes.FindLiveObject("CourseMap"));
        // Throws when the named object is not live, so reading a width also proves that the mark
        // is on the map.
        float Side(string name) => host.Scenes.FindLiveObject(name)!.GetComponent<UiRect>()!.ScreenRect.Width;
        // The width of a checkpoint that is not yet next, kept as the baseline: the same mark must
        // be larger once its turn comes.
        var toCome = Side("MapCheckpoint2");
        Assert.True(Side("MapCheckpoint1") > toCome);
        Assert.Null(host.Scenes.FindLiveObject("MapEnd"));

        // The vehicle's mark sits where the vehicle is on the map.
        var map = host.Scenes.FindComponent<CourseMap>()!;
        var mark = host.Scenes.FindLiveObject("MapVehicle")!.GetComponent<UiRect>()!;
        Assert.Equal(map.Frame.ToMap(hud.target!.Position), mark.AnchorMin);

        // Stands in for driving through the first checkpoint: it goes and the second one comes
        // out.
        checkpoints[0].Hide();
        checkpoints[1].Show();
        host.RunFrames(2);
        Assert.Null(host.Scenes.FindLiveObject("MapCheckpoint1"));
        Assert.True(Side("MapCheckpoint2") > toCome);

        // Leaves no checkpoint live, so that the end point is the only goal left to mark.
        foreach (var c in checkpoints)
        {
            c.Hide();
        }

        hud.levels[3].EndPoint!.Show();
        host.RunFrames(2);
        Assert.NotNull(host.Scenes.FindLiveObject("MapEnd"));
    }

    [Fact]
    public void M_hides_and_shows_the_map_while_driving_and_keeps_its_main_menu_meaning_on_the_pause_panel()
    {
        // Counts calls to Applied, to show that one press of the key reports the changed option
        // exactly once.
        var saved = 0;
        var options = new PlayerOptions { Applied = _ => saved++ };
        using var host = Driving(options);
        host.InputState.Tap(Key.M);
        host.Frame(Frame);
        host.Frame(Frame);
        Assert.False(options.ShowMap);
        Assert.Null(host.Scenes.FindLiveObject("CourseMap"));
        Assert.Equal(1, saved);
        host.InputState.Tap(Key.M);
        host.RunFrames(2);
        Assert.NotNull(host.Scenes.FindLiveObject("CourseMap"));

        Assert.True(host.Click("PauseButton"));
        host.Frame(Frame);
        host.InputState.Tap(Key.M);
        host.Frame(Frame);
        // ShowMap is still true, so this press was not also taken as the map key; it only asked
        // for the main menu, which the next frame loads.
        Assert.True(options.ShowMap);
        Assert.True(host.Scenes.HasPendingLoad);
        host.Frame(Frame);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
    }
}
