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

    /// <summary>What a scored pickup is re-tagged to.</summary>
    public const string Untagged = SceneObject.Untagged;
}
