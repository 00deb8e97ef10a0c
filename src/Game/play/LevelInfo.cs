using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Play;

/// <summary>One level of the play scene's level table.</summary>
public sealed class LevelInfo
{
    /// <summary>The level's label.</summary>
    public string levelno = "";

    /// <summary>A start marker.</summary>
    public SceneObject? startPoint;

    /// <summary>The checkpoints in driving order.</summary>
    public SceneObject[] checkPoints = [];

    /// <summary>The end point; its parent is shown when the level starts.</summary>
    public SceneObject? EndPoint;

    /// <summary>Seconds on the clock when the level starts.</summary>
    public float levelTime;

    /// <summary>The score the run must reach.</summary>
    public int levelscore;
}
