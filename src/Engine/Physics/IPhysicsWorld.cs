using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Physics;

/// <summary>The physics engine as the frame sees it: stepped with the frame's scaled time.</summary>
public interface IPhysicsWorld
{
    /// <summary>
    /// Advances the simulation by <paramref name="scaledDelta"/> seconds of game time and queues the
    /// contacts that began into <paramref name="contacts"/>.
    /// </summary>
    void Step(float scaledDelta, ContactQueue contacts);

    /// <summary>
    /// Casts a ray from <paramref name="origin"/> along <paramref name="direction"/> (need not be normalised)
    /// up to <paramref name="maxDistance"/> along the normalised direction. Trigger volumes and the bodies of
    /// <paramref name="ignore"/> are skipped. True with the nearest hit when something solid is in the way.
    /// </summary>
    bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, SceneObject? ignore = null);

    /// <summary>Adds a listener called before every fixed physics step (vehicles apply their forces there).</summary>
    void AddStepListener(IPhysicsStepListener listener);

    /// <summary>Removes a listener added with <see cref="AddStepListener"/>.</summary>
    void RemoveStepListener(IPhysicsStepListener listener);
}

/// <summary>Something that acts on bodies once per fixed physics step, before the step.</summary>
public interface IPhysicsStepListener
{
    /// <summary>Called before a fixed step of <paramref name="dt"/> seconds of game time.</summary>
    void BeforePhysicsStep(float dt);
}

/// <summary>Where a ray met a solid collider.</summary>
public readonly record struct RayHit(Vector3 Point, Vector3 Normal, float Distance, SceneObject Object);
