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
