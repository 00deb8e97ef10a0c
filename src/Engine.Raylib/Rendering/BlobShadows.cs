using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// Soft dark ellipses on the ground, each a fan of twelve triangles from a dark centre to a clear rim. All
/// of a frame's ellipses are one mesh whose corner positions are rewritten each frame (the colours and
/// triangles never change), drawn in one call.
/// </summary>
internal sealed unsafe class BlobShadows
{
    private const int Segments = 12;
    private const int VerticesPerBlob = Segments + 1;
    private const byte CentreAlpha = 96;

    // The mesh starts with room for this many, so the first frames do not remake it as the count grows.
    private const int FirstCapacity = 64;

    // Unsigned 16-bit indices reach this many ellipses.
    private const int MostBlobs = ushort.MaxValue / VerticesPerBlob;

    private static readonly Vector2[] Circle = MakeCircle();

    private Vector3[] _positions = new Vector3[FirstCapacity * VerticesPerBlob];
    private Mesh _mesh;
    private int _meshCapacity;
    private int _count;

    /// <summary>Starts a new frame's set.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Adds an ellipse centred at <paramref name="centre"/> with half axes <paramref name="radiusX"/> along
    /// <paramref name="right"/> (flattened onto the ground) and <paramref name="radiusZ"/> across it.
    /// </summary>
    public void Add(Vector3 centre, float radiusX, float radiusZ, Vector3 right)
    {
        if (_count >= MostBlobs)
        {
            return;
        }

        var needed = (_count + 1) * VerticesPerBlob;
        if (_positions.Length < needed)
        {
            Array.Resize(ref _positions, Math.Min(_positions.Length * 2, MostBlobs * VerticesPerBlob));
        }

        var yaw = MathF.Atan2(right.Z, right.X);
        var (sin, cos) = MathF.SinCos(yaw);
        var at = _count * VerticesPerBlob;
        _positions[at] = centre;
        for (var s = 0; s < Segments; s++)
        {
            var x = Circle[s].X * radiusX;
            var z = Circle[s].Y * radiusZ;
            _positions[at + 1 + s] = centre + new Vector3((x * cos) - (z * sin), 0f, (x * sin) + (z * cos));
        }

        _count++;
    }

    /// <summary>Draws every ellipse added with <paramref name="material"/> (vertex colours, blended); false when there are none.</summary>
    public bool Draw(Material material)
    {
        if (_count == 0)
        {
            return false;
        }

        if (_meshCapacity < _count)
        {
            Rebuild(Math.Min(Math.Max(Math.Max(_count, FirstCapacity), _meshCapacity * 2), MostBlobs));
        }

        fixed (Vector3* positions = _positions)
        {
            UpdateMeshBuffer(_mesh, 0, positions, _count * VerticesPerBlob * sizeof(Vector3), 0);
        }

        var mesh = _mesh;
        mesh.TriangleCount = _count * Segments;
        DrawMesh(mesh, material, Matrix4x4.Identity);
        return true;
    }

    /// <summary>Frees the mesh; the next <see cref="Draw"/> makes it again.</summary>
    public void Unload()
    {
        FreeMesh();
        _count = 0;
    }

    private void FreeMesh()
    {
        if (_meshCapacity > 0)
        {
            UnloadMesh(_mesh);
            _mesh = default;
            _meshCapacity = 0;
        }
    }

    private void Rebuild(int capacity)
    {
        FreeMesh();
        var mesh = new Mesh(capacity * VerticesPerBlob, capacity * Segments);
        mesh.AllocVertices();
        mesh.AllocColors();
        mesh.AllocIndices();
        var colors = mesh.ColorsAs<Color>();
        var indices = mesh.IndicesAs<ushort>();
        for (var b = 0; b < capacity; b++)
        {
            var first = b * VerticesPerBlob;
            colors[first] = new Color((byte)0, (byte)0, (byte)0, CentreAlpha);
            for (var s = 0; s < Segments; s++)
            {
                colors[first + 1 + s] = new Color((byte)0, (byte)0, (byte)0, (byte)0);

                // Centre, the rim ahead, the rim behind: the winding the mirrored view keeps facing up.
                var t = ((b * Segments) + s) * 3;
                indices[t] = (ushort)first;
                indices[t + 1] = (ushort)(first + 1 + ((s + 1) % Segments));
                indices[t + 2] = (ushort)(first + 1 + s);
            }
        }

        UploadMesh(ref mesh, true);
        _mesh = mesh;
        _meshCapacity = capacity;
    }

    private static Vector2[] MakeCircle()
    {
        var circle = new Vector2[Segments];
        for (var s = 0; s < Segments; s++)
        {
            var (sin, cos) = MathF.SinCos(s * MathF.Tau / Segments);
            circle[s] = new Vector2(cos, sin);
        }

        return circle;
    }
}
