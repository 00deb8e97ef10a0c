using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Content;

/// <summary>
/// One vehicle of the garage: its look and handling, the meshes it is drawn with, the name and price the
/// garage shows, what it measured on the road, and (filled in by the <see cref="GameContent"/> that holds it) its number, the store key
/// that says it is owned, and its stat bars.
/// </summary>
public sealed record VehicleEntry
{
    public required VehicleTuning Tuning { get; init; }

    /// <summary>The name the garage shows.</summary>
    public required string DisplayName { get; init; }

    /// <summary>
    /// What it does on the road, measured by driving it (a test drives each shipped vehicle again and fails
    /// when these drift from the road): the garage's bars are drawn from these, not from its tuning.
    /// </summary>
    public required RoadFigures Figures { get; init; }

    /// <summary>Coins charged and shown for it; 0 for one that is free or never locked.</summary>
    public int Price { get; init; }

    /// <summary>The mesh of its wheels.</summary>
    public string WheelMesh => Tuning.Kind == VehicleKind.Bike ? MeshNames.BikeWheel : MeshNames.CarWheel;

    /// <summary>The mesh of its rider; null for a car, which has none to show.</summary>
    public string? RiderMesh => Tuning.Kind == VehicleKind.Bike ? MeshNames.Rider : null;

    /// <summary>Its number, 1-based, in garage order: what "Vehicle" stores when it is chosen.</summary>
    public int Number { get; init; }

    /// <summary>The store key that reads 1 once it is owned; null past the fifth vehicle, which is never locked.</summary>
    public string? UnlockKey { get; init; }

    /// <summary>Its garage stat bars.</summary>
    public GarageStats Stats { get; init; }
}

/// <summary>
/// A vehicle's measured figures on flat ground: top speed in m/s with the gas held; seconds from a
/// standstill to 50 km/h (infinite for one that never gets there); and the width, in metres, of the circle
/// it drives at full lock at 18 km/h.
/// </summary>
public readonly record struct RoadFigures(float TopSpeed, float ZeroToFifty, float TurningCircle);

/// <summary>
/// The garage's stat bars of a vehicle, each as a fraction of the best in the garage: top speed, acceleration
/// (the quickest 0–50 km/h over its own; 0 for one that never reaches it) and turning (the tightest circle
/// over its own).
/// </summary>
public readonly record struct GarageStats(float TopSpeed, float Acceleration, float Turning)
{
    /// <summary>The bars of <paramref name="own"/> against the best figures of the garage.</summary>
    public static GarageStats Of(RoadFigures own, float bestTopSpeed, float bestZeroToFifty, float tightestCircle) => new(
        Fraction(own.TopSpeed, bestTopSpeed),
        Fraction(bestZeroToFifty, own.ZeroToFifty),
        Fraction(tightestCircle, own.TurningCircle));

    // A share of the best, 0 where the figure is missing or never reached.
    private static float Fraction(float part, float whole) =>
        part > 0 && float.IsFinite(part) && whole > 0 && float.IsFinite(whole) ? MathF.Min(part / whole, 1f) : 0f;
}
