namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// Registers scenes by name and loads them. A plain load replaces the current scene at once; an
/// asynchronous load returns a handle and replaces the scene at the start of a later frame, while the
/// current scene keeps running. Objects marked to survive loads live in a scene of their own that is
/// never replaced.
/// </summary>
public sealed class SceneLoader
{
    private readonly GameHost _host;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<LoadHandle> _pending = [];

    internal SceneLoader(GameHost host)
    {
        _host = host;
        Survivors = new Scene(host, "(survivors)");
        Survivors.Run();
        Current = new Scene(host, "(empty)");
        Current.Run();
    }

    /// <summary>The scene that is running now.</summary>
    public Scene Current { get; private set; }

    /// <summary>The scene that holds the objects that survive loads.</summary>
    public Scene Survivors { get; }

    /// <summary>Number of scene loads that have completed.</summary>
    public int LoadCount { get; private set; }

    /// <summary>Whether an asynchronous load is waiting to replace the scene.</summary>
    public bool HasPendingLoad => _pending.Count > 0;

    /// <summary>Whether an asynchronous load of the scene <paramref name="name"/> is waiting to replace the current one.</summary>
    public bool IsPending(string name)
    {
        foreach (var pending in _pending)
        {
            if (pending.SceneName == name)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Registers <paramref name="build"/> as the builder of the scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        if (!_builders.TryAdd(name, build))
        {
            throw new InvalidOperationException($"A scene named \"{name}\" is already registered.");
        }
    }

    /// <summary>Whether a scene of that name is registered.</summary>
    public bool IsRegistered(string name) => _builders.ContainsKey(name);

    /// <summary>The names of the registered scenes, in no particular order.</summary>
    public IReadOnlyCollection<string> Names => _builders.Keys;

    /// <summary>Replaces the current scene at once. An unknown name logs one error and changes nothing.</summary>
    public void Load(string name)
    {
        if (!CheckKnown(name))
        {
            return;
        }

        // The new scene's components come alive here, outside a frame: they belong to this host.
        _host.MakeCurrent();
        Swap(name);
    }

    /// <summary>
    /// Starts an asynchronous load. The scene is replaced no earlier than the next frame. A request for a
    /// scene already pending returns the pending handle. An unknown name logs one error, changes nothing
    /// and returns a failed handle.
    /// </summary>
    public LoadHandle LoadAsync(string name)
    {
        if (!CheckKnown(name))
        {
            return new LoadHandle(name ?? "", _host.Clock.FrameCount) { Failed = true };
        }

        foreach (var pending in _pending)
        {
            if (pending.SceneName == name)
            {
                return pending;
            }
        }

        var handle = new LoadHandle(name, _host.Clock.FrameCount);
        _pending.Add(handle);
        return handle;
    }

    /// <summary>
    /// Starts a load that is on the screen in the next drawn frame: asked for during a frame, the host runs
    /// the new scene's first frame right after that frame, before anything is drawn (a player's retry key
    /// shows the new run at once). Asked for outside a frame, it is an asynchronous load like any other.
    /// </summary>
    public LoadHandle LoadBeforeDraw(string name)
    {
        var handle = LoadAsync(name);
        if (!handle.Failed && !handle.IsDone)
        {
            handle.BeforeDraw = true;
        }

        return handle;
    }

    // The frame that is ending asked for a load to be drawn next.
    internal bool HasLoadBeforeDraw => _pending.Count > 0 && _pending[0].BeforeDraw && _pending[0].RequestedFrame == _host.Clock.FrameCount;

    /// <summary>Marks a root object to survive scene loads; it moves to the survivors' scene.</summary>
    public void SurviveLoads(SceneObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.Parent is not null)
        {
            throw new InvalidOperationException($"Only a root object can survive loads; '{obj.Name}' has a parent.");
        }

        if (obj.Scene == Survivors)
        {
            return;
        }

        obj.Scene.RemoveRoot(obj);
        obj.MoveToScene(Survivors);
        Survivors.AddRoot(obj);
    }

    /// <summary>The first live component of type <typeparamref name="T"/> among the loaded scenes, or null.</summary>
    public T? FindComponent<T>(bool includeHidden = false) where T : class =>
        Find<T>(Current, includeHidden) ?? Find<T>(Survivors, includeHidden);

    /// <summary>Every component of type <typeparamref name="T"/> among the loaded scenes.</summary>
    public void FindComponents<T>(List<T> into, bool includeHidden = false) where T : class
    {
        // Index loops: these run every frame, and an interface enumerator would allocate.
        var roots = Current.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(into, includeHidden);
        }

        roots = Survivors.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            roots[i].GetComponentsInChildren(into, includeHidden);
        }
    }

    /// <summary>The first live object tagged <paramref name="tag"/>, or null.</summary>
    public SceneObject? FindWithTag(string tag) => _host.Tags.FindLive(tag);

    /// <summary>Every live object tagged <paramref name="tag"/>.</summary>
    public void FindAllWithTag(string tag, List<SceneObject> into) => _host.Tags.FindAllLive(tag, into);

    /// <summary>The first object named <paramref name="name"/> in the loaded scenes, or null.</summary>
    public SceneObject? FindObject(string name) => Current.Find(name) ?? Survivors.Find(name);

    /// <summary>The first live object named <paramref name="name"/> in the loaded scenes (the topmost layer's survivors first), or null.</summary>
    public SceneObject? FindLiveObject(string name) => FindLive(Survivors.Roots, name) ?? FindLive(Current.Roots, name);

    private static SceneObject? FindLive(IReadOnlyList<SceneObject> objects, string name)
    {
        for (var i = 0; i < objects.Count; i++)
        {
            var obj = objects[i];
            if (!obj.IsLive)
            {
                continue;
            }

            if (obj.Name == name)
            {
                return obj;
            }

            var found = FindLive(obj.Children, name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Replaces the scene for an asynchronous load requested in an earlier frame.</summary>
    internal void SwapPending()
    {
        if (_pending.Count == 0 || _pending[0].RequestedFrame >= _host.Clock.FrameCount)
        {
            return;
        }

        var handle = _pending[0];
        _pending.RemoveAt(0);
        Swap(handle.SceneName);
        handle.IsDone = true;
    }

    private bool CheckKnown(string name)
    {
        if (name is not null && _builders.ContainsKey(name))
        {
            return true;
        }

        _host.Log.Error($"Scene \"{name}\" is not a known scene; the current scene stays.");
        return false;
    }

    private void Swap(string name)
    {
        var old = Current;
        old.DestroyAll();
        var scene = new Scene(_host, name);
        Current = scene;
        _builders[name](scene);
        LoadCount++;
        _host.Log.Info($"Scene \"{name}\" loaded.");
        scene.Run();
    }

    private static T? Find<T>(Scene scene, bool includeHidden) where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = roots[i].GetComponentInChildren<T>(includeHidden);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
