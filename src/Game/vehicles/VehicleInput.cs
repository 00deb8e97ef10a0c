namespace CheckpointRush.Game.Vehicles;

/// <summary>What the driver asks of a vehicle for one step.</summary>
/// <param name="Throttle">−1 (reverse, or brake while rolling forwards) to 1 (full throttle).</param>
/// <param name="Steer">−1 (full left) to 1 (full right).</param>
/// <param name="Brake">0 to 1: the hand brake.</param>
public readonly record struct VehicleInput(float Throttle, float Steer, float Brake)
{
    /// <summary>No pedal, wheel straight.</summary>
    public static VehicleInput None => default;

    /// <summary>Standing on the brake: what a vehicle gets while no one may drive it.</summary>
    public static VehicleInput Parked => new(0, 0, 1);

    /// <summary>The same input with each value clamped to its range, and anything not a number as 0.</summary>
    public VehicleInput Clamped() => new(Clamp(Throttle, -1), Clamp(Steer, -1), Clamp(Brake, 0));

    private static float Clamp(float v, float min) => float.IsFinite(v) ? Math.Clamp(v, min, 1f) : 0f;
}
