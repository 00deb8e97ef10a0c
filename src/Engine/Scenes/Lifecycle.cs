using System.Collections.Concurrent;
using System.Reflection;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// Keeps the ordered lists of components the frame calls and runs the lifecycle hooks when
/// an object's liveness changes.
/// </summary>
internal sealed class Lifecycle(GameHost host)
{
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> HooksByType = new();

    private readonly List<Component> _updaters = [];
    private readonly List<Component> _lateUpdaters = [];
    private readonly List<Component> _startQueue = [];
    private bool _needsCompaction;

    /// <summary>Components that have come alive and whose type has a per-frame hook, in the order they came alive: the frame calls only these.</summary>
    public List<Component> Updaters => _updaters;

    /// <summary>Likewise for the after-per-frame hook.</summary>
    public List<Component> LateUpdaters => _lateUpdaters;

    public void BecomeLive(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        if (!c.Awoken)
        {
            c.Awoken = true;
            var (update, lateUpdate) = HooksOf(c.GetType());
            if (update)
            {
                _updaters.Add(c);
            }

            if (lateUpdate)
            {
                _lateUpdaters.Add(c);
            }

            c.RunAwake();
        }

        if (!c.EnabledState && c.IsLive)
        {
            c.EnabledState = true;
            c.RunOnEnable();
        }

        if (!c.Started && !c.StartQueued)
        {
            c.StartQueued = true;
            _startQueue.Add(c);
        }
    }

    public void StopBeingLive(Component c)
    {
        if (!c.EnabledState)
        {
            return;
        }

        c.EnabledState = false;
        host.Sequences.StopAll(c);
        c.RunOnDisable();
    }

    public void Destroy(Component c)
    {
        if (c.Destroyed)
        {
            return;
        }

        StopBeingLive(c);
        c.Destroyed = true;
        _needsCompaction = true;
        if (c.Awoken)
        {
            c.RunOnDestroy();
        }
    }

    /// <summary>Runs the first-frame hook of every live component that has not had it yet.</summary>
    public void RunStarts()
    {
        // Index loop: a Start may bring further components alive; they start in the same pass.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            c.StartQueued = false;
            if (c.Destroyed || c.Started)
            {
                continue;
            }

            if (!c.IsLive)
            {
                // Hidden before its first frame: it starts when it is next live.
                continue;
            }

            c.Started = true;
            c.RunStart();
        }

        _startQueue.Clear();
    }

    /// <summary>Drops destroyed components from the list, keeping the order of the rest.</summary>
    public void Compact()
    {
        if (!_needsCompaction)
        {
            return;
        }

        _needsCompaction = false;
        _updaters.RemoveAll(static c => c.Destroyed);
        _lateUpdaters.RemoveAll(static c => c.Destroyed);
    }

    private static (bool Update, bool LateUpdate) HooksOf(Type type) => HooksByType.GetOrAdd(type, static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        return (Overrides(t, "Update"), Overrides(t, "LateUpdate"));

        static bool Overrides(Type t, string name) =>
            t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Component);
    });
}
