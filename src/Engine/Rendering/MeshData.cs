using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// A flat-shaded triangle mesh in plain lists: every face has its own vertices, so each vertex carries its
/// face's normal. Vertex colour alpha is a tint mask, not transparency: 255 keeps the colour, 0 takes the
/// renderer's tint (vehicle paint).
/// </summary>
public sealed class MeshData
{
    /// <summary>The colour of a vertex that takes the renderer's tint whole (alpha 0 marks paint).</summary>
    public static readonly Rgba Paint = new(255, 255, 255, 0);

    /// <summary>Vertex positions.</summary>
    public List<Vector3> Positions { get; } = [];

    /// <summary>One unit normal per vertex (its face's).</summary>
    public List<Vector3> Normals { get; } = [];

    /// <summary>One colour per vertex; alpha is the tint mask.</summary>
    public List<Rgba> Colors { get; } = [];

    /// <summary>Triangle corners, counter-clockwise seen from outside.</summary>
    public List<ushort> Indices { get; } = [];

    /// <summary>Number of triangles.</summary>
    public int TriangleCount => Indices.Count / 3;

    /// <summary>The smallest box holding every vertex.</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    /// <summary>Moves and scales the mesh so that its bounds become the unit box centred on the origin; returns the mapping used.</summary>
    public Matrix4x4 FitToUnitBox()
    {
        var (min, max) = Bounds();
        var extent = max - min;
        var scale = new Vector3(
            extent.X > 1e-6f ? 1f / extent.X : 1f,
            extent.Y > 1e-6f ? 1f / extent.Y : 1f,
            extent.Z > 1e-6f ? 1f / extent.Z : 1f);
        var centre = (min + max) * 0.5f;
        var fit = Matrix4x4.CreateTranslation(-centre) * Matrix4x4.CreateScale(scale);
        for (var i = 0; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], fit);
        }

        RecomputeFlatNormals();
        return fit;
    }

    /// <summary>Sets every vertex normal to the normal of the (last) triangle it belongs to.</summary>
    public void RecomputeFlatNormals()
    {
        for (var t = 0; t + 2 < Indices.Count; t += 3)
        {
            var a = Indices[t];
            var b = Indices[t + 1];
            var c = Indices[t + 2];
            var n = FaceNormalOf(Positions[a], Positions[b], Positions[c]);
            Normals[a] = n;
            Normals[b] = n;
            Normals[c] = n;
        }
    }

    /// <summary>The unit normal of triangle a-b-c (counter-clockwise seen from its front).</summary>
    public static Vector3 FaceNormalOf(Vector3 a, Vector3 b, Vector3 c)
    {
        var n = Vector3.Cross(b - a, c - a);
        var len = n.Length();
        return len > 1e-12f ? n / len : Vector3.UnitY;
    }
}
