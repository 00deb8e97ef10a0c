namespace CheckpointRush.Engine.Physics;

/// <summary>The physics engine as the frame sees it: stepped with the frame's scaled time.</summary>
public interface IPhysicsWorld
{
    /// <summary>
    /// Advances the simulation by <paramref name="scaledDelta"/> seconds of game time and queues the
    /// contacts that began into <paramref name="contacts"/>.
    /// </summary>
    void Step(float scaledDelta, ContactQueue contacts);
}
