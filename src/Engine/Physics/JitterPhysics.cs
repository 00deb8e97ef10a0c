using System.Numerics;
using CheckpointRush.Engine.Scenes;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CheckpointRush.Engine.Physics;

/// <summary>How the physics step uses threads.</summary>
public enum PhysicsThreading
{
    /// <summary>Everything on the calling thread.</summary>
    SingleThreaded,

    /// <summary>Worker threads woken for each step.</summary>
    MultiThreaded,

    /// <summary>Worker threads that stay awake between steps: fastest to start, but they keep cores busy.</summary>
    Persistent,

    /// <summary>
    /// The calling thread while few bodies are awake, worker threads while many are: a resting course
    /// costs no extra cores, and a whole pile knocked over at once does not slow the frame.
    /// </summary>
    Auto,
}

/// <summary>Settings of a physics world.</summary>
public sealed class PhysicsOptions
{
    /// <summary>Length of one fixed step in seconds of game time.</summary>
    public float FixedStep { get; init; } = 1f / 60f;

    /// <summary>Most fixed steps run in one frame; time beyond that is dropped, so a slow frame cannot snowball.</summary>
    public int MaxStepsPerFrame { get; init; } = 5;

    /// <summary>
    /// Threads used by the step. Automatic: with the props of a course asleep the calling thread was as fast
    /// as worker threads and keeps no cores busy, while worker threads pay off (about 2×) once hundreds of
    /// bodies are awake at once (see the physics benchmark).
    /// </summary>
    public PhysicsThreading Threading { get; init; } = PhysicsThreading.Auto;

    /// <summary>With <see cref="PhysicsThreading.Auto"/>, the number of awake moving bodies from which worker threads step the world.</summary>
    public int AutoThreadingBodies { get; init; } = 120;

    /// <summary>Whether two runs with the same input give the same result, at some cost in speed.</summary>
    public bool Deterministic { get; init; }

    /// <summary>Gravity in metres per second squared.</summary>
    public Vector3 Gravity { get; init; } = new(0, -9.81f, 0);
}

/// <summary>
/// The physics world of a host, over the Jitter2 engine. Colliders and rigid bodies register themselves
/// while they are live. Each frame it runs whole fixed steps for the frame's scaled time (so a time scale of
/// 0 freezes it), moves the objects of dynamic bodies, and queues the trigger entries and collisions that
/// began, both sides of each pair, in the order the bodies were made.
/// </summary>
public sealed partial class JitterPhysics : IPhysicsWorld, IDisposable
{
    private readonly GameHost _host;
    private readonly World _world;
    private readonly bool _multiThread;
    private readonly Dictionary<SceneObject, PhysicsBody> _byObject = new(ReferenceEqualityComparer.Instance);
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _dirty = [];
    private readonly List<IPhysicsStepListener> _listeners = [];
    private readonly Action<Arbiter> _onBeginCollide;
    private readonly Action<Arbiter> _onEndCollide;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private double _accumulated;
    private long _nextId;
    private PhysicsBody? _rayIgnore;

    private JitterPhysics(GameHost host, PhysicsOptions options)
    {
        _host = host;
        Options = options;
        if (!(options.FixedStep > 0) || options.MaxStepsPerFrame < 1)
        {
            throw new ArgumentException("A fixed step is positive and at least one step runs per frame.", nameof(options));
        }

        _world = new World
        {
            Gravity = options.Gravity,
            SolveMode = options.Deterministic ? SolveMode.Deterministic : SolveMode.Regular,
            ThreadModel = options.Threading == PhysicsThreading.Persistent ? World.ThreadModelType.Persistent : World.ThreadModelType.Regular,
        };
        _multiThread = options.Threading is PhysicsThreading.MultiThreaded or PhysicsThreading.Persistent;
        _triggerFilter = new TriggerFilter(this, _world.NarrowPhaseFilter);
        _world.NarrowPhaseFilter = _triggerFilter;
        _onBeginCollide = OnBeginCollide;
        _onEndCollide = OnEndCollide;
        _rayPre = RayPre;
    }

    /// <summary>The settings the world was made with.</summary>
    public PhysicsOptions Options { get; }

    /// <summary>Moving bodies that are awake.</summary>
    public int AwakeBodyCount
    {
        get
        {
            var n = 0;
            foreach (var pb in _bodies)
            {
                if (pb.Moves && pb.Body is { IsActive: true })
                {
                    n++;
                }
            }

            return n;
        }
    }

    /// <summary>Contacts between shapes the engine keeps now, awake and resting.</summary>
    public int ContactCount => _world.RawData.Contacts.Length;

    /// <summary>Pairs of shapes whose bounds overlap, each tested for contact every step (the narrow phase's work).</summary>
    public int OverlappingPairCount => _world.DynamicTree.HashSetInfo.Count;

    /// <summary>Makes a physics world for <paramref name="host"/> and installs it as <see cref="GameHost.Physics"/>.</summary>
    public static JitterPhysics Attach(GameHost host, PhysicsOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        if (host.Physics is not null)
        {
            throw new InvalidOperationException("The host already has a physics world.");
        }

        var physics = new JitterPhysics(host, options ?? new PhysicsOptions());
        host.Physics = physics;
        return physics;
    }

    /// <summary>The host's physics world, attached with default options if it has none yet.</summary>
    public static JitterPhysics For(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Physics switch
        {
            JitterPhysics p => p,
            null => Attach(host),
            _ => throw new InvalidOperationException($"The host's physics world is a {host.Physics.GetType().Name}; colliders need the {nameof(JitterPhysics)} world."),
        };
    }

    /// <inheritdoc/>
    public void Step(float scaledDelta, ContactQueue contacts)
    {
        ArgumentNullException.ThrowIfNull(contacts);
        Flush();
        if (!(scaledDelta > 0))
        {
            return;
        }

        var step = Options.FixedStep;
        _accumulated += scaledDelta;
        if (_accumulated < step - 1e-6)
        {
            return;
        }

        ReadMovedObjects();
        var multiThread = UseWorkerThreads();
        var steps = 0;
        while (_accumulated >= step - 1e-6 && steps < Options.MaxStepsPerFrame)
        {
            for (var i = 0; i < _listeners.Count; i++)
            {
                _listeners[i].BeforePhysicsStep(step);
            }

            Flush();
            _world.Step(step, multiThread);
            CollectTriggers(steps);
            _accumulated -= step;
            steps++;
        }

        if (_accumulated >= step)
        {
            // Too far behind: drop the backlog rather than run ever longer frames.
            _accumulated = 0;
        }

        WriteMovedBodies();
        QueueContacts(contacts);
    }

    /// <summary>
    /// One step of the physics engine alone, without the game's side (listeners, object poses, contacts):
    /// the baseline the frame benchmarks compare against.
    /// </summary>
    public void StepEngineOnly() => _world.Step(Options.FixedStep, UseWorkerThreads());

    private bool UseWorkerThreads() =>
        _multiThread || (Options.Threading == PhysicsThreading.Auto && AwakeBodyCount >= Options.AutoThreadingBodies);

    /// <inheritdoc/>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit, SceneObject? ignore = null)
    {
        hit = default;
        var lengthSq = direction.LengthSquared();
        if (!(lengthSq > 0) || !(maxDistance > 0) || !float.IsFinite(lengthSq) || !float.IsFinite(origin.X + origin.Y + origin.Z))
        {
            return false;
        }

        Flush();
        var dir = direction / MathF.Sqrt(lengthSq);
        _rayIgnore = ignore is not null && _byObject.TryGetValue(ignore, out var pb) ? pb : null;
        JVector o = origin;
        JVector d = dir;
        var found = _world.DynamicTree.RayCast(o, d, maxDistance, _rayPre, null, out var proxy, out var normal, out var lambda);
        _rayIgnore = null;
        if (!found || proxy is not RigidBodyShape { RigidBody.Tag: PhysicsBody owner })
        {
            return false;
        }

        hit = new RayHit(origin + (dir * lambda), normal, lambda, owner.Object);
        return true;
    }

    /// <inheritdoc/>
    public void AddStepListener(IPhysicsStepListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        if (!_listeners.Contains(listener))
        {
            _listeners.Add(listener);
        }
    }

    /// <inheritdoc/>
    public void RemoveStepListener(IPhysicsStepListener listener) => _listeners.Remove(listener);

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_host.Physics == this)
        {
            _host.Physics = null;
        }

        _world.Dispose();
    }

    internal void AddCollider(Collider c)
    {
        var pb = BodyOf(c.SceneObject);
        pb.Colliders.Add(c);
        pb.ShapesDirty = true;
        MarkDirty(pb);
    }

    internal void RemoveCollider(Collider c)
    {
        if (_byObject.TryGetValue(c.SceneObject, out var pb) && pb.Colliders.Remove(c))
        {
            pb.ShapesDirty = true;
            MarkDirty(pb);
        }
    }

    internal void AddRigidBody(RigidBody rb)
    {
        var pb = BodyOf(rb.SceneObject);
        if (pb.Rigid is not null && pb.Rigid != rb)
        {
            throw new InvalidOperationException($"'{rb.SceneObject.Name}' has two live {nameof(RigidBody)} components.");
        }

        pb.Rigid = rb;
        pb.MotionDirty = true;
        MarkDirty(pb);
    }

    internal void RemoveRigidBody(RigidBody rb)
    {
        if (_byObject.TryGetValue(rb.SceneObject, out var pb) && pb.Rigid == rb)
        {
            rb.AttachBody(null);
            pb.Rigid = null;
            pb.MotionDirty = true;
            MarkDirty(pb);
        }
    }

    internal void RigidBodyChanged(RigidBody rb)
    {
        if (_byObject.TryGetValue(rb.SceneObject, out var pb) && pb.Rigid == rb)
        {
            pb.MotionDirty = true;
            MarkDirty(pb);
            Flush();
        }
    }

    internal void Teleport(SceneObject obj)
    {
        if (_byObject.TryGetValue(obj, out var pb) && pb.Body is { } body)
        {
            PlaceBody(pb, body, obj.Position, obj.Rotation, stop: true);
        }
    }

    private PhysicsBody BodyOf(SceneObject obj)
    {
        if (!_byObject.TryGetValue(obj, out var pb))
        {
            pb = new PhysicsBody(obj, _nextId++);
            _byObject.Add(obj, pb);
        }

        return pb;
    }

    private void MarkDirty(PhysicsBody pb)
    {
        if (!pb.QueuedForFlush)
        {
            pb.QueuedForFlush = true;
            _dirty.Add(pb);
        }
    }

    internal void FlushPending()
    {
        if (_dirty.Count > 0)
        {
            Flush();
        }
    }

    private void Flush()
    {
        // Index loop: building one body never dirties another, but stay safe if it ever does.
        for (var i = 0; i < _dirty.Count; i++)
        {
            var pb = _dirty[i];
            pb.QueuedForFlush = false;
            Rebuild(pb);
        }

        _dirty.Clear();
    }

    private void Rebuild(PhysicsBody pb)
    {
        if (pb.Colliders.Count == 0)
        {
            if (pb.Body is not null)
            {
                RemoveBody(pb);
            }

            if (pb.Rigid is null)
            {
                _byObject.Remove(pb.Object);
            }

            return;
        }

        var body = pb.Body;
        if (body is null)
        {
            body = _world.CreateRigidBody();
            body.Tag = pb;
            body.Position = pb.Object.Position;
            body.Orientation = pb.Object.Rotation;
            body.BeginCollide += _onBeginCollide;
            body.EndCollide += _onEndCollide;
            pb.Body = body;
            pb.LastPosition = pb.Object.Position;
            pb.LastRotation = pb.Object.Rotation;
            pb.ShapesDirty = true;
            pb.MotionDirty = true;
            InsertInOrder(pb);
        }

        if (pb.ShapesDirty)
        {
            pb.ShapesDirty = false;
            RebuildShapes(pb, body);
            pb.MotionDirty = true;
        }

        if (pb.MotionDirty)
        {
            pb.MotionDirty = false;
            ApplyMotion(pb, body);
        }

        if (pb.Rigid is { } rb)
        {
            rb.AttachBody(body);
        }
    }

    private void InsertInOrder(PhysicsBody pb)
    {
        // Bodies stay sorted by id, so a body shown again keeps its place in the contact order.
        var i = _bodies.Count;
        while (i > 0 && _bodies[i - 1].Id > pb.Id)
        {
            i--;
        }

        _bodies.Insert(i, pb);
    }

    private void RebuildShapes(PhysicsBody pb, Jitter2.Dynamics.RigidBody body)
    {
        if (pb.Shapes.Count > 0)
        {
            ForgetCollisions(pb);
            foreach (var s in pb.Shapes)
            {
                _triggerShapes.Remove(s);
                _solidsOnlyShapes.Remove(s);
            }

            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            pb.Shapes.Clear();
        }

        float friction = 0, restitution = 0;
        foreach (var c in pb.Colliders)
        {
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Restitution);
            if (c is MeshCollider mesh)
            {
                var triangles = mesh.CreateTriangles();
                pb.Shapes.AddRange(triangles);
                body.AddShapes(triangles, MassInertiaUpdateMode.Preserve);
                continue;
            }

            var shape = c.CreateShape();
            pb.Shapes.Add(shape);
            if (c.IsTrigger)
            {
                _triggerShapes.Add(shape);
                if (c.SolidsOnly)
                {
                    _solidsOnlyShapes.Add(shape);
                }
            }

            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
        }

        body.Friction = friction;
        body.Restitution = restitution;
    }

    private void ApplyMotion(PhysicsBody pb, Jitter2.Dynamics.RigidBody body)
    {
        var rb = pb.Rigid;
        var canMove = true;
        foreach (var c in pb.Colliders)
        {
            canMove &= c.CanMove;
        }

        if (rb is not null && !canMove && !pb.FaultReported)
        {
            pb.FaultReported = true;
            _host.Log.Error($"Physics: '{pb.Object.Name}' has a triangle mesh collider, which cannot move; its {nameof(RigidBody)} is ignored.");
        }

        if (rb is null || !canMove)
        {
            body.MotionType = MotionType.Static;
            pb.Moves = false;
            return;
        }

        var wasStatic = body.MotionType == MotionType.Static;
        if (rb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
        }
        else
        {
            body.MotionType = MotionType.Dynamic;
            body.SetMassInertia(rb.Mass);
        }

        body.AffectedByGravity = rb.UseGravity;
        body.Damping = (Math.Clamp(rb.LinearDamping, 0, 1), Math.Clamp(rb.AngularDamping, 0, 1));
        body.DeactivationTime = rb.CanSleep ? TimeSpan.FromSeconds(1) : TimeSpan.MaxValue;
        body.EnableCcd = rb.ContinuousCollision;
        pb.Moves = true;
        if (wasStatic)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        body.SetActivationState(true);
    }

    private void RemoveBody(PhysicsBody pb)
    {
        var body = pb.Body!;
        ForgetCollisions(pb);
        ForgetTriggers(pb);
        foreach (var s in pb.Shapes)
        {
            _triggerShapes.Remove(s);
            _solidsOnlyShapes.Remove(s);
        }

        pb.Shapes.Clear();
        body.BeginCollide -= _onBeginCollide;
        body.EndCollide -= _onEndCollide;
        _world.Remove(body);
        pb.Body = null;
        if (pb.Rigid is { } rb)
        {
            rb.AttachBody(null);
        }

        pb.Moves = false;
        pb.ShapesDirty = true;
        pb.MotionDirty = true;
        _bodies.Remove(pb);
    }

    private void ReadMovedObjects()
    {
        foreach (var pb in _bodies)
        {
            var obj = pb.Object;
            var pos = obj.Position;
            var rot = obj.Rotation;
            if (pos != pb.LastPosition || rot != pb.LastRotation)
            {
                // Game code moved the object: the body follows; a dynamic one stops there.
                PlaceBody(pb, pb.Body!, pos, rot, stop: pb.Body!.MotionType == MotionType.Dynamic);
            }
        }
    }

    private static void PlaceBody(PhysicsBody pb, Jitter2.Dynamics.RigidBody body, Vector3 pos, Quaternion rot, bool stop)
    {
        body.Position = pos;
        body.Orientation = rot;
        if (stop)
        {
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }

        if (body.MotionType != MotionType.Static)
        {
            body.SetActivationState(true);
        }

        pb.LastPosition = pos;
        pb.LastRotation = rot;
    }

    private void WriteMovedBodies()
    {
        foreach (var pb in _bodies)
        {
            if (!pb.Moves || pb.Body is not { IsActive: true } body)
            {
                continue;
            }

            Vector3 pos = body.Position;
            Quaternion rot = body.Orientation;
            Vector3 vel = body.Velocity;
            Vector3 spin = body.AngularVelocity;
            if (!Finite(pos) || !Finite(vel) || !Finite(spin) || !float.IsFinite(rot.X + rot.Y + rot.Z + rot.W))
            {
                if (!pb.FaultReported)
                {
                    pb.FaultReported = true;
                    _host.Log.Error($"Physics: the body of '{pb.Object.Name}' went out of range (not a number); it was put back at its last good place.");
                }

                PlaceBody(pb, body, pb.LastPosition, pb.LastRotation, stop: true);
                continue;
            }

            var obj = pb.Object;
            obj.Position = pos;
            obj.Rotation = rot;
            pb.LastPosition = obj.Position;
            pb.LastRotation = obj.Rotation;
        }
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private bool RayPre(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape shape && !_triggerShapes.Contains(shape) && (_rayIgnore is null || shape.RigidBody.Tag != _rayIgnore);
}
