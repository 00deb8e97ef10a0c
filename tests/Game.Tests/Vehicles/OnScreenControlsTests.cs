/*
 * Works the on-screen driving controls through simulated mouse state and checks the throttle,
 * steer and wheel angle that come out. The stored control type selects the layout: 2 gives the
 * steering wheel, 3 gives tilt, where the pointer's place across the window steers. The running
 * tests change that setting on a live fixture and let frames pass before looking at the controls.
 * The tilt curve is also checked on its own as a plain function.
 */
using System.Numerics;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

public class OnScreenControlsTests
{
    /// <summary>
    /// Points at the middle of the button and runs the one frame in which the press begins.
    /// MouseDown is left true, so the button stays held until the test releases it.
    /// </summary>
    private static void Press(DrivingFixture f, UiButton button)
    {
        var input = f.Host.InputState;
        input.MousePosition = button.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        input.MouseDown = true;
        input.MousePressed = true;
        f.Host.Frame(1 / 60f);
    }

    [Fact]
    public void Holding_the_gas_pedal_and_a_steer_button_with_the_mouse_drives_and_turns()
    {
        using var f = new DrivingFixture(vehicle: 2);
        var controls = f.Controls!;
        f.Host.Frame(1 / 60f);
        Press(f, controls.Accelerate!);
        f.Host.RunFrames(5);
        // Still full after five more frames, so the pedal answers to being held and not only to
        // the first press.
        Assert.Equal(1f, controls.Current.Throttle);
        f.Host.RunFrames(120);
        Assert.True(f.Speed > 5f, $"speed {f.Speed}");

        // A release needs both: the button no longer down, and the release itself reported for the
        // next frame.
        f.Host.InputState.MouseDown = false;
        f.Host.InputState.MouseReleased = true;
        f.Host.Frame(1 / 60f);
        Assert.Equal(0f, controls.Current.Throttle);

        Press(f, controls.SteerLeft!);
        f.Host.RunFrames(5);
        Assert.True(controls.Current.Steer < 0f);
    }

    [Fact]
    public void Dragging_the_steering_wheel_turns_it_and_letting_go_brings_it_back()
    {
        using var f = new DrivingFixture(vehicle: 3);
        f.Host.Store.SetInt(ProgressKeys.MyControl, 2);
        f.Host.RunFrames(2);
        var controls = f.Controls!;
        Assert.Equal(2, controls.ControlType);
        // Read only after the switch to type 2 has had its frames, so the rectangle belongs to the
        // wheel in the active layout.
        var wheel = controls.Wheel!.SceneObject.GetComponent<UiRect>()!.ScreenRect;
        var input = f.Host.InputState;

        // Grab the rim at the top and drag a quarter turn clockwise, to the right of the centre.
        input.MousePosition = wheel.Center - new Vector2(0, wheel.Height * 0.4f);
        input.MouseDown = true;
        input.MousePressed = true;
        f.Host.Frame(1 / 60f);
        // From straight above the centre to straight right of it is 90 degrees; the check below
        // asks for more than 60, which leaves room for lag.
        input.MousePosition = wheel.Center + new Vector2(wheel.Width * 0.4f, 0);
        f.Host.RunFrames(3);
        Assert.True(controls.WheelAngle > 60f, $"wheel at {controls.WheelAngle}");
        Assert.True(controls.Current.Steer > 0.5f);

        input.MouseDown = false;
        input.MouseReleased = true;
        f.Host.RunFrames(60);
        // Compared to one decimal place, so a tiny remainder of the return does not fail the test.
        Assert.Equal(0f, controls.WheelAngle, 1);
    }

    /// <summary>
    /// In a 1280 wide window the centre is 640. At 700, about 0.09 of the half width away, steering
    /// is still zero; 928 is 0.45 away and gives half; 1152 is 0.8 away and already gives full
    /// lock, which holds out to the edge.
    /// </summary>
    [Theory]
    [InlineData(640, 0f)]
    [InlineData(700, 0f)]
    [InlineData(1152, 1f)]
    [InlineData(1280, 1f)]
    [InlineData(0, -1f)]
    [InlineData(928, 0.5f)]
    public void Tilt_steers_by_the_pointers_place_across_the_window(float x, float steer) =>
        Assert.Equal(steer, DrivingControls.TiltSteer(x, 1280), 3);

    [Fact]
    public void With_tilt_chosen_the_buttons_show_and_the_pointer_steers()
    {
        using var f = new DrivingFixture(vehicle: 3);
        f.Host.Store.SetInt(ProgressKeys.MyControl, 3);
        // At 0.95 of the width the pointer is 0.9 of the half width from the centre, past the 0.8
        // where steering is full, hence the exact 1 below.
        f.Host.InputState.MousePosition = new Vector2(f.Host.Ui.ScreenWidth * 0.95f, 300);
        f.Host.RunFrames(2);
        var controls = f.Controls!;
        Assert.Equal(3, controls.ControlType);
        // Tilt replaces only the steering, so the button layout stays live and the wheel layout
        // does not.
        Assert.True(controls.ButtonLayout!.IsLive);
        Assert.False(controls.WheelLayout!.IsLive);
        Assert.Equal(1f, controls.Current.Steer);
    }
}
