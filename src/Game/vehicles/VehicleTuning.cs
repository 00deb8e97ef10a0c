using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Vehicles;

/// <summary>Bikes keep themselves upright and lean into turns; cars stand on four wheels.</summary>
public enum VehicleKind
{
    Bike,
    Car,
}

/// <summary>One wheel: where its axle sits at rest, and whether it steers and is driven.</summary>
public readonly record struct WheelTuning(Vector3 Axle, bool Steers, bool Driven);

/// <summary>The look and the handling of one vehicle of the garage.</summary>
public sealed record VehicleTuning
{
    public required string Name { get; init; }

    public required VehicleKind Kind { get; init; }

    public required string BodyMesh { get; init; }

    public required Rgba Color { get; init; }

    /// <summary>Size of the body's collision box (and of its mesh).</summary>
    public required Vector3 BodySize { get; init; }

    /// <summary>Height of the underside of the body above the ground at rest.</summary>
    public float Clearance { get; init; } = 0.35f;

    public required float Mass { get; init; }

    /// <summary>Top speed forwards, metres per second.</summary>
    public required float TopSpeed { get; init; }

    /// <summary>Top speed backwards, metres per second.</summary>
    public float ReverseSpeed { get; init; } = 6f;

    /// <summary>Acceleration from standstill at full throttle, metres per second squared.</summary>
    public required float Acceleration { get; init; }

    /// <summary>Deceleration at full brake, metres per second squared.</summary>
    public float Braking { get; init; } = 11f;

    /// <summary>Sideways friction of the tyres: the largest side force is this times the wheel's load.</summary>
    public required float Grip { get; init; }

    /// <summary>Largest steering angle at low speed, degrees.</summary>
    public float SteerAngle { get; init; } = 32f;

    /// <summary>Suspension travel at rest, metres.</summary>
    public float SuspensionTravel { get; init; } = 0.3f;

    /// <summary>Bounce frequency of the suspension, hertz: higher is stiffer.</summary>
    public float SuspensionFrequency { get; init; } = 1.8f;

    /// <summary>Damping ratio of the suspension: 1 settles without bouncing.</summary>
    public float SuspensionDamping { get; init; } = 0.55f;

    public required float WheelRadius { get; init; }

    public float WheelWidth { get; init; } = 0.3f;

    public required WheelTuning[] Wheels { get; init; }

    /// <summary>Largest lean into a turn, degrees (bikes).</summary>
    public float MaxLean { get; init; } = 28f;

    /// <summary>
    /// Speed, metres per second, at which the steering has narrowed to half its lock: lower makes fast
    /// driving calmer, higher keeps the vehicle nimble at speed.
    /// </summary>
    public float SteerFade { get; init; } = 18f;

    /// <summary>How strongly the driver levels the vehicle in the air (1 is the usual).</summary>
    public float AirControl { get; init; } = 1f;

    /// <summary>Whether the vehicle has an engine sound.</summary>
    public bool HasEngine { get; init; } = true;

    /// <summary>Number of gears the engine sound runs through from standstill to top speed.</summary>
    public int Gears { get; init; } = 5;

    /// <summary>Metres from the body's underside to the ground when the suspension carries the vehicle's weight.</summary>
    internal float StaticCompression
    {
        get
        {
            var omega = 2 * MathF.PI * SuspensionFrequency;
            return MathF.Min(9.81f / (omega * omega), SuspensionTravel * 0.8f);
        }
    }

    /// <summary>
    /// Metres from the rearmost axle to the foremost along the body: what the steering turns the vehicle
    /// about. 0 for a vehicle on a single wheel, which has none.
    /// </summary>
    public float Wheelbase
    {
        get
        {
            if (Wheels.Length < 2)
            {
                return 0;
            }

            float front = float.MinValue, rear = float.MaxValue;
            foreach (var w in Wheels)
            {
                front = MathF.Max(front, w.Axle.Z);
                rear = MathF.Min(rear, w.Axle.Z);
            }

            return front - rear;
        }
    }
}

/// <summary>The five vehicles in garage order: two bikes, then three cars.</summary>
public static class VehicleCatalog
{
    /// <summary>
    /// The body's size at <paramref name="scale"/> times the size its mesh was modelled at, so the mesh keeps
    /// its proportions.
    /// </summary>
    private static Vector3 Sized(string mesh, float scale) => MeshNames.NaturalSize(mesh) * scale;

    /// <summary>Wheels where the body mesh has its wheel arches, resting on the ground.</summary>
    private static WheelTuning[] Wheels(string mesh, Vector3 size, float radius, bool allWheelDrive)
    {
        var anchors = MeshNames.WheelAnchors(mesh);
        var wheels = new WheelTuning[anchors.Count];
        var front = anchors.Count / 2;
        for (var i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            var isFront = i < front;
            wheels[i] = new WheelTuning(new Vector3(a.X * size.X, radius, a.Z * size.Z), Steers: isFront, Driven: !isFront || allWheelDrive);
        }

        return wheels;
    }

    /// <summary>Height of the body's underside when its wheel arches sit over wheels of <paramref name="radius"/> on the ground.</summary>
    private static float Clearance(string mesh, Vector3 size, float radius) =>
        radius - (MeshNames.WheelAnchors(mesh)[0].Y * size.Y) - (size.Y / 2);

    private static VehicleTuning Fit(VehicleTuning model, float scale, bool allWheelDrive = false)
    {
        var size = Sized(model.BodyMesh, scale);
        return model with
        {
            BodySize = size,
            Clearance = Clearance(model.BodyMesh, size, model.WheelRadius),
            Wheels = Wheels(model.BodyMesh, size, model.WheelRadius, allWheelDrive),
        };
    }

    /// <summary>Every vehicle, in garage order; "Vehicle" n is entry n − 1.</summary>
    public static IReadOnlyList<VehicleTuning> All { get; } =
    [
        // Light and slow, turns on the spot; no engine.
        Fit(
            new VehicleTuning
            {
                Name = "Bicycle", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Bicycle, Color = new Rgba(38, 166, 154),
                BodySize = default, Wheels = [], Mass = 90, TopSpeed = 14, Acceleration = 5f, Braking = 8, Grip = 1.2f,
                SteerAngle = 34, WheelRadius = 0.36f, WheelWidth = 0.08f, SuspensionTravel = 0.2f, SuspensionFrequency = 2.4f,
                SuspensionDamping = 0.7f, MaxLean = 22, HasEngine = false, SteerFade = 14,
            },
            scale: 1.05f),

        // Quick off the line and leans hard into the turns.
        Fit(
            new VehicleTuning
            {
                Name = "Motorbike", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Motorbike, Color = new Rgba(214, 48, 49),
                BodySize = default, Wheels = [], Mass = 220, TopSpeed = 26, Acceleration = 7.5f, Braking = 11, Grip = 1.3f,
                SteerAngle = 28, WheelRadius = 0.36f, WheelWidth = 0.14f, SuspensionTravel = 0.25f, SuspensionFrequency = 2.2f,
                SuspensionDamping = 0.65f, MaxLean = 36, Gears = 6, SteerFade = 20,
            },
            scale: 1.15f),

        // Long soft springs, four-wheel drive: made for jumps.
        Fit(
            new VehicleTuning
            {
                Name = "Buggy", Kind = VehicleKind.Car, BodyMesh = MeshNames.Buggy, Color = new Rgba(241, 196, 15),
                BodySize = default, Wheels = [], Mass = 650, TopSpeed = 27, Acceleration = 8f, Braking = 11, Grip = 1.35f,
                SteerAngle = 34, WheelRadius = 0.44f, WheelWidth = 0.34f, SuspensionTravel = 0.45f, SuspensionFrequency = 1.6f,
                SuspensionDamping = 0.6f, Gears = 4, SteerFade = 18, AirControl = 1.3f,
            },
            scale: 1f,
            allWheelDrive: true),

        // Heavy, slow to pick up speed, wallows on soft springs.
        Fit(
            new VehicleTuning
            {
                Name = "Pickup", Kind = VehicleKind.Car, BodyMesh = MeshNames.Pickup, Color = new Rgba(52, 120, 200),
                BodySize = default, Wheels = [], Mass = 1900, TopSpeed = 30, Acceleration = 8.5f, Braking = 11, Grip = 1.4f,
                SteerAngle = 34, WheelRadius = 0.42f, WheelWidth = 0.34f, SuspensionTravel = 0.38f, SuspensionFrequency = 1.3f,
                SuspensionDamping = 0.4f, Gears = 5, SteerFade = 16,
            },
            scale: 1.05f),

        // Fastest and grippiest, stiff and low.
        Fit(
            new VehicleTuning
            {
                Name = "SportsCar", Kind = VehicleKind.Car, BodyMesh = MeshNames.SportsCar, Color = new Rgba(155, 89, 182),
                BodySize = default, Wheels = [], Mass = 1300, TopSpeed = 40, Acceleration = 10f, Braking = 13, Grip = 1.5f,
                SteerAngle = 28, WheelRadius = 0.36f, WheelWidth = 0.3f, SuspensionTravel = 0.2f, SuspensionFrequency = 2.3f,
                SuspensionDamping = 0.7f, Gears = 6, SteerFade = 24,
            },
            scale: 1.05f),
    ];
}
