/*
 * Loads the test track scene into a game host and works it by key presses alone, to check swapping
 * the vehicle and swapping the control layout. Each test has its own host and follows one order:
 * register and load the scene, set or tap keys, run frames, then look the components up. The
 * frames matter, because a tap shows its effect only after the host has run.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

public class TestTrackTests
{
    [Fact]
    public void Number_keys_swap_the_driven_vehicle_in_place_and_the_camera_follows()
    {
        using var host = new GameHost();
        host.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
        host.Scenes.Load(TestTrackScene.Name);
        host.InputState.SetKey(Key.W, true);
        host.RunFrames(90);
        var director = host.Scenes.FindComponent<TestTrackDirector>()!;
        var first = director.Vehicles[0];
        Assert.True(first.IsLive);
        Assert.True(first.GetComponent<Vehicle>()!.ForwardSpeed > 3);

        host.InputState.SetKey(Key.W, false);
        // Key 4 stands for index 3. A single frame follows, so the new vehicle is compared with
        // the spot where the first was left before it can roll more than a metre away.
        host.InputState.Tap(Key.Digit4);
        host.RunFrames(1);
        var pickup = director.Vehicles[3];
        Assert.False(first.IsLive);
        Assert.True(pickup.IsLive);
        Assert.InRange(System.Numerics.Vector3.Distance(pickup.Position, first.Position), 0, 1);
        Assert.Same(pickup, host.Scenes.FindComponent<FollowCamera>()!.Target);
        host.RunFrames(120);
        Assert.True(pickup.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void T_swaps_the_tracks_own_layout_and_leaves_the_stored_choice_alone(int stored)
    {
        using var host = new GameHost();
        host.Store.SetInt(ProgressKeys.MyControl, stored);
        host.Scenes.Register(TestTrackScene.Name, TestTrackScene.Build);
        host.Scenes.Load(TestTrackScene.Name);
        host.RunFrames(2);
        var controls = host.Scenes.FindComponent<DrivingControls>()!;
        // Only a stored 2 starts with the wheel; 0 and 1 both start with the buttons.
        var wheelFirst = stored == 2;
        Assert.Equal(wheelFirst, controls.WheelLayout!.IsLive);

        host.InputState.Tap(Key.T);
        host.RunFrames(2);
        Assert.Equal(!wheelFirst, controls.WheelLayout.IsLive);
        Assert.Equal(wheelFirst, controls.ButtonLayout!.IsLive);

        // The second tap undoes the first, and the stored number is read last so that a write by
        // either tap would show.
        host.InputState.Tap(Key.T);
        host.RunFrames(2);
        Assert.Equal(wheelFirst, controls.WheelLayout.IsLive);
        Assert.Equal(stored, host.Store.GetInt(ProgressKeys.MyControl));
    }
}
