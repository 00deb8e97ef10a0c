using System.Numerics;
using CheckpointRush.Engine.Scenes;
using Jitter2.Collision.Shapes;

namespace CheckpointRush.Engine.Physics;

/// <summary>The physics side of one scene object: its live colliders, its rigid body settings and the engine body.</summary>
internal sealed class PhysicsBody(SceneObject obj, long id)
{
    public SceneObject Object { get; } = obj;

    /// <summary>Creation order; contacts are reported in the order of these.</summary>
    public long Id { get; } = id;

    public List<Collider> Colliders { get; } = [];

    public List<RigidBodyShape> Shapes { get; } = [];

    public RigidBody? Rigid { get; set; }

    public Jitter2.Dynamics.RigidBody? Body { get; set; }

    public bool ShapesDirty { get; set; } = true;

    public bool MotionDirty { get; set; } = true;

    public bool QueuedForFlush { get; set; }

    /// <summary>The pose last read from or written to the object; a difference means game code moved it.</summary>
    public Vector3 LastPosition { get; set; }

    public Quaternion LastRotation { get; set; }

    public bool Moves { get; set; }

    public bool FaultReported { get; set; }

    public override string ToString() => Object.Name;
}
