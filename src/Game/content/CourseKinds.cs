using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Content;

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

    /// <summary>The environment templates a course may name.</summary>
    public static readonly IReadOnlyList<string> Environments =
        ["Level1Env", "Level2Env", "Level3Env", "Level4Env", "Level5Env", "Level6Env", "Level7Env", "Level7ToOnward"];

    /// <summary>Whether <paramref name="name"/> is one of the <see cref="Environments"/>.</summary>
    public static bool IsEnvironment(string name)
    {
        foreach (var e in Environments)
        {
            if (e == name)
            {
                return true;
            }
        }

        return false;
    }
}
