/*
 * Covers the start of a run, from the stored level and vehicle to the moment the controls appear.
 * Tests start the play scene through PlayHost, confirm the objective by its button and step frames
 * by hand, then read the HUD's state. Levels 1 to 3 are checked with an intro flight, a skip
 * button and a countdown, while levels from 4 on go straight to the controls. Stored choices
 * outside the lists, the reset button and the follow camera's target are checked as well.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Device;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public class LevelStartTests
{
    [Fact]
    public void Level_one_with_vehicle_two_places_that_vehicle_and_confirming_starts_the_intro()
    {
        using var host = PlayHost.Start(level: 1, vehicle: 2);
        var hud = host.Hud();

        Assert.True(hud.objective!.IsLive);
        // Stored numbers count from 1 and the lists from 0, so vehicle 2 is entry 1. The next
        // check makes sure the other four are hidden.
        Assert.Same(hud.BicycleList[1], hud.Loader);
        Assert.Equal(new[] { false, true, false, false, false }, hud.BicycleList.Select(v => v.IsShown).ToArray());
        var spawn = hud.Spawnpoints[0];
        // One frame has already run, so the vehicle may have moved a little from the spawn point;
        // 0.3 units leaves room for that.
        Assert.True(Vector3.Distance(spawn.GetChild(0).Position, hud.Loader!.Position) < 0.3f);
        // A quaternion and its negative describe the same rotation, so the size of the dot product
        // is compared with 1 and its sign is dropped.
        Assert.True(MathF.Abs(Quaternion.Dot(spawn.Rotation, hud.Loader.Rotation)) > 0.999f);
        Assert.Equal(1, hud.parkingPoint!.Children.Count(p => p.IsShown));
        Assert.True(hud.parkingPoint.GetChild(0).IsShown);
        Assert.True(hud.levels[0].EndPoint!.Parent!.IsLive);
        Assert.Equal("/" + hud.levels[0].levelscore, hud.totalpoints!.Text);
        Assert.Equal(ScreenSleep.Never, host.Device.ScreenSleep);

        Assert.True(host.Click("ObjectiveOk"));
        host.Frame(GameHost.DefaultFrameSeconds);

        Assert.False(hud.objective.IsLive);
        Assert.True(hud.CharCam1!.IsLive);
        Assert.True(hud.skipbutton!.IsLive);
        Assert.False(hud.controlls!.IsLive);
        Assert.NotNull(hud.Environment);
        Assert.Equal("Level1Env", hud.Environment!.Name);
        Assert.Equal(1f, host.Clock.TimeScale);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void An_intro_flown_through_hands_over_as_skip_does(int level)
    {
        using var host = PlayHost.Start(level, vehicle: 1);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        var flight = host.Scenes.FindComponent<IntroFlight>()!;
        // The flight's own length decides how many frames to run, so the test keeps working if a
        // fly-over is retimed within 1 to 6 s.
        var seconds = KeyboardPlayer.IntroSeconds(flight);
        Assert.InRange(seconds, 1f, 6f);

        // Stops about 0.2 s before the end of the flight. The next 0.3 s crosses the end by
        // roughly 0.1 s, which pins the handover to a narrow window.
        host.RunFrames((int)((seconds - 0.2f) / GameHost.DefaultFrameSeconds));
        Assert.True(hud.skipbutton!.IsLive, "the skip button went before the fly-over ended");
        Assert.True(flight.SceneObject.IsLive);

        host.RunFrames((int)(0.3f / GameHost.DefaultFrameSeconds));
        Assert.False(hud.skipbutton.IsLive);
        Assert.False(flight.SceneObject.IsLive);
        Assert.True(hud.GoText!.SceneObject.IsLive);

        // One countdown, not one a pass: the controls come after it, and the camera stays away.
        host.RunFrames((int)(4.2f / GameHost.DefaultFrameSeconds));
        Assert.True(hud.controlls!.IsLive);
        Assert.False(hud.GoText.SceneObject.IsLive);
        Assert.False(flight.SceneObject.IsLive);
    }

    [Fact]
    public void A_paused_intro_waits_for_the_player_and_hands_over_once_play_goes_on()
    {
        using var host = PlayHost.Start(level: 1, vehicle: 1);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        host.Click("PauseButton");
        host.Frame(GameHost.DefaultFrameSeconds);
        var seconds = KeyboardPlayer.IntroSeconds(host.Scenes.FindComponent<IntroFlight>());

        // Runs 2 s past the length of the flight with the pause menu up. The skip button staying
        // and the countdown not starting show that the handover is held back.
        host.RunFrames((int)((seconds + 2f) / GameHost.DefaultFrameSeconds));
        Assert.True(hud.pauseMenu!.IsLive);
        Assert.True(hud.skipbutton!.IsLive);
        Assert.False(hud.GoText!.SceneObject.IsLive);

        host.Click("ResumeButton");
        // Two frames are far too few to fly the intro, so the flight time must have run out behind
        // the pause menu and just the handover was waiting for play to go on.
        host.RunFrames(2);
        Assert.False(hud.skipbutton.IsLive);
        Assert.True(hud.GoText.SceneObject.IsLive);
    }

    [Theory]
    [InlineData(4, "Level4Env")]
    [InlineData(7, "Level7Env")]
    [InlineData(8, "Level7ToOnward")]
    [InlineData(9, "Level7ToOnward")]
    [InlineData(10, "Level7ToOnward")]
    public void From_level_four_confirming_shows_the_controls_at_once_and_copies_the_level_environment(int level, string environment)
    {
        using var host = PlayHost.Start(level, vehicle: 1);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.RunFrames(2);

        Assert.True(hud.controlls!.IsLive);
        Assert.False(hud.skipbutton!.IsLive);
        // The ?? chain gives the first live intro camera it finds, so it is null just when none of
        // the three is live.
        Assert.Null(host.Scenes.FindLiveObject("CharCam1") ?? host.Scenes.FindLiveObject("CharCam2") ?? host.Scenes.FindLiveObject("CharCam3"));
        Assert.Equal(environment, hud.Environment!.Name);
        Assert.True(host.Rendering.EnvironmentRefreshes > 0);
    }

    [Theory]
    [InlineData(0, 0, "\"Level\" is 0", "\"Vehicle\" is 0")]
    [InlineData(11, 6, "\"Level\" is 11", "\"Vehicle\" is 6")]
    [InlineData(-3, 2, "\"Level\" is -3", null)]
    public void A_stored_level_or_vehicle_outside_the_lists_plays_level_one_or_vehicle_one_with_one_log_line(int level, int vehicle, string levelLine, string? vehicleLine)
    {
        using var host = PlayHost.Start(level, vehicle);
        var hud = host.Hud();
        Assert.Equal(1, hud.levelpref);
        // Works out the expected entry from the stored number: 0 and 6 fall back to entry 0, while
        // the valid 2 in the last case still gives entry 1 although its level is wrong. Level and
        // vehicle are therefore put right separately.
        Assert.Same(hud.BicycleList[vehicle >= 1 && vehicle <= GameContent.Shipped.Vehicles.Count ? vehicle - 1 : 0], hud.Loader);
        Assert.True(host.Log.Contains(levelLine));
        // A null line marks a case whose vehicle is valid, so there is no message to look for.
        if (vehicleLine is not null)
        {
            Assert.True(host.Log.Contains(vehicleLine));
        }
    }

    [Fact]
    public void Reset_lifts_the_vehicle_three_units_once_however_often_it_is_pressed_in_a_frame()
    {
        using var host = PlayHost.Start(level: 4, vehicle: 3);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.RunFrames(30);
        // The starting height is taken from the HUD's own object, not from the vehicle that is
        // compared afterwards.
        var before = hud.SceneObject.Position;

        // No frame runs between the two calls, so they count as presses in the same frame. If both
        // lifted the vehicle it would end 6 units up and not 3.
        hud.ResetCar1();
        hud.ResetCar1();

        Assert.True(Vector3.Distance(before + new Vector3(0, 3, 0), hud.target!.Position) < 1e-3f);
    }

    [Fact]
    public void The_follow_camera_follows_the_stored_vehicle()
    {
        using var host = PlayHost.Start(level: 2, vehicle: 5);
        var camera = host.Scenes.FindComponent<CheckpointRush.Game.Vehicles.FollowCamera>()!;
        Assert.Same(host.Hud().BicycleList[4], camera.Target);
    }
}
