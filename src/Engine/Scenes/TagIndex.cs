namespace CheckpointRush.Engine.Scenes;

/// <summary>Objects by tag, so that a per-frame look-up by tag does not walk the scene.</summary>
internal sealed class TagIndex
{
    private readonly Dictionary<string, List<SceneObject>> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj) => ListFor(obj.Tag).Add(obj);

    public void Remove(SceneObject obj)
    {
        if (_byTag.TryGetValue(obj.Tag, out var list))
        {
            list.Remove(obj);
        }
    }

    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var list))
        {
            list.Remove(obj);
        }

        ListFor(newTag).Add(obj);
    }

    public SceneObject? FindLive(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return null;
        }

        foreach (var obj in list)
        {
            if (obj.IsLive)
            {
                return obj;
            }
        }

        return null;
    }

    public void FindAllLive(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            return;
        }

        foreach (var obj in list)
        {
            if (obj.IsLive)
            {
                into.Add(obj);
            }
        }
    }

    private List<SceneObject> ListFor(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var list))
        {
            list = [];
            _byTag[tag] = list;
        }

        return list;
    }
}
