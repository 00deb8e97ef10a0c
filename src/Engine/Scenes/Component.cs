using CheckpointRush.Engine.Sequences;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. Game components override the hooks they need.
/// </summary>
/// <remarks>
/// Hooks run in this order for each component: <see cref="Awake"/> (once, the first time its object is
/// live) → <see cref="OnEnable"/> (each time it becomes live) → <see cref="Start"/> (once, at the start of
/// the first frame after it came alive, before its first per-frame call) → <see cref="Update"/> (each
/// frame) → <see cref="LateUpdate"/> (each frame, after every component's Update and the timed sequences)
/// → <see cref="OnDisable"/> (each time it stops being live) → <see cref="OnDestroy"/> (once, when its
/// object is destroyed). <see cref="OnTriggerEnter"/> and <see cref="OnCollisionEnter"/> arrive at the
/// frame's contact step, before Update. A component of a hidden object gets no per-frame calls and no
/// contacts, and its timed sequences stop.
/// </remarks>
public abstract class Component
{
    private SceneObject? _owner;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledState;
    internal bool Destroyed;
    internal bool StartQueued;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    /// <summary>The host that runs this component's scene.</summary>
    public GameHost Host => SceneObject.Scene.Host;

    /// <summary>Whether the component is attached and its object and all its parents are shown.</summary>
    public bool IsLive => _owner is { IsLive: true } && !Destroyed;

    internal bool HasOwner => _owner is not null;

    internal void Attach(SceneObject owner)
    {
        if (_owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{_owner.Name}'.");
        }

        _owner = owner;
    }

    /// <summary>Starts a timed sequence owned by this component. Its first step runs now.</summary>
    public Sequence StartSequence(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return Host.Sequences.Start(this, routine);
    }

    /// <summary>Stops every timed sequence of this component.</summary>
    public void StopAllSequences() => Host.Sequences.StopAll(this);

    /// <summary>Comes alive: once, the first time the object is live, before <see cref="OnEnable"/>.</summary>
    protected virtual void Awake() { }

    /// <summary>Each time the object becomes live.</summary>
    protected virtual void OnEnable() { }

    /// <summary>Once, before the first <see cref="Update"/>.</summary>
    protected virtual void Start() { }

    /// <summary>Once per frame while live.</summary>
    protected virtual void Update() { }

    /// <summary>Once per frame while live, after all Updates and timed sequences.</summary>
    protected virtual void LateUpdate() { }

    /// <summary>Each time the object stops being live (hidden or destroyed).</summary>
    protected virtual void OnDisable() { }

    /// <summary>Once, when the object is destroyed.</summary>
    protected virtual void OnDestroy() { }

    /// <summary>The object entered the trigger volume of <paramref name="other"/>, or <paramref name="other"/> entered ours.</summary>
    protected virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>The object began touching <paramref name="other"/>.</summary>
    protected virtual void OnCollisionEnter(SceneObject other) { }

    internal void RunAwake() => Awake();

    internal void RunOnEnable() => OnEnable();

    internal void RunStart() => Start();

    internal void RunUpdate() => Update();

    internal void RunLateUpdate() => LateUpdate();

    internal void RunOnDisable() => OnDisable();

    internal void RunOnDestroy() => OnDestroy();

    internal void RunTriggerEnter(SceneObject other) => OnTriggerEnter(other);

    internal void RunCollisionEnter(SceneObject other) => OnCollisionEnter(other);

    /// <summary>
    /// Makes a copy for a template copy. Settings fields are copied as they are; the caller remaps
    /// references that pointed inside the template.
    /// </summary>
    internal Component CloneUnattached()
    {
        var copy = (Component)MemberwiseClone();
        copy._owner = null;
        copy.Awoken = false;
        copy.Started = false;
        copy.EnabledState = false;
        copy.Destroyed = false;
        copy.StartQueued = false;
        return copy;
    }
}
