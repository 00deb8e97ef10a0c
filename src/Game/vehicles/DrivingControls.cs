using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Vehicles;

/// <summary>
/// The player's driving input: keyboard (arrows or WASD, space for the hand brake, R to get back on the
/// wheels, or the keys the player bound instead), gamepad (left stick or triggers) and the on-screen
/// controls: pedal and steer buttons (control type 1), a steering wheel to drag with pedals (type 2), or
/// tilt (type 3: the buttons, and the mouse pointer's place across the window steers), chosen by the
/// stored "myControl". Vehicles take
/// this input only while this object is shown.
/// </summary>
public sealed class DrivingControls : Component
{
    /// <summary>Steering wheel turn, degrees, that gives full lock.</summary>
    public const float WheelLock = 120f;

    private const float StickDeadZone = 0.15f;

    private float _keySteer;
    private bool _dragging;
    private float _dragStartAngle;
    private float _wheelAngle;
    private bool _resetRequested;
    private long _sampledFrame = -1;

    /// <summary>Gas pedal of the button layout.</summary>
    public UiButton? Accelerate { get; set; }

    /// <summary>Brake / reverse pedal of the button layout.</summary>
    public UiButton? Reverse { get; set; }

    /// <summary>Steer-left button of the button layout.</summary>
    public UiButton? SteerLeft { get; set; }

    /// <summary>Steer-right button of the button layout.</summary>
    public UiButton? SteerRight { get; set; }

    /// <summary>The steering wheel of the wheel layout; its image turns as it is dragged.</summary>
    public UiButton? Wheel { get; set; }

    /// <summary>Gas pedal of the wheel layout.</summary>
    public UiButton? WheelAccelerate { get; set; }

    /// <summary>Brake / reverse pedal of the wheel layout.</summary>
    public UiButton? WheelReverse { get; set; }

    /// <summary>Parent of the button layout.</summary>
    public SceneObject? ButtonLayout { get; set; }

    /// <summary>Parent of the wheel layout.</summary>
    public SceneObject? WheelLayout { get; set; }

    private static readonly DrivingKeys DefaultKeys = new();

    /// <summary>Whether this frame's driving came from the keyboard or the pad (and not from an on-screen control).</summary>
    public bool DroveByKeysOrPad { get; private set; }

    /// <summary>Whether an on-screen control was held this frame (a mouse press on it included).</summary>
    public bool DroveOnScreen { get; private set; }

    /// <summary>The input of this frame.</summary>
    public VehicleInput Current { get; private set; }

    /// <summary>The control type shown: 1 buttons, 2 steering wheel (a stored 3, tilt, has no desktop device and shows buttons).</summary>
    public int ControlType { get; private set; } = 1;

    /// <summary>
    /// A layout to show instead of the stored "myControl" choice (1 buttons, 2 steering wheel), for a scene
    /// that tries the layouts without changing the player's choice; null follows the stored choice.
    /// </summary>
    public int? LayoutOverride { get; set; }

    /// <summary>Where the steering keys have eased the steer to (−1 to 1): what the front wheels show of them.</summary>
    public float KeySteer => _keySteer;

    /// <summary>Angle of the on-screen wheel, degrees, positive clockwise.</summary>
    public float WheelAngle => _wheelAngle;

    /// <summary>
    /// Hands other than the devices' (the autopilot's): while set they replace the keys, pads and on-screen
    /// controls, and reach the vehicle by the same way and under the same rules as the player's input.
    /// </summary>
    public VehicleInput? Assist { get; set; }

    /// <summary>Speed, metres per second, at which the keys' ease-in has slowed to half its rate at a standstill.</summary>
    public const float KeyEaseHalfSpeed = 10f;

    /// <summary>
    /// The speed of the driven vehicle along its heading, which the vehicle sets before it reads the input:
    /// the steering keys ease in slower the faster it goes.
    /// </summary>
    public float Speed { get; set; }

    /// <summary>How fast, in steer per second, a held steering key turns the steer in at <paramref name="speed"/>.</summary>
    public static float KeyEaseRate(float speed)
    {
        var s = MathF.Abs(speed) / KeyEaseHalfSpeed;
        return 6f / (1f + (s * s));
    }

    /// <summary>How fast, in steer per second, the steer goes back to straight with the keys let go at <paramref name="speed"/>.</summary>
    public static float KeyRecentreRate(float speed) => 8f + (MathF.Abs(speed) * 0.25f);

    /// <summary>Asks to be put back, as the R key or pad Y does.</summary>
    public void PressReset() => _resetRequested = true;

    /// <summary>True once after the player asked to be put back on the wheels.</summary>
    public bool TakeResetRequest()
    {
        var r = _resetRequested;
        _resetRequested = false;
        return r;
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _keySteer = 0;
        _dragging = false;
        _wheelAngle = 0;
        _resetRequested = false;
        _sampledFrame = -1;
        Current = VehicleInput.None;
        DroveByKeysOrPad = false;
        DroveOnScreen = false;
        ApplyLayout();
    }

    /// <inheritdoc/>
    protected override void Update() => Sample();

    /// <summary>
    /// Reads this frame's keys, pad and on-screen controls into <see cref="Current"/>, once a frame. The
    /// physics step comes before the per-frame updates, so a vehicle calls this when it steps: it drives on
    /// the input of the frame it moves in, not the one before.
    /// </summary>
    public void Sample()
    {
        if (_sampledFrame == Host.Clock.FrameCount)
        {
            return;
        }

        _sampledFrame = Host.Clock.FrameCount;
        ApplyLayout();
        var input = Host.Input;
        var dt = Host.Clock.UnscaledDeltaTime;

        var keys = Host.Registry.Get<PlayerOptions>()?.Keys ?? DefaultKeys;
        var keyGas = keys.IsDown(input, DrivingAction.Accelerate);
        var keyBack = keys.IsDown(input, DrivingAction.Reverse);
        var keyLeft = keys.IsDown(input, DrivingAction.SteerLeft);
        var keyRight = keys.IsDown(input, DrivingAction.SteerRight);
        var keyBrake = keys.IsDown(input, DrivingAction.HandBrake);
        var onScreen = Held(Accelerate) || Held(WheelAccelerate) || Held(Reverse) || Held(WheelReverse) || Held(SteerLeft) || Held(SteerRight) || Held(Wheel);
        var gas = keyGas || Held(Accelerate) || Held(WheelAccelerate);
        var back = keyBack || Held(Reverse) || Held(WheelReverse);
        var left = keyLeft || Held(SteerLeft);
        var right = keyRight || Held(SteerRight);

        // Digital steering eases in and snaps back, like a thumb on a wheel; the faster the vehicle goes the
        // slower a key turns it in, so a short tap at speed nudges the vehicle instead of throwing it off
        // the road, while letting go recentres quicker at speed.
        var keyTarget = (right ? 1f : 0f) - (left ? 1f : 0f);
        // Only a steer that is off centre recentres: from straight a key eases in, whatever the frame rate.
        var recentring = keyTarget == 0 || (_keySteer != 0 && MathF.Sign(keyTarget) != MathF.Sign(_keySteer));
        var rate = recentring ? KeyRecentreRate(Speed) : KeyEaseRate(Speed);
        _keySteer += Math.Clamp(keyTarget - _keySteer, -rate * dt, rate * dt);

        var throttle = (gas ? 1f : 0f) - (back ? 1f : 0f);
        var steer = _keySteer;

        var stickX = input.Axis(PadAxis.LeftX);
        if (MathF.Abs(stickX) > StickDeadZone)
        {
            steer = Math.Clamp(steer + ((stickX - (MathF.Sign(stickX) * StickDeadZone)) / (1 - StickDeadZone)), -1, 1);
        }

        var triggers = input.Axis(PadAxis.RightTrigger) - input.Axis(PadAxis.LeftTrigger);
        var stickY = -input.Axis(PadAxis.LeftY);
        var pad = MathF.Abs(triggers) > 0.05f ? triggers : MathF.Abs(stickY) > 0.3f ? stickY : 0f;
        if (throttle == 0)
        {
            throttle = pad;
        }

        var wheelSteer = UpdateWheel(dt);
        if (MathF.Abs(wheelSteer) > MathF.Abs(steer))
        {
            steer = wheelSteer;
        }

        if (ControlType == 3)
        {
            var tilt = TiltSteer(Host.InputState.MousePosition.X, Host.Ui.ScreenWidth);
            if (MathF.Abs(tilt) > MathF.Abs(steer))
            {
                steer = tilt;
            }
        }

        var brake = keyBrake ? 1f : 0f;
        if (keys.IsPressed(input, DrivingAction.Reset))
        {
            _resetRequested = true;
        }

        DroveOnScreen = onScreen;
        DroveByKeysOrPad = !onScreen && (keyGas || keyBack || keyLeft || keyRight || keyBrake || MathF.Abs(stickX) > StickDeadZone || pad != 0f);

        Current = (Assist ?? new VehicleInput(throttle, steer, brake)).Clamped();
    }

    /// <summary>
    /// Tilt on the desktop: the mouse pointer's place across the window steers, like a phone tilted left
    /// or right. The middle tenth of the window is straight ahead; full lock is reached a little short of
    /// the edges.
    /// </summary>
    public static float TiltSteer(float mouseX, float screenWidth)
    {
        if (screenWidth <= 0)
        {
            return 0;
        }

        var offset = ((mouseX / screenWidth) - 0.5f) * 2f;
        const float DeadZone = 0.1f;
        const float FullAt = 0.8f;
        if (MathF.Abs(offset) <= DeadZone)
        {
            return 0;
        }

        return Math.Clamp((offset - (MathF.Sign(offset) * DeadZone)) / (FullAt - DeadZone), -1f, 1f);
    }

    private static bool Held(UiButton? button) => button is { IsLive: true, IsHeld: true };

    private float UpdateWheel(float dt)
    {
        if (ControlType != 2 || Wheel is not { IsLive: true } wheel || wheel.SceneObject.GetComponent<UiRect>() is not { } rect)
        {
            _dragging = false;
            _wheelAngle = 0;
            return 0;
        }

        var raw = Host.InputState;
        var center = rect.ScreenRect.Center;
        var angle = MathF.Atan2(raw.MousePosition.Y - center.Y, raw.MousePosition.X - center.X) * (180f / MathF.PI);
        if (!_dragging && wheel.IsHeld)
        {
            // The drag keeps hold of the wheel even when the pointer slides off it.
            _dragging = true;
            _dragStartAngle = angle - _wheelAngle;
        }
        else if (_dragging && !raw.MouseDown)
        {
            _dragging = false;
        }

        if (_dragging)
        {
            var delta = angle - _dragStartAngle;
            delta -= 360f * MathF.Round((delta - _wheelAngle) / 360f);
            _wheelAngle = Math.Clamp(delta, -WheelLock, WheelLock);
        }
        else
        {
            // Let go, the wheel turns back to centre.
            _wheelAngle -= Math.Clamp(_wheelAngle, -360f * dt, 360f * dt);
        }

        if (wheel.SceneObject.GetComponent<UiImage>() is { } image)
        {
            image.SpriteRotation = _wheelAngle;
        }

        return _wheelAngle / WheelLock;
    }

    private void ApplyLayout()
    {
        var chosen = LayoutOverride ?? Host.Store.GetInt(ProgressKeys.MyControl);
        ControlType = chosen is 2 or 3 ? chosen : 1;

        // Tilt keeps the pedals and arrows on screen; the pointer steers as well.
        ButtonLayout?.SetShown(ControlType != 2);
        WheelLayout?.SetShown(ControlType == 2);
    }

    /// <summary>
    /// Builds the on-screen controls as a layer of their own named <paramref name="name"/> at the root of
    /// <paramref name="scene"/>: both layouts, with the component that reads them.
    /// </summary>
    public static DrivingControls Create(Scene scene, string name = "DrivingControls", int sortOrder = 10)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var root = scene.Create(name);
        var canvas = root.Add(new UiCanvas { SortOrder = sortOrder, ArrowNavigation = false, Bands = ReservedBands.Inset });
        var controls = new DrivingControls();
        root.Add(new OnScreenFade { Controls = controls, Canvas = canvas });

        var buttons = scene.Create("ButtonControls", root);
        buttons.Add(UiRect.Fill());
        controls.ButtonLayout = buttons;
        controls.SteerLeft = Steer(scene, buttons, "SteerLeft", new Vector2(40, -40), "arrow-left");
        controls.SteerRight = Steer(scene, buttons, "SteerRight", new Vector2(210, -40), "arrow-right");
        controls.Reverse = Pedal(scene, buttons, "Brake", new Vector2(-200, -40), brake: true);
        controls.Accelerate = Pedal(scene, buttons, "Accelerate", new Vector2(-40, -40), brake: false);

        var wheelLayout = scene.Create("WheelControls", root);
        wheelLayout.Add(UiRect.Fill());
        controls.WheelLayout = wheelLayout;
        var wheel = scene.Create("SteeringWheel", wheelLayout);
        wheel.Add(UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), new Vector2(270, 270), new Vector2(36, -26)));
        wheel.Add(new UiImage { Color = new Rgba(236, 236, 240, 225), Sprite = "steering-wheel" });
        controls.Wheel = wheel.Add(new UiButton { Color = new Rgba(0, 0, 0, 0), Roundness = 1, Label = "" });
        controls.WheelReverse = Pedal(scene, wheelLayout, "WheelBrake", new Vector2(-200, -40), brake: true);
        controls.WheelAccelerate = Pedal(scene, wheelLayout, "WheelAccelerate", new Vector2(-40, -40), brake: false);

        return root.Add(controls);
    }

    private static UiButton Steer(Scene scene, SceneObject parent, string name, Vector2 offset, string arrow)
    {
        var obj = scene.Create(name, parent);
        obj.Add(UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), new Vector2(140, 140), offset));
        // Held, not clicked: the press itself does nothing, so the button has an empty action.
        return obj.Add(new UiButton { Sprite = arrow, Color = new Rgba(24, 26, 34, 140), TextColor = new Rgba(245, 245, 245, 235), Roundness = 1f, OnClick = static () => { } });
    }

    private static UiButton Pedal(Scene scene, SceneObject parent, string name, Vector2 offset, bool brake)
    {
        var obj = scene.Create(name, parent);
        var size = brake ? new Vector2(130, 130) : new Vector2(120, 180);
        obj.Add(UiRect.Pinned(new Vector2(1, 1), new Vector2(1, 1), size, offset));
        var button = obj.Add(new UiButton
        {
            Sprite = brake ? "pedal-brake" : "pedal-gas",
            Color = brake ? new Rgba(150, 40, 40, 150) : new Rgba(40, 130, 60, 150),
            TextColor = new Rgba(225, 228, 232, 235),
            Roundness = 0.3f,
            OnClick = static () => { },
        });
        var caption = scene.Create("Caption", obj);
        caption.Add(UiRect.Pinned(new Vector2(0.5f, 0), new Vector2(0.5f, 1), new Vector2(160, 30), new Vector2(0, -6)));
        caption.Add(new UiText { Text = brake ? "BRAKE" : "GAS", FontSize = 22, Color = Rgba.White, Shadow = true });
        return button;
    }
}
