/*
 * Feeds keys, pad axes and mouse state straight into the host's input, runs frames, then reads
 * either the opacity in the draw list or the throttle, steer and brake in the controls' current
 * state. Input that is set stays held over the following frames, so each step releases its key or
 * button before the next one; otherwise an old key could account for the new result. The fade rule
 * and the refused keys are checked directly, without a running scene.
 */
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>The on-screen controls that fade for keyboard and pad drivers, and the driving keys the player binds.</summary>
public class DesktopControlsTests
{
    /// <summary>
    /// Finds the draw item that belongs to this very button. A button missing from the list throws,
    /// so it cannot be mistaken for one drawn at opacity 0.
    /// </summary>
    private static float DrawnOpacity(DrivingFixture f, UiButton button)
    {
        foreach (var item in f.Host.Ui.DrawList)
        {
            if (item.Widget == button)
            {
                return item.Opacity;
            }
        }

        throw new InvalidOperationException(button.SceneObject.Name + " is not in the draw list");
    }

    [Theory]
    [InlineData("key")]
    [InlineData("stick")]
    [InlineData("trigger")]
    public void Driving_by_keyboard_or_pad_fades_the_pedals_out_and_a_mouse_press_on_one_brings_them_back(string how)
    {
        using var f = new DrivingFixture(vehicle: 1);
        var controls = f.Controls!;
        var input = f.Host.InputState;
        f.Host.RunFrames(2);
        Assert.Equal(1f, DrawnOpacity(f, controls.Accelerate!));

        switch (how)
        {
            case "key": input.SetKey(Key.Up, true); break;
            case "stick": input.SetAxis(PadAxis.LeftX, 0.8f); break;
            // Covers "trigger", the remaining case of the theory.
            default: input.SetAxis(PadAxis.RightTrigger, 1f); break;
        }

        f.Host.RunFrames(10);
        var partway = DrawnOpacity(f, controls.Accelerate!);
        // After 10 frames the pedal must be neither fully shown nor gone, which proves a gradual
        // fade and not a jump.
        Assert.InRange(partway, 0.01f, 0.99f);
        f.Host.RunFrames(60);
        Assert.Equal(0f, DrawnOpacity(f, controls.Accelerate!));
        // Letting go of everything must not bring the controls back: a further 60 idle frames
        // leave them unseen.
        input.Clear();
        f.Host.RunFrames(60);
        Assert.Equal(0f, DrawnOpacity(f, controls.Reverse!));

        // Drawing only: the controls are still shown, and a press on the unseen pedal drives and shows them.
        Assert.True(controls.SceneObject.IsLive);
        input.MousePosition = controls.Accelerate!.SceneObject.GetComponent<UiRect>()!.ScreenRect.Center;
        input.MouseDown = true;
        input.MousePressed = true;
        // A single frame both drives and restores full opacity, so unlike the fade out, the return
        // is immediate. The steer button comes back too, though only the pedal was pressed.
        f.Host.Frame(1 / 60f);
        Assert.Equal(1f, controls.Current.Throttle);
        Assert.Equal(1f, DrawnOpacity(f, controls.Accelerate!));
        Assert.Equal(1f, DrawnOpacity(f, controls.SteerLeft!));
    }

    /// <summary>
    /// A touch on the screen controls wins over everything; otherwise keys or pad start the hiding,
    /// and with no input the state stays as it was. So (false, true, true) gives false, and (true,
    /// false, false) stays true.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(true, false, false, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, true, false)]
    public void The_fade_rule(bool hiding, bool keysOrPad, bool onScreen, bool hidingAfter) =>
        Assert.Equal(hidingAfter, OnScreenFade.Next(hiding, keysOrPad, onScreen));

    [Fact]
    public void Bound_keys_drive_and_the_keys_they_replace_do_not()
    {
        using var f = new DrivingFixture(vehicle: 1);
        var options = new PlayerOptions();
        // The options object is shared with the running controls through the registry, so the
        // bindings changed below take effect without reloading the scene.
        f.Host.Registry.Set(options);
        var input = f.Host.InputState;
        f.Host.RunFrames(2);

        Assert.True(options.Keys.SetKey(DrivingAction.Accelerate, 0, Key.I));
        input.SetKey(Key.W, true);
        f.Host.RunFrames(2);
        Assert.Equal(0f, f.Controls!.Current.Throttle);
        input.SetKey(Key.W, false);
        input.SetKey(Key.I, true);
        f.Host.RunFrames(2);
        Assert.Equal(1f, f.Controls.Current.Throttle);
        input.SetKey(Key.I, false);

        // D to steer left: steer right takes A in its place.
        Assert.True(options.Keys.SetKey(DrivingAction.SteerLeft, 0, Key.D));
        Assert.Equal(Key.A, options.Keys.KeyOf(DrivingAction.SteerRight, 0));
        input.SetKey(Key.D, true);
        // Steering from a key builds up over time, so it gets 20 frames before the check. Negative
        // is left.
        f.Host.RunFrames(20);
        Assert.True(f.Controls.Current.Steer < -0.5f, $"steer {f.Controls.Current.Steer}");
        input.SetKey(Key.D, false);

        // The pad's hand brake moved to South.
        Assert.True(options.Keys.SetPad(DrivingAction.HandBrake, PadButton.South));
        input.SetPadButton(PadButton.West, true);
        // West is tried alone first, to show that the old button has let go of the brake before
        // South is held.
        f.Host.Frame(1 / 60f);
        Assert.Equal(0f, f.Controls.Current.Brake);
        input.SetPadButton(PadButton.West, false);
        input.SetPadButton(PadButton.South, true);
        f.Host.Frame(1 / 60f);
        Assert.Equal(1f, f.Controls.Current.Brake);
        input.SetPadButton(PadButton.South, false);

        options.Keys.ResetToDefaults();
        Assert.True(options.Keys.AreDefaults);
        input.SetKey(Key.W, true);
        f.Host.RunFrames(2);
        Assert.Equal(1f, f.Controls.Current.Throttle);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    [InlineData(Key.F5)]
    [InlineData(Key.M)]
    [InlineData(Key.C)]
    public void Keys_that_do_something_else_in_the_play_scene_cannot_drive(Key key)
    {
        var keys = new DrivingKeys();
        // A refused key returns false and leaves the bindings as they were, which the next line
        // confirms. Slot 1 is the action's second key.
        Assert.False(keys.SetKey(DrivingAction.Accelerate, 1, key));
        Assert.True(keys.AreDefaults);
        Assert.False(keys.SetPad(DrivingAction.Reset, PadButton.Start));
    }
}
