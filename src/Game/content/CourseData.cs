using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>
/// One course as read from its file. Positions are in metres in the play scene's world (+Y up); a
/// position is the point an object stands on, so its body sits above it. Headings are degrees about
/// the vertical axis: 0 faces +Z, 90 faces +X.
/// </summary>
public sealed record CourseData
{
    public required int Level { get; init; }
    public required string Name { get; init; }

    /// <summary>The text of the objective panel.</summary>
    public required string Objective { get; init; }

    /// <summary>The environment template copied when the objective is confirmed.</summary>
    public required string Environment { get; init; }

    /// <summary>Seconds on the clock at level start.</summary>
    public required float LevelTime { get; init; }

    /// <summary>The score the run must reach.</summary>
    public required int LevelScore { get; init; }

    /// <summary>Width of the road in metres.</summary>
    public required float RoadWidth { get; init; }

    public required Placement Spawn { get; init; }
    public required Vector3 Parking { get; init; }

    /// <summary>The road's centre line, from the spawn to the end point.</summary>
    public required IReadOnlyList<Vector3> Road { get; init; }

    /// <summary>Checkpoints in driving order.</summary>
    public required IReadOnlyList<Placement> Checkpoints { get; init; }

    public required Placement End { get; init; }
    public required IReadOnlyList<Pickup> Pickups { get; init; }
    public required IReadOnlyList<Volume> BottleVolumes { get; init; }
    public required IReadOnlyList<CrashVolume> CrashVolumes { get; init; }
    public required IReadOnlyList<Block> Ramps { get; init; }
    public required IReadOnlyList<Obstacle> Obstacles { get; init; }
    public required IReadOnlyList<CheckpointMarker> CheckpointMarkers { get; init; }

    /// <summary>The intro camera's fly-over (levels 1 to 3); empty elsewhere.</summary>
    public required IReadOnlyList<IntroShot> Intro { get; init; }

    /// <summary>What all the pickups of the course are worth together, each as <paramref name="kinds"/> scores it.</summary>
    public int PickupTotal(IReadOnlyList<PickupKind> kinds)
    {
        ArgumentNullException.ThrowIfNull(kinds);
        var total = 0;
        foreach (var p in Pickups)
        {
            foreach (var k in kinds)
            {
                if (k.Kind == p.Kind)
                {
                    total += k.Score;
                    break;
                }
            }
        }

        return total;
    }
}
