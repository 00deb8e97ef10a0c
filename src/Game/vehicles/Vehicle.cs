using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Vehicles;

/// <summary>
/// Drives its object's rigid body on ray-cast wheels: springs, engine, brakes, tyre grip and steering; a
/// bike is kept upright and leans into turns. It drives while its object is shown; the player's input
/// reaches it only while the <see cref="DrivingControls"/> are shown, otherwise it holds the brake.
/// A vehicle on its roof, fallen through the world or out of bounds is put back on its wheels (see
/// <see cref="Recover"/>).
/// </summary>
public sealed partial class Vehicle : Component, IPhysicsStepListener
{
    private WheelState[] _wheels = [];
    private RigidBody? _body;
    private AudioSource? _engine;
    private IPhysicsWorld? _world;
    private float _steer;
    private float _wheelbase;
    private int _lookupCountdown;

    /// <summary>The vehicle's look and handling.</summary>
    public VehicleTuning Model { get; set; } = Content.ShippedVehicles.All[0].Tuning;

    /// <summary>The controls that carry the player's input; found in the scene when not set.</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>Input that replaces the player's while set (an autopilot, a test).</summary>
    public VehicleInput? Override { get; set; }

    /// <summary>The input used in the last step.</summary>
    public VehicleInput Input { get; private set; }

    /// <summary>Speed along the vehicle's forward axis, metres per second (negative backwards).</summary>
    public float ForwardSpeed { get; private set; }

    /// <summary>Engine revs within the current gear, 0 (idle) to 1 (about to change up).</summary>
    public float Revs { get; private set; }

    /// <summary>Number of wheels touching the ground after the last step.</summary>
    public int GroundedWheels { get; private set; }

    /// <inheritdoc/>
    protected override void Awake()
    {
        _wheels = new WheelState[Model.Wheels.Length];
        _wheelbase = Model.Wheelbase;
        NameRecoveryLines();
        for (var i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].Visual = SceneObject.FindDescendant("Wheel" + i);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _body = SceneObject.GetComponent<RigidBody>() ?? throw new InvalidOperationException($"{nameof(Vehicle)} on '{SceneObject.Name}' needs a {nameof(RigidBody)}.");
        _engine = SceneObject.GetComponent<AudioSource>();
        _world = JitterPhysics.For(Host);
        _world.AddStepListener(this);
        ForgetGoodPlace();
        for (var i = 0; i < _wheels.Length; i++)
        {
            _wheels[i].Compression = 0;
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _world?.RemoveStepListener(this);
        _world = null;
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Controls is null && --_lookupCountdown <= 0)
        {
            _lookupCountdown = 60;
            Controls = Host.Scenes.FindComponent<DrivingControls>(includeHidden: true);
        }

        if (Controls is { IsLive: true } c && c.TakeResetRequest())
        {
            Recover();
        }

        if (_engine is not null)
        {
            _engine.Pitch = 0.65f + (Revs * 0.9f) + (MathF.Abs(Input.Throttle) * 0.1f);
            _engine.Volume = 0.45f + (0.35f * MathF.Abs(Input.Throttle));
        }
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        // Wheels follow the suspension, spin with the road and turn with the steering.
        var model = Model;
        for (var i = 0; i < _wheels.Length; i++)
        {
            ref var w = ref _wheels[i];
            if (w.Visual is null)
            {
                continue;
            }

            var ws = model.Wheels[i];
            var mountY = MountY(model, ws);
            var length = model.SuspensionTravel - w.Compression;
            w.Visual.LocalPosition = new Vector3(ws.Axle.X, mountY - length, ws.Axle.Z);
            var steer = ws.Steers ? _steer * model.SteerAngle * (MathF.PI / 180f) : 0f;
            w.Visual.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, steer) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, w.SpinAngle);
        }
    }

    /// <inheritdoc/>
    public void BeforePhysicsStep(float dt)
    {
        if (_body is null || !_body.IsInWorld || _world is null || !IsLive)
        {
            return;
        }

        Input = ReadInput();
        var model = Model;
        var pos = _body.Position;
        var rot = _body.Rotation;
        if (CheckLost(pos))
        {
            return;
        }

        var up = Vector3.Transform(Vector3.UnitY, rot);
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var velocity = _body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        var speed = velocity.Length();

        var steerAngle = SteerTowards(model, Input.Steer, dt);
        var step = new WheelStep(model, Pedals(model, Input, ForwardSpeed), up, forward, steerAngle, RayUp(model, up, forward), pos, dt);
        var grounded = 0;
        for (var i = 0; i < model.Wheels.Length; i++)
        {
            if (DriveWheel(ref _wheels[i], model.Wheels[i], in step, rot))
            {
                grounded++;
            }
        }

        GroundedWheels = grounded;
        Stabilise(model, up, forward, speed, grounded, steerAngle);
        TrackRevs(model);
        CheckRoof(up, speed, grounded, pos, rot, dt);
    }

    /// <summary>What drives this step: the override, else this frame's input of the shown controls, else the brake.</summary>
    private VehicleInput ReadInput()
    {
        if (Override is { } forced)
        {
            return forced.Clamped();
        }

        if (Controls is not { IsLive: true } c)
        {
            return VehicleInput.Parked;
        }

        c.Speed = ForwardSpeed;
        c.Sample();
        return c.Current.Clamped();
    }

    /// <summary>
    /// Eases the steering towards <paramref name="asked"/> and gives the front wheels' angle in radians:
    /// narrower with speed, and held within what the tyres can grip.
    /// </summary>
    private float SteerTowards(VehicleTuning model, float asked, float dt)
    {
        // Steering eases towards the asked angle and narrows with speed, so fast turns stay drivable.
        _steer += Math.Clamp(asked - _steer, -6f * dt, 6f * dt);
        var steerAngle = _steer * model.SteerAngle * (MathF.PI / 180f) / (1f + (MathF.Abs(ForwardSpeed) / model.SteerFade));

        // Past the angle the tyres can hold at this speed the vehicle would only slide: full lock on the keys
        // asks for a little more than the grip gives, so it turns hard with a hint of drift and stays drivable.
        var v2 = ForwardSpeed * ForwardSpeed;
        if (v2 > 1f && _wheelbase > 0)
        {
            var gripAngle = MathF.Atan(_wheelbase * model.Grip * 9.81f * 1.25f / v2);
            steerAngle = Math.Clamp(steerAngle, -gripAngle, gripAngle);
        }

        return steerAngle;
    }

    /// <summary>The direction the wheels feel the ground along.</summary>
    private static Vector3 RayUp(VehicleTuning model, Vector3 up, Vector3 forward)
    {
        // A leaning bike still stands on its tyres' contact patches: its wheels feel the ground along the
        // body's up without the roll, so a lean neither lifts it nor takes away its grip.
        if (model.Kind != VehicleKind.Bike)
        {
            return up;
        }

        var across = Vector3.Cross(Vector3.UnitY, forward);
        return across.LengthSquared() > 1e-4f ? Vector3.Cross(forward, Vector3.Normalize(across)) : up;
    }

    /// <summary>
    /// One wheel's part of the step: its ray finds the ground, its spring carries the load, and its tyre
    /// pushes the body along and against sideways slip. False when the wheel is in the air.
    /// </summary>
    private bool DriveWheel(ref WheelState w, WheelTuning ws, in WheelStep step, Quaternion rot)
    {
        var model = step.Model;
        var dt = step.Dt;
        var mount = step.Position + Vector3.Transform(new Vector3(ws.Axle.X, MountY(model, ws), ws.Axle.Z), rot);
        var reach = model.SuspensionTravel + model.WheelRadius;
        if (!_world!.Raycast(mount, -step.RayUp, reach, out var hit, SceneObject))
        {
            w.Compression = 0;
            w.SpinAngle += w.SpinSpeed * dt;
            return false;
        }

        var compression = reach - hit.Distance;
        var compressionSpeed = (compression - w.Compression) / dt;
        w.Compression = compression;
        var load = MathF.Max(0, (step.Stiffness * compression) + (step.Damping * compressionSpeed));

        var wheelForward = step.Forward;
        if (ws.Steers)
        {
            wheelForward = Vector3.Transform(step.Forward, Quaternion.CreateFromAxisAngle(step.Up, step.SteerAngle));
        }

        // Tyre axes in the ground's plane.
        var normal = hit.Normal;
        var along = Vector3.Normalize(wheelForward - (normal * Vector3.Dot(wheelForward, normal)));
        var side = Vector3.Cross(normal, along);
        var v = _body!.VelocityAt(hit.Point);
        var vAlong = Vector3.Dot(v, along);
        var vSide = Vector3.Dot(v, side);
        w.SpinSpeed = vAlong / model.WheelRadius;
        w.SpinAngle += w.SpinSpeed * dt;

        // Grip cancels sideways slip within a step, up to the tyre's limit.
        var maxGrip = model.Grip * load;
        var sideForce = Math.Clamp(-vSide * step.MassPerWheel / dt, -maxGrip, maxGrip);
        var alongForce = TyrePush(in step, ws.Driven, vAlong, maxGrip);

        // Tyre forces act at the height of the centre of mass: the body does not roll over in a turn.
        var at = hit.Point + (step.Up * Vector3.Dot(step.Position - hit.Point, step.Up));
        _body.AddForce(normal * load, hit.Point);
        _body.AddForce((side * sideForce) + (along * alongForce), at);
        return true;
    }

    /// <summary>The tyre's force along its rolling direction: engine, brakes and rolling resistance, within grip.</summary>
    private static float TyrePush(in WheelStep step, bool driven, float vAlong, float maxGrip)
    {
        var model = step.Model;
        var alongForce = 0f;
        if (driven)
        {
            alongForce += step.Pedals.Drive * model.Mass / step.DrivenWheels;
        }

        // Brakes stop the wheel but never push it backwards.
        var stopForce = MathF.Abs(vAlong) * step.MassPerWheel / step.Dt;
        var brakeForce = MathF.Min(step.Pedals.Brake * step.MassPerWheel, stopForce);
        alongForce -= MathF.Sign(vAlong) * brakeForce;

        // Rolling resistance and air bring a coasting vehicle slowly to rest.
        alongForce -= MathF.Sign(vAlong) * MathF.Min(stopForce, step.MassPerWheel * (0.25f + (0.012f * MathF.Abs(vAlong))));
        return Math.Clamp(alongForce, -maxGrip * 1.1f, maxGrip * 1.1f);
    }

    private static (float Drive, float Brake) Pedals(VehicleTuning model, VehicleInput input, float forwardSpeed)
    {
        var throttle = input.Throttle;
        float drive = 0, brake = input.Brake * model.Braking;
        if (throttle > 0)
        {
            if (forwardSpeed < -0.5f)
            {
                brake = MathF.Max(brake, throttle * model.Braking);
            }
            else
            {
                var f = Math.Clamp(forwardSpeed / model.TopSpeed, 0, 1);
                drive = throttle * model.Acceleration * (1 - (f * f));
            }
        }
        else if (throttle < 0)
        {
            if (forwardSpeed > 0.5f)
            {
                brake = MathF.Max(brake, -throttle * model.Braking);
            }
            else
            {
                var f = Math.Clamp(-forwardSpeed / model.ReverseSpeed, 0, 1);
                drive = throttle * model.Acceleration * 0.6f * (1 - (f * f));
            }
        }

        return (drive, brake);
    }

    private void Stabilise(VehicleTuning model, Vector3 up, Vector3 forward, float speed, int grounded, float steerAngle)
    {
        // Steered at the level of spin, not torque: the body's answer is immediate, so it cannot overshoot.
        var body = _body!;
        var spin = body.AngularVelocity;
        var changed = false;
        if (model.Kind == VehicleKind.Bike)
        {
            // A rider keeps the bike up: lean into the turn with speed, hold it there against the roll.
            var lean = -_steer * model.MaxLean * (MathF.PI / 180f) * Math.Clamp(speed / 8f, 0, 1);
            var flatForward = new Vector3(forward.X, 0, forward.Z);
            flatForward = flatForward.LengthSquared() > 1e-4f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
            var wanted = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(flatForward, lean));
            var error = Vector3.Dot(Vector3.Cross(up, wanted), forward);
            var roll = Vector3.Dot(spin, forward);
            spin += forward * (((error * 8f) - roll) * 0.5f);
            changed = true;
        }

        if (grounded * 2 >= model.Wheels.Length && _wheelbase > 0 && up.Y > 0.5f)
        {
            // Stability help: a spin faster than the steering asks for (the tail stepping out) is caught, so a
            // slide stays a slide and does not become a pirouette. Bikes, with no second axle, get more of it.
            var yaw = Vector3.Dot(spin, up);
            var asked = ForwardSpeed * MathF.Tan(steerAngle) / _wheelbase;
            var slack = model.Kind == VehicleKind.Bike ? 0.15f : 0.5f;
            var excess = MathF.Abs(yaw - asked) > slack && MathF.Abs(yaw) > MathF.Abs(asked) ? yaw - asked - (MathF.Sign(yaw - asked) * slack) : 0f;
            if (excess != 0)
            {
                spin -= up * (excess * (model.Kind == VehicleKind.Bike ? 0.5f : 0.2f));
                changed = true;
            }
        }

        if (grounded == 0)
        {
            // In the air the driver leans the vehicle level, so a jump lands on its wheels.
            var error = Vector3.Cross(up, Vector3.UnitY);
            var horizontal = spin - (Vector3.UnitY * spin.Y);
            spin += ((error * 2.5f) - horizontal) * (0.06f * model.AirControl);
            changed = true;
        }

        if (changed)
        {
            body.AngularVelocity = spin;
        }
    }

    private void TrackRevs(VehicleTuning model)
    {
        var fraction = Math.Clamp(MathF.Abs(ForwardSpeed) / model.TopSpeed, 0, 1) * model.Gears;
        var gear = MathF.Min(MathF.Floor(fraction), model.Gears - 1);
        var within = fraction - gear;
        var target = MathF.Max(within, MathF.Abs(Input.Throttle) * (GroundedWheels == 0 ? 0.9f : 0.15f));
        Revs += (target - Revs) * 0.15f;
    }

    internal static float MountY(VehicleTuning model, WheelTuning wheel) =>
        wheel.Axle.Y + model.SuspensionTravel - model.StaticCompression;

    /// <summary>What every wheel of one step shares: the body's axes, the pedals and the springs.</summary>
    private readonly struct WheelStep
    {
        public WheelStep(VehicleTuning model, (float Drive, float Brake) pedals, Vector3 up, Vector3 forward, float steerAngle, Vector3 rayUp, Vector3 position, float dt)
        {
            Model = model;
            Pedals = pedals;
            Up = up;
            Forward = forward;
            SteerAngle = steerAngle;
            RayUp = rayUp;
            Position = position;
            Dt = dt;
            var wheelCount = model.Wheels.Length;
            var driven = 0;
            foreach (var ws in model.Wheels)
            {
                driven += ws.Driven ? 1 : 0;
            }

            DrivenWheels = driven;
            MassPerWheel = model.Mass / wheelCount;
            Stiffness = model.Mass * 9.81f / (wheelCount * model.StaticCompression);
            Damping = 2 * model.SuspensionDamping * MathF.Sqrt(Stiffness * MassPerWheel);
        }

        public VehicleTuning Model { get; }

        public (float Drive, float Brake) Pedals { get; }

        public Vector3 Up { get; }

        public Vector3 Forward { get; }

        public float SteerAngle { get; }

        public Vector3 RayUp { get; }

        public Vector3 Position { get; }

        public float Dt { get; }

        public int DrivenWheels { get; }

        public float MassPerWheel { get; }

        public float Stiffness { get; }

        public float Damping { get; }
    }

    private struct WheelState
    {
        public float Compression;
        public float SpinSpeed;
        public float SpinAngle;
        public SceneObject? Visual;
    }
}
