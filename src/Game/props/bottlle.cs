using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Props;

/// <summary>A volume that turns the bottles entering it into physics bodies of mass 3.</summary>
public sealed class bottlle : Component
{
    /// <summary>Mass a bottle gets.</summary>
    public const float BottleMass = 3f;

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        if (GameContent.Of(Host).PickupTagged(other.Tag) is not { Body: PickupBody.Bottle })
        {
            return;
        }

        // A bottle that already has a (resting) body is released instead of given a second one.
        var body = other.GetComponent<RigidBody>() ?? other.Add(new RigidBody());
        body.IsKinematic = false;
        body.Mass = BottleMass;
    }
}
