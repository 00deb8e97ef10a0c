using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Vehicles;

/// <summary>Bikes keep themselves upright and lean into turns; cars stand on four wheels.</summary>
public enum VehicleKind
{
    Bike,
    Car,
}

/// <summary>One wheel: where its axle sits at rest, and whether it steers and is driven.</summary>
public readonly record struct WheelSpec(Vector3 Axle, bool Steers, bool Driven);

/// <summary>The look and the handling of one vehicle of the garage.</summary>
public sealed record VehicleSpec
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

    public required WheelSpec[] Wheels { get; init; }

    /// <summary>Largest lean into a turn, degrees (bikes).</summary>
    public float MaxLean { get; init; } = 28f;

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
}

/// <summary>The five vehicles in garage order: two bikes, then three cars.</summary>
public static class VehicleCatalog
{
    private static WheelSpec[] Bike(float wheelbase, float radius) =>
    [
        new(new Vector3(0, radius, wheelbase / 2), Steers: true, Driven: false),
        new(new Vector3(0, radius, -wheelbase / 2), Steers: false, Driven: true),
    ];

    private static WheelSpec[] Car(float track, float wheelbase, float radius, bool allWheelDrive) =>
    [
        new(new Vector3(-track / 2, radius, wheelbase / 2), Steers: true, Driven: allWheelDrive),
        new(new Vector3(track / 2, radius, wheelbase / 2), Steers: true, Driven: allWheelDrive),
        new(new Vector3(-track / 2, radius, -wheelbase / 2), Steers: false, Driven: true),
        new(new Vector3(track / 2, radius, -wheelbase / 2), Steers: false, Driven: true),
    ];

    /// <summary>Every vehicle, in garage order; "Vehicle" n is entry n − 1.</summary>
    public static IReadOnlyList<VehicleSpec> All { get; } =
    [
        new VehicleSpec
        {
            Name = "Bicycle", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Bicycle, Color = new Rgba(38, 166, 154),
            BodySize = new Vector3(0.35f, 0.7f, 1.5f), Clearance = 0.35f, Mass = 90, TopSpeed = 12, Acceleration = 4.5f,
            Braking = 8, Grip = 1.1f, SteerAngle = 30, WheelRadius = 0.34f, WheelWidth = 0.08f, SuspensionTravel = 0.2f,
            SuspensionFrequency = 2.2f, Wheels = Bike(1.05f, 0.34f), MaxLean = 24, HasEngine = false,
        },
        new VehicleSpec
        {
            Name = "Motorbike", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Motorbike, Color = new Rgba(214, 48, 49),
            BodySize = new Vector3(0.45f, 0.75f, 1.9f), Clearance = 0.32f, Mass = 220, TopSpeed = 28, Acceleration = 8,
            Braking = 11, Grip = 1.25f, SteerAngle = 26, WheelRadius = 0.33f, WheelWidth = 0.14f, SuspensionTravel = 0.25f,
            SuspensionFrequency = 2f, Wheels = Bike(1.4f, 0.33f), MaxLean = 34, Gears = 6,
        },
        new VehicleSpec
        {
            Name = "Buggy", Kind = VehicleKind.Car, BodyMesh = MeshNames.Buggy, Color = new Rgba(241, 196, 15),
            BodySize = new Vector3(1.5f, 0.8f, 2.6f), Clearance = 0.4f, Mass = 700, TopSpeed = 22, Acceleration = 6.5f,
            Grip = 1.3f, SteerAngle = 34, WheelRadius = 0.42f, WheelWidth = 0.32f, SuspensionTravel = 0.4f,
            SuspensionFrequency = 1.5f, SuspensionDamping = 0.5f, Wheels = Car(1.7f, 1.9f, 0.42f, allWheelDrive: true), Gears = 4,
        },
        new VehicleSpec
        {
            Name = "Pickup", Kind = VehicleKind.Car, BodyMesh = MeshNames.Pickup, Color = new Rgba(52, 120, 200),
            BodySize = new Vector3(1.9f, 1.2f, 4.6f), Clearance = 0.45f, Mass = 1600, TopSpeed = 25, Acceleration = 5.5f,
            Braking = 10, Grip = 1.15f, SteerAngle = 30, WheelRadius = 0.45f, WheelWidth = 0.34f, SuspensionTravel = 0.35f,
            SuspensionFrequency = 1.4f, Wheels = Car(1.75f, 3f, 0.45f, allWheelDrive: false),
        },
        new VehicleSpec
        {
            Name = "SportsCar", Kind = VehicleKind.Car, BodyMesh = MeshNames.SportsCar, Color = new Rgba(155, 89, 182),
            BodySize = new Vector3(1.85f, 0.9f, 4.3f), Clearance = 0.22f, Mass = 1300, TopSpeed = 36, Acceleration = 9,
            Braking = 13, Grip = 1.45f, SteerAngle = 28, WheelRadius = 0.36f, WheelWidth = 0.3f, SuspensionTravel = 0.2f,
            SuspensionFrequency = 2.2f, SuspensionDamping = 0.65f, Wheels = Car(1.65f, 2.65f, 0.36f, allWheelDrive: false), Gears = 6,
        },
    ];
}
