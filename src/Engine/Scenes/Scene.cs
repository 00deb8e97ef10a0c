namespace CheckpointRush.Engine.Scenes;

/// <summary>A loaded scene: its root objects, in order, and the templates its builder made.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = [];

    internal Scene(GameHost host, string name)
    {
        Host = host;
        Name = name;
    }

    /// <summary>The scene's name, as registered with the loader.</summary>
    public string Name { get; }

    /// <summary>The host running the scene.</summary>
    public GameHost Host { get; }

    /// <summary>Root objects in order.</summary>
    public IReadOnlyList<SceneObject> Roots => _roots;

    /// <summary>
    /// Whether the scene's objects run. A scene under construction is not running yet, so its objects
    /// come alive together, in order, once the builder has finished.
    /// </summary>
    public bool IsRunning { get; private set; }

    /// <summary>Creates a shown object at the root of the scene or under <paramref name="parent"/>.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        var obj = new SceneObject(this, name, isTemplate: false);
        Host.Tags.Add(obj);
        if (parent is null)
        {
            AddRoot(obj);
            obj.RefreshLiveness();
        }
        else
        {
            obj.SetParent(parent);
        }

        return obj;
    }

    /// <summary>
    /// Creates a template: an object that is never live itself and that <see cref="SceneObject.Instantiate"/>
    /// copies. Its children are created with <see cref="CreateTemplateChild"/>.
    /// </summary>
    public SceneObject CreateTemplate(string name) => new(this, name, isTemplate: true);

    /// <summary>Creates a child of a template.</summary>
    public SceneObject CreateTemplateChild(string name, SceneObject templateParent)
    {
        ArgumentNullException.ThrowIfNull(templateParent);
        if (!templateParent.IsTemplate)
        {
            throw new ArgumentException($"'{templateParent.Name}' is not a template.", nameof(templateParent));
        }

        var obj = new SceneObject(this, name, isTemplate: true);
        obj.SetParent(templateParent);
        return obj;
    }

    /// <summary>The first object named <paramref name="name"/>, searched depth first from the roots, or null.</summary>
    public SceneObject? Find(string name)
    {
        foreach (var root in _roots)
        {
            var found = root.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    internal void AddRoot(SceneObject obj)
    {
        if (!obj.IsTemplate)
        {
            _roots.Add(obj);
        }
    }

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    internal void Run()
    {
        if (IsRunning)
        {
            return;
        }

        IsRunning = true;

        // A root that comes alive may leave the list (it survives loads, or removes itself); walk a copy
        // so that the roots after it still come alive.
        var roots = _roots.ToArray();
        foreach (var root in roots)
        {
            if (!root.IsDestroyed)
            {
                root.RefreshLiveness();
            }
        }
    }

    internal void DestroyAll()
    {
        for (var i = _roots.Count - 1; i >= 0; i--)
        {
            _roots[i].Destroy();
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
