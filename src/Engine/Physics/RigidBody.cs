using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// Makes its object's colliders a moving body. A dynamic body is moved by physics and writes its pose to
/// the object after each step; a kinematic one is moved by the game (its object's transform, or
/// <see cref="Velocity"/>) and pushes dynamic bodies without being pushed. It can be added, released
/// (<see cref="IsKinematic"/> set to false) or given a new <see cref="Mass"/> at any time.
/// </summary>
/// <remarks>
/// Moving the object's transform from game code teleports the body there and stops it.
/// </remarks>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private float _linearDamping = 0.002f;
    private float _angularDamping = 0.005f;
    private bool _canSleep = true;
    private bool _continuousCollision;
    private JitterPhysics? _world;
    private Jitter2.Dynamics.RigidBody? _body;

    /// <summary>Mass in kilograms; positive.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0) || !float.IsFinite(value))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "A mass is a positive number.");
            }

            _mass = value;
            Changed();
        }
    }

    /// <summary>Whether the game moves the body instead of physics.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                return;
            }

            _isKinematic = value;
            Changed();
        }
    }

    /// <summary>Whether gravity pulls the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            Changed();
        }
    }

    /// <summary>Fraction of the speed lost per fixed step, 0 to 1.</summary>
    public float LinearDamping
    {
        get => _linearDamping;
        set
        {
            _linearDamping = value;
            Changed();
        }
    }

    /// <summary>Fraction of the spin lost per fixed step, 0 to 1.</summary>
    public float AngularDamping
    {
        get => _angularDamping;
        set
        {
            _angularDamping = value;
            Changed();
        }
    }

    /// <summary>Whether a resting body may fall asleep (a driven vehicle must not).</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            Changed();
        }
    }

    /// <summary>Whether fast motion is checked against tunnelling through thin walls.</summary>
    public bool ContinuousCollision
    {
        get => _continuousCollision;
        set
        {
            _continuousCollision = value;
            Changed();
        }
    }

    /// <summary>Velocity in the world, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity ?? Vector3.Zero;
        set
        {
            if (Body is { } b)
            {
                b.Velocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>Spin in the world, radians per second about each axis.</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity ?? Vector3.Zero;
        set
        {
            if (Body is { } b)
            {
                b.AngularVelocity = value;
                b.SetActivationState(true);
            }
        }
    }

    /// <summary>The body's position as physics has it now (between fixed steps of one frame too), else the object's.</summary>
    public Vector3 Position => Body is { } b ? b.Position : SceneObject.Position;

    /// <summary>The body's rotation as physics has it now, else the object's.</summary>
    public Quaternion Rotation => Body is { } b ? b.Orientation : SceneObject.Rotation;

    /// <summary>Whether the body is in the world now (its object is live and has a collider).</summary>
    public bool IsInWorld => Body is not null;

    /// <summary>Whether physics has put the body to sleep.</summary>
    public bool IsSleeping => Body is { IsActive: false };

    /// <summary>The velocity of the body's material at <paramref name="worldPoint"/>.</summary>
    public Vector3 VelocityAt(Vector3 worldPoint)
    {
        if (Body is not { } b)
        {
            return Vector3.Zero;
        }

        Vector3 v = b.Velocity;
        Vector3 w = b.AngularVelocity;
        Vector3 p = b.Position;
        return v + Vector3.Cross(w, worldPoint - p);
    }

    /// <summary>Adds a force for the next step, at the centre of mass or at <paramref name="worldPoint"/>.</summary>
    public void AddForce(Vector3 force, Vector3? worldPoint = null)
    {
        if (Body is not { } b || !IsFinite(force))
        {
            return;
        }

        Jitter2.LinearMath.JVector f = force;
        if (worldPoint is { } p)
        {
            Jitter2.LinearMath.JVector at = p;
            b.AddForce(f, at);
        }
        else
        {
            b.AddForce(f);
        }
    }

    /// <summary>Adds a turning force for the next step, about world axes.</summary>
    public void AddTorque(Vector3 torque)
    {
        if (Body is not { } b || !IsFinite(torque))
        {
            return;
        }

        b.Torque += torque;
        b.SetActivationState(true);
    }

    /// <summary>Moves the body and its object to a pose and stops it.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        SceneObject.Position = position;
        SceneObject.Rotation = rotation;
        _world?.Teleport(SceneObject);
    }

    internal Jitter2.Dynamics.RigidBody? Body
    {
        get
        {
            // A body added this frame is built on first use, so its velocity can be set at once.
            _world?.FlushPending();
            return _body;
        }
    }

    internal void AttachBody(Jitter2.Dynamics.RigidBody? body) => _body = body;

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private void Changed()
    {
        if (_world is not null)
        {
            _world.RigidBodyChanged(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _world = JitterPhysics.For(Host);
        _world.AddRigidBody(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        _world?.RemoveRigidBody(this);
        _world = null;
    }
}
