using System.Numerics;

namespace CheckpointRush.Engine.Scenes;

/// <summary>
/// An object of a scene: a name, a tag, a shown/hidden flag, ordered children, a transform and
/// components. An object is live when it and all its parents are shown and it belongs to a running scene.
/// </summary>
public sealed class SceneObject
{
    /// <summary>The tag of an object that has none.</summary>
    public const string Untagged = "Untagged";

    // Shared by every object without children, which most are: a list is made on the first child.
    private static readonly List<SceneObject> NoChildren = [];

    private List<SceneObject>? _childList;
    private readonly List<Component> _components = [];
    private string _tag = Untagged;
    private bool _shown = true;
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;

    internal SceneObject(Scene scene, string name, bool isTemplate)
    {
        Scene = scene;
        Name = name;
        IsTemplate = isTemplate;
    }

    /// <summary>The object's name; names need not be unique.</summary>
    public string Name { get; set; }

    /// <summary>The scene the object belongs to.</summary>
    public Scene Scene { get; internal set; }

    /// <summary>A template is never live; <see cref="Instantiate"/> makes live copies of it.</summary>
    public bool IsTemplate { get; }

    /// <summary>The parent, or null for a root object.</summary>
    public SceneObject? Parent { get; private set; }

    /// <summary>The children, in order.</summary>
    public IReadOnlyList<SceneObject> Children => ChildList;

    /// <summary>The components, in the order they were added.</summary>
    public IReadOnlyList<Component> Components => _components;

    /// <summary>Whether the object has been destroyed.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>The object's own flag; it is drawn and runs only when its parents are shown too.</summary>
    public bool IsShown => _shown;

    /// <summary>Whether the object and all its parents are shown in a running scene.</summary>
    public bool IsLive { get; private set; }

    /// <summary>The tag, compared exactly and case-sensitively. Changing it takes effect at once.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _tag)
            {
                return;
            }

            var old = _tag;
            _tag = value;
            if (!IsTemplate && !IsDestroyed)
            {
                Scene.Host.Tags.Retag(this, old, value);
            }
        }
    }

    /// <summary>Position relative to the parent.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation relative to the parent.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set => _localRotation = Quaternion.Normalize(value);
    }

    /// <summary>Position in the world.</summary>
    public Vector3 Position
    {
        get => Parent is null ? _localPosition : Parent.Position + Vector3.Transform(_localPosition, Parent.Rotation);
        set => _localPosition = Parent is null
            ? value
            : Vector3.Transform(value - Parent.Position, Quaternion.Conjugate(Parent.Rotation));
    }

    /// <summary>Rotation in the world.</summary>
    public Quaternion Rotation
    {
        get => Parent is null ? _localRotation : Quaternion.Normalize(Parent.Rotation * _localRotation);
        set => LocalRotation = Parent is null ? value : Quaternion.Conjugate(Parent.Rotation) * value;
    }

    /// <summary>The object's forward direction (its local +Z) in the world.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);

    /// <summary>The object's right direction (its local +X) in the world.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);

    /// <summary>The object's up direction (its local +Y) in the world.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>The child at <paramref name="index"/>.</summary>
    public SceneObject GetChild(int index) => ChildList[index];

    /// <summary>Number of children.</summary>
    public int ChildCount => ChildList.Count;

    /// <summary>Turns the object so that its forward axis points at <paramref name="point"/>, with world up.</summary>
    public void LookAt(Vector3 point)
    {
        var dir = point - Position;
        if (dir.LengthSquared() < 1e-12f)
        {
            return;
        }

        Rotation = LookRotation(Vector3.Normalize(dir), Vector3.UnitY);
    }

    /// <summary>The rotation whose forward (+Z) is <paramref name="forward"/> and whose up leans to <paramref name="up"/>.</summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        forward = Vector3.Normalize(forward);
        var right = Vector3.Cross(up, forward);
        if (right.LengthSquared() < 1e-10f)
        {
            // Looking straight up or down: any right axis will do.
            right = Vector3.Cross(Vector3.UnitZ, forward);
            if (right.LengthSquared() < 1e-10f)
            {
                right = Vector3.UnitX;
            }
        }

        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(forward, right);
        var m = new Matrix4x4(
            right.X, right.Y, right.Z, 0,
            newUp.X, newUp.Y, newUp.Z, 0,
            forward.X, forward.Y, forward.Z, 0,
            0, 0, 0, 1);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
    }

    /// <summary>Shows the object.</summary>
    public void Show() => SetShown(true);

    /// <summary>Hides the object; its components stop getting calls.</summary>
    public void Hide() => SetShown(false);

    /// <summary>Shows or hides the object.</summary>
    public void SetShown(bool shown)
    {
        if (_shown == shown || IsDestroyed)
        {
            return;
        }

        _shown = shown;
        RefreshLiveness();
    }

    /// <summary>Moves the object under <paramref name="parent"/> (null: to the root of its scene), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == Parent)
        {
            return;
        }

        for (var p = parent; p is not null; p = p.Parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        DetachFromParent();
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            if (parent.Scene != Scene)
            {
                MoveToScene(parent.Scene);
            }

            Parent = parent;
            parent.AddChild(this);
        }

        RefreshLiveness();
    }

    /// <summary>Adds a component with its settings already filled. It comes alive at once if the object is live.</summary>
    public T Add<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"'{Name}' is destroyed; no component can be added to it.");
        }

        component.Attach(this);
        _components.Add(component);
        if (IsLive)
        {
            Scene.Host.Lifecycle.BecomeLive(component);
        }

        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !_shown)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in ChildList)
        {
            var found = child.GetComponentInChildren<T>(includeHidden);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Adds every component of type <typeparamref name="T"/> in this subtree to <paramref name="into"/>, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeHidden = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!includeHidden && !_shown)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.Destroyed)
            {
                into.Add(t);
            }
        }

        foreach (var child in ChildList)
        {
            child.GetComponentsInChildren(into, includeHidden);
        }
    }

    /// <summary>The first descendant (or this object) named <paramref name="name"/>, depth first, or null.</summary>
    public SceneObject? FindDescendant(string name)
    {
        if (Name == name)
        {
            return this;
        }

        foreach (var child in ChildList)
        {
            var found = child.FindDescendant(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Destroys the object and its children: their components are disabled, then destroyed.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        // Disable the whole subtree first, as a scene would see it go at once.
        _shown = false;
        RefreshLiveness();
        DestroySubtree();
        DetachFromParent();
    }

    /// <summary>
    /// Copies <paramref name="template"/> with its children and components into <paramref name="scene"/>
    /// (under <paramref name="parent"/> when given), at the template's own local position and rotation.
    /// References in the copy's components that pointed inside the template point inside the copy.
    /// </summary>
    public static SceneObject Instantiate(SceneObject template, Scene scene, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(template);
        ArgumentNullException.ThrowIfNull(scene);
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(template, scene, map);
        // Remapping may add copied lambda captures to the map, so walk a snapshot of the components.
        var copies = new List<Component>();
        foreach (var pair in map)
        {
            if (pair.Value is Component c)
            {
                copies.Add(c);
            }
        }

        foreach (var c in copies)
        {
            TemplateReferences.Remap(c, map);
        }

        // Attach last so that every component comes alive with its references already remapped.
        if (parent is null)
        {
            scene.AddRoot(copy);
        }
        else
        {
            copy.Parent = parent;
            parent.AddChild(copy);
        }

        copy.RefreshLiveness();
        return copy;
    }

    private static SceneObject CopyTree(SceneObject source, Scene scene, Dictionary<object, object> map)
    {
        var copy = new SceneObject(scene, source.Name, isTemplate: false)
        {
            _shown = source._shown,
            _localPosition = source._localPosition,
            _localRotation = source._localRotation,
            _tag = source._tag,
        };
        scene.Host.Tags.Add(copy);
        map[source] = copy;
        foreach (var c in source._components)
        {
            if (c.Destroyed)
            {
                continue;
            }

            var cc = c.CloneUnattached();
            cc.Attach(copy);
            copy._components.Add(cc);
            map[c] = cc;
        }

        foreach (var child in source.ChildList)
        {
            var childCopy = CopyTree(child, scene, map);
            childCopy.Parent = copy;
            copy.AddChild(childCopy);
        }

        return copy;
    }

    internal void RefreshLiveness()
    {
        var live = !IsDestroyed && !IsTemplate && _shown && Scene.IsRunning && (Parent is null || Parent.IsLive);
        if (live == IsLive)
        {
            return;
        }

        IsLive = live;
        var lifecycle = Scene.Host.Lifecycle;
        // Index loops: a hook may add components or children, which then get their turn too.
        for (var i = 0; i < _components.Count; i++)
        {
            if (live)
            {
                if (!IsLive)
                {
                    break;
                }

                lifecycle.BecomeLive(_components[i]);
            }
            else
            {
                lifecycle.StopBeingLive(_components[i]);
            }
        }

        for (var i = 0; i < ChildList.Count; i++)
        {
            ChildList[i].RefreshLiveness();
        }
    }

    private void DestroySubtree()
    {
        for (var i = ChildList.Count - 1; i >= 0; i--)
        {
            ChildList[i].DestroySubtree();
        }

        IsDestroyed = true;
        foreach (var c in _components)
        {
            Scene.Host.Lifecycle.Destroy(c);
        }

        if (!IsTemplate)
        {
            Scene.Host.Tags.Remove(this);
        }
    }

    private void DetachFromParent()
    {
        if (Parent is not null)
        {
            Parent._childList?.Remove(this);
            Parent = null;
        }
        else
        {
            Scene.RemoveRoot(this);
        }
    }

    private List<SceneObject> ChildList => _childList ?? NoChildren;

    private void AddChild(SceneObject child) => (_childList ??= []).Add(child);

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in ChildList)
        {
            child.MoveToScene(scene);
        }
    }

    /// <inheritdoc/>
    public override string ToString() => Name;
}
