namespace CheckpointRush.Engine.Rendering;

/// <summary>How the renderer treats a mesh beyond its geometry.</summary>
public sealed record MeshLook
{
    /// <summary>A mesh drawn plainly: no shadow, no motion.</summary>
    public static readonly MeshLook Plain = new();

    /// <summary>Whether a soft blob shadow lies on the ground under objects that show this mesh.</summary>
    public bool CastsShadow { get; init; }

    /// <summary>
    /// Where the ground is under such an object, as a fraction of its Size.Y from its centre: the bottom of
    /// the box (-0.5) unless the mesh stands on something lower, such as wheels.
    /// </summary>
    public float GroundFraction { get; init; } = -0.5f;

    /// <summary>Height in metres of the slow swell the surface is moved by (water); 0 for a still mesh.</summary>
    public float Wave { get; init; }
}

/// <summary>One named mesh of a <see cref="MeshCatalog"/>.</summary>
public sealed class MeshEntry
{
    private readonly Func<MeshData> _build;
    private MeshData? _data;

    internal MeshEntry(string name, Func<MeshData> build, MeshLook look)
    {
        Name = name;
        _build = build;
        Look = look;
    }

    /// <summary>The name a <see cref="MeshRenderer.Mesh"/> asks for.</summary>
    public string Name { get; }

    /// <summary>How the renderer treats it.</summary>
    public MeshLook Look { get; }

    /// <summary>The vertex data, fitted to the unit box; made the first time it is asked for.</summary>
    public MeshData Data => _data ??= _build();
}

/// <summary>
/// The meshes a game draws, by name: the game registers each one's vertex data and look, and the backend
/// uploads and draws what is here. Registering a name again replaces its mesh.
/// </summary>
public sealed class MeshCatalog
{
    private readonly List<MeshEntry> _entries = [];
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);

    /// <summary>How many meshes there are.</summary>
    public int Count => _entries.Count;

    /// <summary>Goes up by one with every registration, so a backend can tell when to upload again.</summary>
    public int Version { get; private set; }

    /// <summary>The mesh at <paramref name="index"/> (in registration order).</summary>
    public MeshEntry this[int index] => _entries[index];

    /// <summary>
    /// Registers <paramref name="name"/>, built by <paramref name="build"/> when first needed. The mesh
    /// should fill the unit box centred on the origin (+Z forward, +Y up), so that a renderer's Size is its extent.
    /// </summary>
    public void Register(string name, Func<MeshData> build, MeshLook? look = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        var entry = new MeshEntry(name, build, look ?? MeshLook.Plain);
        if (_index.TryGetValue(name, out var at))
        {
            _entries[at] = entry;
        }
        else
        {
            _index[name] = _entries.Count;
            _entries.Add(entry);
        }

        Version++;
    }

    /// <summary>The index of <paramref name="name"/>, or false when no mesh has that name.</summary>
    public bool TryGetIndex(string? name, out int index)
    {
        if (name is null)
        {
            index = -1;
            return false;
        }

        return _index.TryGetValue(name, out index);
    }

    /// <summary>Whether a mesh named <paramref name="name"/> is registered.</summary>
    public bool Contains(string? name) => TryGetIndex(name, out _);
}
