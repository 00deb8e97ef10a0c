namespace CheckpointRush.Game.Play;

/// <summary>
/// Every number the autopilot drives by, in one place. Distances are metres, speeds metres per second,
/// times seconds of game time, angles radians.
/// </summary>
public sealed record AutopilotTuning
{
    /// <summary>The defaults the game's autopilot uses.</summary>
    public static AutopilotTuning Default { get; } = new();

    // Following the road.

    /// <summary>Look-ahead along the centre line when standing still.</summary>
    public float LookAheadBase { get; init; } = 5f;

    /// <summary>Extra look-ahead per metre per second of speed.</summary>
    public float LookAheadPerSpeed { get; init; } = 0.75f;

    /// <summary>Shortest look-ahead along the centre line.</summary>
    public float LookAheadMin { get; init; } = 6f;

    /// <summary>Longest look-ahead along the centre line.</summary>
    public float LookAheadMax { get; init; } = 22f;

    /// <summary>Within this distance of a pickup or gate the autopilot steers straight at it instead of along the road.</summary>
    public float DirectAim { get; init; } = 24f;

    /// <summary>Steering per radian of heading error.</summary>
    public float SteerGain { get; init; } = 2.2f;

    // Speed.

    /// <summary>Share of the tyres' grip a bend is taken at.</summary>
    public float CornerGripShare { get; init; } = 0.7f;

    /// <summary>Share of the road's width a bend's line uses (1 is edge to edge).</summary>
    public float CornerWidthShare { get; init; } = 0.45f;

    /// <summary>Share of the brakes the autopilot plans to use when slowing for a bend or a hazard.</summary>
    public float BrakeShare { get; init; } = 0.5f;

    /// <summary>Never plans to go slower than this while driving on.</summary>
    public float MinSpeed { get; init; } = 3f;

    /// <summary>Speed for a turn of more than <see cref="SharpTurn"/>.</summary>
    public float SharpTurnSpeed { get; init; } = 4.5f;

    /// <summary>A heading error counted as a sharp turn.</summary>
    public float SharpTurn { get; init; } = 1.1f;

    /// <summary>Braking per metre per second of speed above the wanted speed.</summary>
    public float BrakeGain { get; init; } = 2f;

    /// <summary>Metres flown off a ramp per (metre per second)² of take-off speed.</summary>
    public float RampFlight { get; init; } = 0.06f;

    /// <summary>Seconds after landing before the brakes bite again.</summary>
    public float RampSettle { get; init; } = 0.5f;

    /// <summary>Share of top speed the time estimates assume.</summary>
    public float CruiseShare { get; init; } = 0.55f;

    // Hazards and obstacles.

    /// <summary>Room kept between the vehicle's side and a crash volume.</summary>
    public float HazardClearance { get; init; } = 1.6f;

    /// <summary>Speed within <see cref="HazardClearance"/> of a crash volume.</summary>
    public float CarefulSpeed { get; init; } = 5f;

    /// <summary>How much more room from crash volumes counts than room from obstacles when choosing a line.</summary>
    public float HazardWeight { get; init; } = 10f;

    /// <summary>Lines are compared from this share of the way to the aim on (the start is the same for all).</summary>
    public float LineStartShare { get; init; } = 0.25f;

    /// <summary>Room beside the vehicle's width kept when braking for a crash volume ahead.</summary>
    public float StopClearance { get; init; } = 0.3f;

    /// <summary>Room kept between the vehicle's side and a solid obstacle.</summary>
    public float ObstacleClearance { get; init; } = 0.6f;

    /// <summary>
    /// Room added round a tree's trunk (the collider the course builder gives it) when it is counted as an
    /// obstacle: none, since <see cref="ObstacleClearance"/> already keeps the line off it.
    /// </summary>
    public float TrunkMargin { get; init; }

    /// <summary>Pickups this close to a crash volume are left where they are.</summary>
    public float PickupHazardMargin { get; init; } = 4.5f;

    /// <summary>Step of the sideways shifts tried to find a clear line.</summary>
    public float ShiftStep { get; init; } = 1f;

    /// <summary>Largest sideways shift tried to find a clear line.</summary>
    public float ShiftMax { get; init; } = 9f;

    /// <summary>Distance checked behind the vehicle before and while it reverses, beyond its stopping distance.</summary>
    public float ReverseLook { get; init; } = 4f;

    // Pickups.

    /// <summary>Score planned beyond the required score, as a share of it, for pickups that get away.</summary>
    public float ScoreMarginShare { get; init; } = 0.12f;

    /// <summary>Smallest score margin planned.</summary>
    public int ScoreMarginMin { get; init; } = 20;

    /// <summary>How far off the centre line, as a share of the road's width, a pickup costs no detour.</summary>
    public float FreeLateralShare { get; init; } = 0.35f;

    /// <summary>Pickups further than this beyond the road's edge are left.</summary>
    public float MaxOffRoad { get; init; } = 4f;

    /// <summary>How many times <see cref="MaxOffRoad"/> is searched when the required score is otherwise out of reach.</summary>
    public float DesperateReach { get; init; } = 2.5f;

    /// <summary>Short of score with nothing left to plan, the autopilot waits this far before the end point.</summary>
    public float HoldShortOfEnd { get; init; } = 25f;

    /// <summary>A pickup counts as ahead within this cosine of the heading.</summary>
    public float AheadCone { get; init; } = 0.3f;

    /// <summary>Pickups floating higher than this above the ground are left to the jumps.</summary>
    public float ReachHeight { get; init; } = 0.8f;

    /// <summary>Cost per metre of driving back along the road for a pickup left behind.</summary>
    public float BacktrackWeight { get; init; } = 2.5f;

    /// <summary>Speed at which pickups are driven into.</summary>
    public float PickupSpeed { get; init; } = 13f;

    /// <summary>Top speed while driving back along the road for a pickup left behind.</summary>
    public float BacktrackSpeed { get; init; } = 10f;

    /// <summary>A pickup this far behind along the road still counts as ahead.</summary>
    public float BehindTolerance { get; init; } = 4f;

    /// <summary>Seconds without getting a metre closer to a pickup before it is given up.</summary>
    public float GiveUpSeconds { get; init; } = 4f;

    /// <summary>Seconds between two plans of the pickup route.</summary>
    public float ReplanSeconds { get; init; } = 0.25f;

    /// <summary>Seconds of clock kept in hand when judging whether a pickup can still be afforded.</summary>
    public float TimeReserve { get; init; } = 8f;

    /// <summary>A checkpoint this far behind along the road was missed and is driven back to.</summary>
    public float GateMissed { get; init; } = 6f;

    // Getting unstuck.

    /// <summary>Below this speed with the throttle open the vehicle counts as stuck.</summary>
    public float StuckSpeed { get; init; } = 0.8f;

    /// <summary>Seconds stuck before backing out.</summary>
    public float StuckSeconds { get; init; } = 1.2f;

    /// <summary>Seconds of backing out.</summary>
    public float ReverseSeconds { get; init; } = 1.1f;

    /// <summary>A target off to the side by more than this, inside the turning circle, is reached by backing round.</summary>
    public float TurnAroundError { get; init; } = 1.3f;

    /// <summary>Backing round to a target starts only at or below this speed; faster, the vehicle brakes first.</summary>
    public float TurnAroundSpeed { get; init; } = 2.5f;

    /// <summary>A pickup this close counts as ahead wherever it lies.</summary>
    public float BesideReach { get; init; } = 2.5f;

    /// <summary>Reach, in turning radii, within which a target to the side is backed round to.</summary>
    public float TurnAroundReach { get; init; } = 2.2f;

    /// <summary>Metres the vehicle must cover for it to count as making progress.</summary>
    public float ProgressMetres { get; init; } = 3f;

    /// <summary>Seconds without progress before asking to be put back on the road.</summary>
    public float NoProgressSeconds { get; init; } = 5f;

    /// <summary>Backing-out attempts within one stuck spell before asking to be put back on the road.</summary>
    public int ReversesBeforeReset { get; init; } = 2;
}
