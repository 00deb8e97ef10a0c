using System.Numerics;
using CheckpointRush.Game.State;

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

    /// <summary>What all the pickups of the course are worth together.</summary>
    public int PickupTotal
    {
        get
        {
            var total = 0;
            foreach (var p in Pickups)
            {
                total += PickupKinds.Value(p.Kind);
            }

            return total;
        }
    }
}

/// <summary>A point on the ground and the direction an object there faces.</summary>
public readonly record struct Placement(Vector3 Position, float Heading)
{
    /// <summary>The heading as a rotation about +Y.</summary>
    public Quaternion Rotation => Headings.ToRotation(Heading);
}

/// <summary>A box standing on <see cref="Position"/>, <see cref="Size"/> in full extents.</summary>
public readonly record struct Volume(Vector3 Position, Vector3 Size);

/// <summary>A scoring object.</summary>
public readonly record struct Pickup(string Kind, Vector3 Position);

/// <summary>A volume that ends the run: <see cref="Tag"/> is "gameover" for water and pits, "GameOver" for hard obstacles.</summary>
public readonly record struct CrashVolume(string Tag, string Kind, Vector3 Position, Vector3 Size);

/// <summary>A box-shaped piece turned by <see cref="Heading"/>.</summary>
public readonly record struct Block(Vector3 Position, Vector3 Size, float Heading);

/// <summary>A solid piece of scenery on or beside the road.</summary>
public readonly record struct Obstacle(string Kind, Vector3 Position, Vector3 Size, float Heading);

/// <summary>A spinning marker, hidden until the vehicle drives through its <see cref="Volume"/>.</summary>
public readonly record struct CheckpointMarker(Vector3 Position, float Heading, Volume Volume);

/// <summary>One point of the intro camera's path and what it looks at from there.</summary>
public readonly record struct IntroShot(Vector3 Position, Vector3 LookAt);

/// <summary>Degrees about the vertical axis.</summary>
public static class Headings
{
    /// <summary>The rotation about +Y that turns +Z towards <paramref name="degrees"/>.</summary>
    public static Quaternion ToRotation(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>The heading of a direction on the ground.</summary>
    public static float Of(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}

/// <summary>The names a course file may use, and what they mean.</summary>
public static class PickupKinds
{
    public const string Football = "football";
    public const string Football12 = "football12";
    public const string Bottle = "bottle";
    public const string Box = "box";
    public const string Point = "point";

    public static readonly IReadOnlyList<string> All = [Football, Football12, Bottle, Box, Point];

    /// <summary>The score a pickup of <paramref name="kind"/> adds; 0 for an unknown kind.</summary>
    public static int Value(string kind) => PickupScores.ForTag(Tag(kind));

    /// <summary>The tag the object of a pickup carries; "Untagged", which scores nothing, for a kind the game does not know.</summary>
    public static string Tag(string kind) => kind switch
    {
        Football => GameTags.Football,
        Football12 => GameTags.Football12,
        Bottle => GameTags.Bottle,
        Box => GameTags.Box,
        Point => GameTags.Point,
        _ => GameTags.Untagged,
    };
}

/// <summary>Kinds of crash volume and obstacle.</summary>
public static class CourseKinds
{
    /// <summary>Tag of volumes the vehicle falls into.</summary>
    public const string SoftCrashTag = GameTags.SoftCrash;

    /// <summary>Tag of volumes the vehicle smashes into.</summary>
    public const string HardCrashTag = GameTags.HardCrash;

    /// <summary>How far a hard obstacle's crash trigger reaches past its solid, on each side, in metres.</summary>
    public const float HardCrashSkin = 0.05f;

    /// <summary>The least room, in metres, between a crash volume and the edge of the asphalt.</summary>
    public const float CrashClearance = 2f;

    public static readonly IReadOnlyList<string> SoftCrashKinds = ["water", "pit"];
    public static readonly IReadOnlyList<string> HardCrashKinds = ["wall", "rock", "barrier"];
    public static readonly IReadOnlyList<string> ObstacleKinds = ["rock", "barrier", "fence", "pine", "tree", "building", "crate", "log"];

    /// <summary>The environment templates, in level order; levels 8 to 10 share the last.</summary>
    public static readonly IReadOnlyList<string> Environments =
        ["Level1Env", "Level2Env", "Level3Env", "Level4Env", "Level5Env", "Level6Env", "Level7Env", "Level7ToOnward"];

    /// <summary>The environment the play scene copies for <paramref name="level"/>.</summary>
    public static string EnvironmentFor(int level) => Environments[Math.Clamp(level, 1, 8) - 1];
}
