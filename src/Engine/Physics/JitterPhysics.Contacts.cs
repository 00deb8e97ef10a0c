/*
 * Turns narrow-phase overlaps and arbiter events into contacts for the game. During a world step
 * the filter records trigger overlaps in a locked set, while begin and end events keep a count of
 * arbiters per object pair. After each fixed step CollectTriggers compares that set with the pairs
 * already inside each other, and at the end of the frame QueueContacts sorts what is pending and
 * hands it on. Bodies that leave the world must be forgotten here first, or their old pairs would
 * hide a later entry.
 */
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace CheckpointRush.Engine.Physics;

/// <summary>Trigger and collision bookkeeping: the engine reports per shape pair, the game wants one entry per object pair.</summary>
public sealed partial class JitterPhysics
{
    private static readonly Comparison<PendingContact> ContactOrder = CompareContacts;

    private readonly TriggerFilter _triggerFilter;

    // Written only between steps; read by the narrow phase, which may run on worker threads.
    private readonly HashSet<RigidBodyShape> _triggerShapes = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// A subset of the trigger shapes: a shape is added here only when its collider is also a
    /// trigger.
    /// </summary>
    private readonly HashSet<RigidBodyShape> _solidsOnlyShapes = new(ReferenceEqualityComparer.Instance);

    // Trigger pairs found overlapping during the current step (filled by the narrow phase under a lock).
    private readonly HashSet<(PhysicsBody A, PhysicsBody B)> _touching = [];
    private readonly Lock _touchingLock = new();

    // Trigger pairs that are inside each other now.
    private readonly HashSet<(PhysicsBody A, PhysicsBody B)> _triggerPairs = [];
    private readonly List<(PhysicsBody A, PhysicsBody B)> _scratchPairs = [];

    // Collisions: shape-pair arbiters per object pair.
    private readonly HashSet<Arbiter> _arbiters = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Counts stay at 1 or more; a pair whose last arbiter ends is removed, so its next touch
    /// counts as new.
    /// </summary>
    private readonly Dictionary<(PhysicsBody A, PhysicsBody B), int> _arbiterCounts = [];
    private readonly List<Arbiter> _scratchArbiters = [];

    private readonly List<PendingContact> _pending = [];
    /// <summary>
    /// Index within the frame of the fixed step under way, stamped on collisions as they begin.
    /// </summary>
    private int _stepIndex;

    /// <summary>
    /// Lower id first, so bodies 7 and 3 give the key (3, 7) whichever way round they are reported.
    /// </summary>
    private static (PhysicsBody A, PhysicsBody B) Pair(PhysicsBody a, PhysicsBody b) => a.Id < b.Id ? (a, b) : (b, a);

    private void CollectTriggers(int stepIndex)
    {
        // Collisions raised by the next world step carry that step's index, matching the one its
        // triggers will get.
        _stepIndex = stepIndex + 1;
        foreach (var pair in _touching)
        {
            if (_triggerPairs.Add(pair))
            {
                _pending.Add(new PendingContact(ContactKind.TriggerEntered, stepIndex, pair.A, pair.B));
            }
        }

        _scratchPairs.Clear();
        foreach (var pair in _triggerPairs)
        {
            if (_touching.Contains(pair))
            {
                continue;
            }

            // Sleeping pairs are not tested again; a parked car is still inside.
            var awake = pair.A.Body is { IsActive: true } || pair.B.Body is { IsActive: true };
            // A pair missing from this step has ended only if one body is awake or has left the
            // world.
            if (awake || pair.A.Body is null || pair.B.Body is null)
            {
                _scratchPairs.Add(pair);
            }
        }

        foreach (var pair in _scratchPairs)
        {
            _triggerPairs.Remove(pair);
        }

        _touching.Clear();
    }

    private void OnBeginCollide(Arbiter arbiter)
    {
        // The handler is subscribed on each body, so one arbiter can arrive twice; only its first
        // arrival counts.
        if (!_arbiters.Add(arbiter) || arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b)
        {
            return;
        }

        var key = Pair(a, b);
        _arbiterCounts.TryGetValue(key, out var n);
        _arbiterCounts[key] = n + 1;
        // Two shapes of a crate landing on the ground make two arbiters: the first takes the count
        // from 0 to 1 and queues the collision, the second makes it 2 silently.
        if (n == 0)
        {
            _pending.Add(new PendingContact(ContactKind.CollisionBegan, _stepIndex, key.A, key.B));
        }
    }

    private void OnEndCollide(Arbiter arbiter)
    {
        if (!_arbiters.Remove(arbiter) || arbiter.Body1.Tag is not PhysicsBody a || arbiter.Body2.Tag is not PhysicsBody b)
        {
            return;
        }

        var key = Pair(a, b);
        if (_arbiterCounts.TryGetValue(key, out var n))
        {
            if (n <= 1)
            {
                _arbiterCounts.Remove(key);
            }
            else
            {
                _arbiterCounts[key] = n - 1;
            }
        }
    }

    private void ForgetCollisions(PhysicsBody pb)
    {
        // Removing a body raises no end events, so its pairs are dropped here.
        _scratchArbiters.Clear();
        foreach (var a in _arbiters)
        {
            if (a.Body1.Tag == pb || a.Body2.Tag == pb)
            {
                _scratchArbiters.Add(a);
            }
        }

        // Collected first because OnEndCollide removes from the set walked above.
        foreach (var a in _scratchArbiters)
        {
            OnEndCollide(a);
        }

        _scratchArbiters.Clear();
    }

    /// <summary>
    /// Runs only when the body is removed; a mere rebuild of shapes keeps its pairs, so something
    /// still inside does not enter again.
    /// </summary>
    private void ForgetTriggers(PhysicsBody pb)
    {
        _scratchPairs.Clear();
        foreach (var pair in _triggerPairs)
        {
            if (pair.A == pb || pair.B == pb)
            {
                _scratchPairs.Add(pair);
            }
        }

        foreach (var pair in _scratchPairs)
        {
            _triggerPairs.Remove(pair);
        }

        _scratchPairs.Clear();
    }

    private void QueueContacts(ContactQueue contacts)
    {
        // Reset before the early return, so the next frame starts at 0 even when nothing is
        // pending.
        _stepIndex = 0;
        if (_pending.Count == 0)
        {
            return;
        }

        // Worker threads find pairs in any order; sorting by step and body age makes runs repeat.
        _pending.Sort(ContactOrder);
        foreach (var c in _pending)
        {
            if (!c.A.Object.IsLive || !c.B.Object.IsLive)
            {
                continue;
            }

            contacts.Enqueue(c.Kind, c.A.Object, c.B.Object);
            contacts.Enqueue(c.Kind, c.B.Object, c.A.Object);
        }

        _pending.Clear();
    }

    /// <summary>
    /// Step 0 with bodies 5 and 9 comes before step 1 with bodies 2 and 3; for the same step and
    /// pair, a trigger entry precedes a collision.
    /// </summary>
    private static int CompareContacts(PendingContact x, PendingContact y)
    {
        var c = x.Step.CompareTo(y.Step);
        if (c == 0)
        {
            c = x.A.Id.CompareTo(y.A.Id);
        }

        if (c == 0)
        {
            c = x.B.Id.CompareTo(y.B.Id);
        }

        return c != 0 ? c : x.Kind.CompareTo(y.Kind);
    }

    private void NoteTouching(RigidBodyShape a, RigidBodyShape b)
    {
        // Two shapes of the same object never count as touching each other.
        if (a.RigidBody.Tag is not PhysicsBody pa || b.RigidBody.Tag is not PhysicsBody pb || pa == pb)
        {
            return;
        }

        var key = Pair(pa, pb);
        lock (_touchingLock)
        {
            _touching.Add(key);
        }
    }

    private readonly record struct PendingContact(ContactKind Kind, int Step, PhysicsBody A, PhysicsBody B);

    /// <summary>Turns pairs with a trigger shape into overlap reports with no contact; passes the rest on.</summary>
    private sealed class TriggerFilter(JitterPhysics owner, INarrowPhaseFilter? inner) : INarrowPhaseFilter
    {
        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            var triggers = owner._triggerShapes;
            var triggerA = triggers.Contains(shapeA);
            var triggerB = triggers.Contains(shapeB);
            if (!triggerA && !triggerB)
            {
                return inner?.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration) ?? true;
            }

            var solidsOnly = owner._solidsOnlyShapes;
            // Solids-only matters just between two triggers; against a solid shape such a trigger
            // still reports.
            var ignored = triggerA && triggerB && (solidsOnly.Contains(shapeA) || solidsOnly.Contains(shapeB));
            // Zero penetration counts as touching; a negative value does not.
            if (penetration >= 0 && !ignored)
            {
                owner.NoteTouching(shapeA, shapeB);
            }

            // Rejecting the pair keeps the engine from making a contact, so a trigger pushes
            // nothing.
            return false;
        }
    }
}
