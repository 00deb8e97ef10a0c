using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Props;

/// <summary>A trigger volume that switches its checkpoint marker on when the player passes, then removes itself.</summary>
public sealed class chkpointsenable : Component
{
    /// <summary>The marker to show.</summary>
    public SceneObject? chkpoint;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (other.Tag != GameTags.Player)
        {
            return;
        }

        chkpoint?.Show();
        SceneObject.Hide();
    }
}
