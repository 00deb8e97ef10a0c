using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.State;

/// <summary>The tags the game recognises objects by. Tags are compared exactly, case included.</summary>
public static class GameTags
{
    /// <summary>The player's vehicle marker, looked up every frame by the HUD and the trigger handlers.</summary>
    public const string Vehicle = "gadi";

    /// <summary>The player's vehicle body, which the contact handlers of the course props answer to.</summary>
    public const string Player = "Player";

    /// <summary>A checkpoint gate of the course.</summary>
    public const string CheckPoint = "CheckPoint";

    /// <summary>The course's end point.</summary>
    public const string EndPoint = "EndPoint";

    /// <summary>A volume the vehicle falls into: water and pits.</summary>
    public const string SoftCrash = "gameover";

    /// <summary>A volume the vehicle smashes into: walls, rocks and barriers.</summary>
    public const string HardCrash = "GameOver";

    /// <summary>A small football.</summary>
    public const string Football = "football";

    /// <summary>A big ball.</summary>
    public const string Football12 = "football12";

    /// <summary>A bottle.</summary>
    public const string Bottle = "bottle";

    /// <summary>A box.</summary>
    public const string Box = "Box";

    /// <summary>A point marker, driven through.</summary>
    public const string Point = "point";

    /// <summary>What a scored pickup is re-tagged to.</summary>
    public const string Untagged = SceneObject.Untagged;
}

/// <summary>
/// What each pickup adds to the run's score: the one table that the scoring, the course checker and the
/// autopilot all read.
/// </summary>
public static class PickupScores
{
    public const int Football = 10;
    public const int Football12 = 10;
    public const int Bottle = 20;
    public const int Box = 15;
    public const int Point = 20;

    /// <summary>The tags of every pickup, in the order the scoring tests them.</summary>
    public static readonly IReadOnlyList<string> Tags = [GameTags.Football, GameTags.Football12, GameTags.Bottle, GameTags.Box, GameTags.Point];

    /// <summary>The score of a pickup tagged <paramref name="tag"/>; 0 for a tag that does not score.</summary>
    public static int ForTag(string tag) => tag switch
    {
        GameTags.Football => Football,
        GameTags.Football12 => Football12,
        GameTags.Bottle => Bottle,
        GameTags.Box => Box,
        GameTags.Point => Point,
        _ => 0,
    };

    /// <summary>Whether an object tagged <paramref name="tag"/> is a pickup that still scores.</summary>
    public static bool IsPickup(string tag) => ForTag(tag) > 0;
}
