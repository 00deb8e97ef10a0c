/*
 * Runs vehicles through the physics simulation and checks how they drive, recover, sound and are
 * followed by the camera. DrivingFixture builds the ground, ramp, vehicle and controls, and a test
 * then feeds input either through the vehicle's override, mostly by way of Drive, or through keys
 * on the host. Time passes only while the host runs frames, and speed, position and override carry
 * over from one Drive call to the next, so the calls in a test form a script whose order counts.
 * The camera tests build smaller scenes of their own and store the vehicle number before loading
 * them.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>Flat ground, a ramp off to the side at <see cref="RampX"/>, and one vehicle driven by a scripted input.</summary>
internal sealed class DrivingFixture : IDisposable
{
    /// <summary>
    /// The ramp is 8 m wide, so it covers X 36 to 44 and stays clear of runs that start at X 0.
    /// </summary>
    public const float RampX = 40;

    /// <summary>
    /// Loading the scene runs the callback that fills Object and Controls, so the component lookups
    /// have to come after the load.
    /// </summary>
    public DrivingFixture(int vehicle)
    {
        Host = new GameHost();
        JitterPhysics.Attach(Host, new PhysicsOptions { Deterministic = true });
        Host.Scenes.Register("Drive", scene =>
        {
            var ground = scene.Create("Ground");
            // The box is 1 m thick and centred half a metre down, which puts the road surface at Y
            // 0. It reaches 300 m from the origin along X and Z.
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider { Size = new Vector3(600, 1, 600), Friction = 1 });
            var ramp = scene.Create("Ramp");
            var angle = 14f * MathF.PI / 180f;
            // Lifts the centre by the rise of half the ramp's length, sin 14° × 7 ≈ 1.69, less
            // half its thickness, giving about 1.44. The lower end, near Z 43, is then almost
            // flush with the ground, and the high end, near Z 57, stands about 3.4 m up. The
            // negative angle makes the ramp climb towards +Z.
            ramp.Position = new Vector3(RampX, (MathF.Sin(angle) * 7) - 0.25f, 50);
            ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
            ramp.Add(new BoxCollider { Size = new Vector3(8, 0.5f, 14), Friction = 1 });
            Object = VehicleFactory.Create(scene, vehicle);
            Controls = DrivingControls.Create(scene);
        });
        Host.Scenes.Load("Drive");
        Vehicle = Object!.GetComponent<Vehicle>()!;
        Body = Object.GetComponent<RigidBody>()!;
    }

    public GameHost Host { get; }

    public SceneObject? Object { get; private set; }

    public DrivingControls? Controls { get; private set; }

    public Vehicle Vehicle { get; }

    public RigidBody Body { get; }

    public float Speed => Body.Velocity.Length();

    /// <summary>
    /// Heading in degrees: 0 along +Z, 90 along +X. It wraps at ±180, so subtracting two headings
    /// gives the turn only if the path between them does not cross that point.
    /// </summary>
    public float Yaw => MathF.Atan2(Object!.Forward.X, Object.Forward.Z) * 180f / MathF.PI;

    /// <summary>
    /// The height of the unit up vector: 1 when level, 0 on its side, -1 on its roof. A limit of
    /// 0.95 allows about 18 degrees of tilt, 0.7 about 45.
    /// </summary>
    public float Upright => Object!.Up.Y;

    /// <summary>
    /// Counts 60 frames to the second and drops any part of a frame, so 0.5 s runs 30. The override
    /// stays set afterwards and holds for frames run directly on the host.
    /// </summary>
    public void Drive(float throttle, float steer, float brake, float seconds)
    {
        Vehicle.Override = new VehicleInput(throttle, steer, brake);
        Host.RunFrames((int)(seconds * 60));
    }

    public void Dispose() => Host.Dispose();
}

public class DrivingTests
{
    public static TheoryData<int> AllVehicles => [.. Enumerable.Range(0, GameContent.Shipped.Vehicles.Count)];

    [Theory]
    [MemberData(nameof(AllVehicles))]
    public void Each_vehicle_accelerates_to_a_plausible_speed_and_brakes_to_a_stop(int index)
    {
        using var f = new DrivingFixture(index);
        var model = GameContent.Shipped.Vehicles[index].Tuning;
        // A second without pedals lets the vehicle settle on its wheels before its height and
        // creep are judged.
        f.Drive(0, 0, 0, 1);
        Assert.InRange(f.Object!.Position.Y, -0.1f, 0.1f);
        Assert.True(f.Speed < 0.2f, $"{model.Name} creeps at rest: {f.Speed}");

        f.Drive(1, 0, 0, 2);
        var afterTwo = f.Vehicle.ForwardSpeed;
        // The average pull over two seconds may be 0.5 to 1.1 times the tuned acceleration; a
        // tuned 6 m/s² would accept 6 to 13.2 m/s.
        Assert.InRange(afterTwo, model.Acceleration * 2 * 0.5f, model.Acceleration * 2 * 1.1f);
        f.Drive(1, 0, 0, 8);
        Assert.InRange(f.Vehicle.ForwardSpeed, model.TopSpeed * 0.75f, model.TopSpeed * 1.05f);
        Assert.InRange(f.Object.Position.X, -3, 3);
        Assert.True(f.Upright > 0.95f, $"{model.Name} tilted: up.y {f.Upright}");

        f.Drive(0, 0, 1, 5);
        Assert.True(f.Speed < 0.3f, $"{model.Name} still at {f.Speed} m/s after braking");
        Assert.True(f.Upright > 0.95f);
    }

    [Theory]
    [InlineData(0, 1f)]
    [InlineData(0, -1f)]
    [InlineData(1, 1f)]
    [InlineData(1, -1f)]
    [InlineData(2, 1f)]
    [InlineData(3, -1f)]
    [InlineData(4, 1f)]
    [InlineData(4, -1f)]
    public void Each_vehicle_turns_the_way_it_is_steered_and_stays_on_its_wheels(int index, float steer)
    {
        using var f = new DrivingFixture(index);
        f.Drive(1, 0, 0, 3);
        // Taken after a straight run, so the heading is still close to 0 and far from the wrap.
        // Multiplying the turn by the sign of the steer lets left and right share one check: -60
        // degrees for steer -1 counts as 60.
        var before = f.Yaw;
        f.Drive(0.6f, steer, 0, 2);
        var turned = f.Yaw - before;
        Assert.True(turned * MathF.Sign(steer) > 40, $"turned {turned} degrees for steer {steer}");
        Assert.True(f.Upright > 0.7f, $"up.y {f.Upright}");
        Assert.True(f.Vehicle.GroundedWheels > 0);
    }

    [Theory]
    [MemberData(nameof(AllVehicles))]
    public void Each_vehicle_lands_a_ramp_jump_upright(int index)
    {
        using var f = new DrivingFixture(index);
        // Lines the vehicle up with the ramp, about 43 m before its lower end, as room to gather
        // speed.
        f.Object!.Position = new Vector3(DrivingFixture.RampX, 0, 0);
        var maxHeight = 0f;
        f.Vehicle.Override = new VehicleInput(1, 0, 0);
        // Stops once the vehicle is well past the ramp's high end, or after 14 s (840 frames) so
        // that a stuck one fails the check below instead of looping on.
        for (var i = 0; i < 60 * 14 && f.Object!.Position.Z < 80; i++)
        {
            f.Host.Frame(1f / 60f);
            maxHeight = MathF.Max(maxHeight, f.Object.Position.Y);
        }

        Assert.True(maxHeight > 2.5f, $"never left the ramp: top {maxHeight}");
        Assert.True(f.Object!.Position.Z >= 80, $"stuck at z {f.Object.Position.Z}");
        f.Drive(0, 0, 1, 3);
        Assert.True(f.Upright > 0.95f, $"landed with up.y {f.Upright}");
        Assert.Equal(f.Vehicle.Model.Wheels.Length, f.Vehicle.GroundedWheels);
        // A vehicle that was put back on its wheels would also end upright, so the count of 0
        // shows that it landed by itself.
        Assert.Equal(0, f.Vehicle.Recoveries);
    }
}

public class VehicleSafetyTests
{
    [Fact]
    public void The_player_drives_only_while_the_driving_controls_are_shown()
    {
        using var f = new DrivingFixture(3);
        f.Host.InputState.SetKey(Key.W, true);
        // W stays held through both halves, so showing the controls is the only thing that changes
        // between them.
        f.Controls!.SceneObject.Hide();
        f.Host.RunFrames(120);
        Assert.True(f.Speed < 0.2f, $"moved at {f.Speed} m/s with the controls hidden");

        f.Controls.SceneObject.Show();
        f.Host.RunFrames(120);
        Assert.True(f.Vehicle.ForwardSpeed > 5, $"only {f.Vehicle.ForwardSpeed} m/s with W held");
    }

    [Fact]
    public void The_vehicle_steps_on_the_input_of_its_own_frame()
    {
        using var f = new DrivingFixture(4);
        f.Host.RunFrames(10);
        f.Host.InputState.SetKey(Key.Right, true);
        f.Host.InputState.SetKey(Key.Up, true);
        // Just one frame runs after the key change, so input that reached the vehicle a frame late
        // would still read 0 here.
        f.Host.Frame(1f / 60f);
        Assert.True(f.Vehicle.Input.Steer > 0, $"the step of the frame Right went down steered {f.Vehicle.Input.Steer}");
        Assert.Equal(1f, f.Vehicle.Input.Throttle);

        f.Host.InputState.SetKey(Key.Up, false);
        f.Host.Frame(1f / 60f);
        Assert.Equal(0f, f.Vehicle.Input.Throttle);
    }

    [Fact]
    public void A_vehicle_that_falls_out_of_the_world_is_put_back_above_its_last_good_place()
    {
        using var f = new DrivingFixture(2);
        f.Drive(1, 0, 0, 2);
        var good = f.Object!.Position;
        f.Object.Position = new Vector3(0, -200, 0);
        f.Host.RunFrames(2);
        // The place it returns to is an earlier one, not exactly where it was moved from, hence
        // the 25 m allowance.
        Assert.InRange(Vector3.Distance(f.Object.Position, good), 0, 25);
        f.Drive(0, 0, 1, 3);
        Assert.True(f.Upright > 0.95f);
        Assert.True(f.Host.Log.Contains("'Buggy' left the course"));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void A_vehicle_left_on_its_roof_is_put_back_on_its_wheels(int index)
    {
        using var f = new DrivingFixture(index);
        // At rest the vehicle's origin lies near the ground, so turned over its body hangs below
        // that point; the extra height keeps it out of the ground.
        f.Object!.Position = new Vector3(0, 2.5f, 0);
        f.Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI);
        f.Drive(0, 0, 0, 5);
        Assert.True(f.Upright > 0.95f, $"up.y {f.Upright}");
        // Exactly one recovery in the five seconds: it was put back, and not again once upright.
        Assert.Equal(1, f.Vehicle.Recoveries);
    }

    [Fact]
    public void The_engine_sound_rises_with_the_revs()
    {
        using var f = new DrivingFixture(4);
        var engine = f.Object!.GetComponent<Engine.Audio.AudioSource>()!;
        f.Drive(0, 0, 1, 1);
        var idle = engine.Pitch;
        f.Drive(1, 0, 0, 1.2f);
        Assert.True(engine.Pitch > idle + 0.3f, $"idle {idle}, accelerating {engine.Pitch}");
    }
}

public class FollowCameraTests
{
    /// <summary>
    /// Stored numbers count from 1, so 3 means index 2. 0 and 9 lie outside 1 to 5 and fall back to
    /// index 0.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(3, 2)]
    [InlineData(5, 4)]
    [InlineData(0, 0)]
    [InlineData(9, 0)]
    public void The_camera_follows_the_stored_vehicle_minus_one(int stored, int expected)
    {
        using var host = new GameHost();
        host.Store.SetInt(ProgressKeys.Vehicle, stored);
        SceneObject[] vehicles = [];
        FollowCamera? camera = null;
        host.Scenes.Register("Cam", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider { Size = new Vector3(100, 1, 100) });
            vehicles = VehicleFactory.CreateAll(scene, shown: true);
            for (var i = 0; i < vehicles.Length; i++)
            {
                // Six metres between neighbours keeps the vehicles apart, so that the distance and
                // direction checks relate to the expected one.
                vehicles[i].Position = new Vector3(i * 6, 0, 0);
            }

            camera = VehicleFactory.CreateFollowCamera(scene, vehicles);
        });
        host.Scenes.Load("Cam");
        host.RunFrames(30);

        Assert.Same(vehicles[expected], camera!.Target);
        var toCar = vehicles[expected].Position - camera.SceneObject.Position;
        Assert.InRange(toCar.Length(), 4, 9);
        // A dot product above 0.9 means the vehicle is within about 26 degrees of the camera's
        // line of sight.
        Assert.True(Vector3.Dot(Vector3.Normalize(toCar), camera.SceneObject.Forward) > 0.9f, "not looking at its vehicle");
        // The warning must appear once over all 30 frames for a number out of range, and not at
        // all for a valid one.
        Assert.Equal(stored is < 1 or > 5 ? 1 : 0, host.Log.Count("Warning: FollowCamera: the stored \"Vehicle\" " + stored + " is not one of the 5 vehicles; following the first."));
    }

    [Fact]
    public void A_wall_behind_the_vehicle_pulls_the_camera_in_front_of_it()
    {
        using var host = new GameHost();
        FollowCamera? camera = null;
        host.Scenes.Register("Cam", scene =>
        {
            var ground = scene.Create("Ground");
            ground.Position = new Vector3(0, -0.5f, 0);
            ground.Add(new BoxCollider { Size = new Vector3(100, 1, 100) });
            var wall = scene.Create("Wall");
            // Half a metre thick around Z -3, the wall has its near face at Z -2.75, the limit the
            // camera is checked against.
            wall.Position = new Vector3(0, 3, -3);
            wall.Add(new BoxCollider { Size = new Vector3(20, 6, 0.5f) });
            camera = VehicleFactory.CreateFollowCamera(scene, VehicleFactory.CreateAll(scene, shown: true));
        });
        // Setting this after registering is early enough, because the scene is built only on load.
        host.Store.SetInt(ProgressKeys.Vehicle, 3);
        host.Scenes.Load("Cam");
        host.RunFrames(10);
        Assert.True(camera!.SceneObject.Position.Z > -2.75f, $"camera behind the wall at z {camera.SceneObject.Position.Z}");
    }
}
