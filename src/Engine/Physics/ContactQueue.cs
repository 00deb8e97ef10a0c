using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Physics;

/// <summary>Which contact handler a contact goes to.</summary>
public enum ContactKind
{
    /// <summary>A trigger volume was entered.</summary>
    TriggerEntered,

    /// <summary>Two solid bodies began touching.</summary>
    CollisionBegan,
}

/// <summary>
/// Contacts that began during the frame's physics step, delivered in the order they were queued at the
/// frame's contact step. The physics adapter queues both sides of a pair; tests queue contacts directly.
/// </summary>
public sealed class ContactQueue
{
    private readonly List<(ContactKind Kind, SceneObject Self, SceneObject Other)> _queued = [];
    private readonly List<(ContactKind Kind, SceneObject Self, SceneObject Other)> _delivering = [];

    /// <summary>Queues a contact for <paramref name="self"/>'s components, naming <paramref name="other"/>.</summary>
    public void Enqueue(ContactKind kind, SceneObject self, SceneObject other)
    {
        ArgumentNullException.ThrowIfNull(self);
        ArgumentNullException.ThrowIfNull(other);
        _queued.Add((kind, self, other));
    }

    /// <summary>Queues a trigger entry of <paramref name="self"/> with <paramref name="other"/>.</summary>
    public void Trigger(SceneObject self, SceneObject other) => Enqueue(ContactKind.TriggerEntered, self, other);

    /// <summary>Queues a collision of <paramref name="self"/> with <paramref name="other"/>.</summary>
    public void Collision(SceneObject self, SceneObject other) => Enqueue(ContactKind.CollisionBegan, self, other);

    internal void Deliver()
    {
        if (_queued.Count == 0)
        {
            return;
        }

        _delivering.AddRange(_queued);
        _queued.Clear();
        foreach (var (kind, self, other) in _delivering)
        {
            // A hidden object has left the physics world: a contact queued before an earlier handler
            // of this step hid it is dropped, as the physics would not have reported it.
            if (!other.IsLive)
            {
                continue;
            }

            var components = self.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // Checked per component: an earlier handler may hide or destroy the object.
                var c = components[i];
                if (!c.IsLive || !other.IsLive)
                {
                    continue;
                }

                if (kind == ContactKind.TriggerEntered)
                {
                    c.RunTriggerEnter(other);
                }
                else
                {
                    c.RunCollisionEnter(other);
                }
            }
        }

        _delivering.Clear();
    }
}
