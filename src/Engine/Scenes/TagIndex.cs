namespace CheckpointRush.Engine.Scenes;

/// <summary>Objects by tag, so that a per-frame look-up by tag does not walk the scene.</summary>
/// <remarks>
/// A destroyed object stays in its list until the list is swept: a scene that goes takes thousands of
/// objects with it, nearly all under one tag, and taking each out of the middle of that list at once
/// would cost the scene change time in proportion to the square of its size. The look-ups skip objects
/// that are not live, which destroyed ones never are again; a list is swept in one pass once half of it
/// is destroyed, so it never holds more than twice its live objects.
/// </remarks>
internal sealed class TagIndex
{
    private readonly Dictionary<string, Bucket> _byTag = new(StringComparer.Ordinal);

    public void Add(SceneObject obj) => BucketFor(obj.Tag).Objects.Add(obj);

    /// <summary>Takes a destroyed object out of the index.</summary>
    public void Remove(SceneObject obj)
    {
        if (_byTag.TryGetValue(obj.Tag, out var bucket))
        {
            bucket.Destroyed++;
            if (bucket.Destroyed * 2 > bucket.Objects.Count)
            {
                bucket.Objects.RemoveAll(static o => o.IsDestroyed);
                bucket.Destroyed = 0;
            }
        }
    }

    /// <summary>Moves an object that is not destroyed from one tag's list to another's.</summary>
    public void Retag(SceneObject obj, string oldTag, string newTag)
    {
        if (_byTag.TryGetValue(oldTag, out var bucket))
        {
            bucket.Objects.Remove(obj);
        }

        BucketFor(newTag).Objects.Add(obj);
    }

    public SceneObject? FindLive(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket))
        {
            return null;
        }

        foreach (var obj in bucket.Objects)
        {
            if (obj.IsLive && !obj.IsDestroyed)
            {
                return obj;
            }
        }

        return null;
    }

    public void FindAllLive(string tag, List<SceneObject> into)
    {
        if (!_byTag.TryGetValue(tag, out var bucket))
        {
            return;
        }

        foreach (var obj in bucket.Objects)
        {
            if (obj.IsLive && !obj.IsDestroyed)
            {
                into.Add(obj);
            }
        }
    }

    private Bucket BucketFor(string tag)
    {
        if (!_byTag.TryGetValue(tag, out var bucket))
        {
            bucket = new Bucket();
            _byTag[tag] = bucket;
        }

        return bucket;
    }

    private sealed class Bucket
    {
        public List<SceneObject> Objects { get; } = [];

        // Destroyed objects still in Objects.
        public int Destroyed { get; set; }
    }
}
