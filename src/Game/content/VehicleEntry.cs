using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Content;

/// <summary>
/// One vehicle of the garage: its look and handling, the meshes it is drawn with, the name and price the
/// garage shows, and (filled in by the <see cref="GameContent"/> that holds it) its number, the store key
/// that says it is owned, and its stat bars.
/// </summary>
public sealed record VehicleEntry
{
    public required VehicleTuning Tuning { get; init; }

    /// <summary>The name the garage shows.</summary>
    public required string DisplayName { get; init; }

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

/// <summary>The garage's stat bars of a vehicle, each as a fraction of the best in the garage.</summary>
public readonly record struct GarageStats(float TopSpeed, float Acceleration, float Grip);
