using System.Numerics;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// A pickup as the driver sees it: where it is, how high above the ground it floats and what it is worth;
/// <see cref="Id"/> stays the same all run.
/// </summary>
public readonly record struct PickupSight(int Id, Vector2 Position, int Value, float Height = 0);

/// <summary>Which gate is out on the course.</summary>
public enum GateKind
{
    /// <summary>No gate shows: the run is over or finishing.</summary>
    None,

    /// <summary>A checkpoint.</summary>
    Checkpoint,

    /// <summary>The end point.</summary>
    End,
}

/// <summary>What the driver sees in one frame: the vehicle, the head-up display's clock and score, and the gate that is out.</summary>
public readonly record struct DriveView
{
    public required Vector2 Position { get; init; }

    /// <summary>The vehicle's heading on the ground, of length 1.</summary>
    public required Vector2 Forward { get; init; }

    /// <summary>Speed along the heading; negative backwards.</summary>
    public required float Speed { get; init; }

    /// <summary>Seconds of game time since the last plan.</summary>
    public required float Dt { get; init; }

    public required float TimeLeft { get; init; }
    public required int Score { get; init; }
    public required int Required { get; init; }
    public required GateKind Gate { get; init; }
    public Vector2 GatePosition { get; init; }

    /// <summary>The gate's trigger on the ground; with the score short the end point is kept clear of.</summary>
    public Footprint GateFootprint { get; init; }

    /// <summary>Checkpoints still to pass, each worth <see cref="PlayerTriger.CheckpointSeconds"/>.</summary>
    public int CheckpointsLeft { get; init; }
}

/// <summary>The driver's hands for one frame: the pedals and wheel, and whether to ask to be put back on the road.</summary>
public readonly record struct DriveCommand(VehicleInput Input, bool PutBack);

/// <summary>What the planner is doing, for tests and the log.</summary>
public enum DriveMode
{
    Waiting,
    Road,
    Pickup,
    Gate,
    Reversing,
    PutBack,
}
