using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Props;

/// <summary>A guide arrow that keeps pointing at the level's end point, found once when it comes alive.</summary>
public sealed class arrow : Component
{
    /// <summary>The point the arrow points at.</summary>
    public SceneObject? FinalPosition;

    /// <inheritdoc/>
    protected override void Awake() => FinalPosition = Host.Scenes.FindWithTag(GameTags.EndPoint);

    /// <inheritdoc/>
    protected override void Update()
    {
        if (FinalPosition is not null)
        {
            SceneObject.LookAt(FinalPosition.Position);
        }
    }
}
