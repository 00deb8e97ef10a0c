using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Builds a <see cref="MeshData"/> out of low-poly parts (boxes, prisms, cones, beams, rings, spheres).
/// Parts are placed through a stack of transforms, so a group of parts can be moved or turned together.
/// </summary>
public sealed class MeshBuilder
{
    private readonly Stack<Matrix4x4> _stack = new();
    private Matrix4x4 _current = Matrix4x4.Identity;

    /// <summary>The mesh being built.</summary>
    public MeshData Mesh { get; } = new();

    /// <summary>Places the following parts through <paramref name="local"/>, inside the current transform, until <see cref="Pop"/>.</summary>
    public void Push(Matrix4x4 local)
    {
        _stack.Push(_current);
        _current = local * _current;
    }

    /// <summary>Returns to the transform before the last push.</summary>
    public void Pop() => _current = _stack.Pop();

    /// <summary>Pushes a move to <paramref name="at"/> turned by <paramref name="yaw"/>, <paramref name="pitch"/>, <paramref name="roll"/> (radians).</summary>
    public void Push(Vector3 at, float yaw = 0f, float pitch = 0f, float roll = 0f) =>
        Push(Matrix4x4.CreateFromYawPitchRoll(yaw, pitch, roll) * Matrix4x4.CreateTranslation(at));

    /// <summary>One triangle, counter-clockwise seen from its front.</summary>
    public void Tri(Vector3 a, Vector3 b, Vector3 c, Rgba color)
    {
        var i = Begin(3);
        a = Vector3.Transform(a, _current);
        b = Vector3.Transform(b, _current);
        c = Vector3.Transform(c, _current);
        var n = MeshData.FaceNormalOf(a, b, c);
        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Mesh.Indices.Add(i);
        Mesh.Indices.Add((ushort)(i + 1));
        Mesh.Indices.Add((ushort)(i + 2));
    }

    /// <summary>A flat quad a-b-c-d, counter-clockwise seen from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rgba color)
    {
        var i = Begin(4);
        a = Vector3.Transform(a, _current);
        b = Vector3.Transform(b, _current);
        c = Vector3.Transform(c, _current);
        d = Vector3.Transform(d, _current);
        var n = MeshData.FaceNormalOf(a, b, c);
        if (n == Vector3.UnitY && Vector3.Cross(c - a, d - a).LengthSquared() > 1e-12f)
        {
            n = MeshData.FaceNormalOf(a, c, d);
        }

        Add(a, n, color);
        Add(b, n, color);
        Add(c, n, color);
        Add(d, n, color);
        ReadOnlySpan<int> corners = [0, 1, 2, 0, 2, 3];
        foreach (var k in corners)
        {
            Mesh.Indices.Add((ushort)(i + k));
        }
    }

    /// <summary>An axis-aligned box (in the current transform) of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public void Box(Vector3 centre, Vector3 size, Rgba color) => Box(centre, size, color, color);

    /// <summary>A box whose top face has its own colour.</summary>
    public void Box(Vector3 centre, Vector3 size, Rgba color, Rgba top)
    {
        var h = size * 0.5f;
        var p000 = centre + new Vector3(-h.X, -h.Y, -h.Z);
        var p100 = centre + new Vector3(h.X, -h.Y, -h.Z);
        var p010 = centre + new Vector3(-h.X, h.Y, -h.Z);
        var p110 = centre + new Vector3(h.X, h.Y, -h.Z);
        var p001 = centre + new Vector3(-h.X, -h.Y, h.Z);
        var p101 = centre + new Vector3(h.X, -h.Y, h.Z);
        var p011 = centre + new Vector3(-h.X, h.Y, h.Z);
        var p111 = centre + new Vector3(h.X, h.Y, h.Z);
        Quad(p001, p101, p111, p011, color); // +Z
        Quad(p100, p000, p010, p110, color); // -Z
        Quad(p101, p100, p110, p111, color); // +X
        Quad(p000, p001, p011, p010, color); // -X
        Quad(p011, p111, p110, p010, top);   // +Y
        Quad(p000, p100, p101, p001, color); // -Y
    }

    /// <summary>
    /// A prism or truncated cone standing on <paramref name="baseCentre"/> along +Y: <paramref name="sides"/>
    /// faces, radius <paramref name="bottom"/> below and <paramref name="top"/> above (0 for a point).
    /// </summary>
    public void Frustum(Vector3 baseCentre, float bottom, float top, float height, int sides, Rgba color, Rgba? cap = null, float turn = 0f)
    {
        var capColor = cap ?? color;
        var up = baseCentre + new Vector3(0f, height, 0f);
        for (var s = 0; s < sides; s++)
        {
            var a0 = turn + (MathF.Tau * s / sides);
            var a1 = turn + (MathF.Tau * (s + 1) / sides);
            var d0 = new Vector3(MathF.Sin(a0), 0f, MathF.Cos(a0));
            var d1 = new Vector3(MathF.Sin(a1), 0f, MathF.Cos(a1));
            var b0 = baseCentre + (d0 * bottom);
            var b1 = baseCentre + (d1 * bottom);
            var t0 = up + (d0 * top);
            var t1 = up + (d1 * top);
            if (top > 0f)
            {
                Quad(b0, b1, t1, t0, color);
                Tri(up, t0, t1, capColor);
            }
            else
            {
                Tri(b0, b1, up, color);
            }

            if (bottom > 0f)
            {
                Tri(baseCentre, b1, b0, capColor);
            }
        }
    }

    /// <summary>A prism between two points with a square cross-section of <paramref name="thickness"/>.</summary>
    public void Beam(Vector3 from, Vector3 to, float thickness, Rgba color)
    {
        var dir = to - from;
        var length = dir.Length();
        if (length < 1e-6f)
        {
            return;
        }

        var f = dir / length;
        var refUp = MathF.Abs(f.Y) > 0.95f ? Vector3.UnitX : Vector3.UnitY;
        var r = Vector3.Normalize(Vector3.Cross(refUp, f));
        var u = Vector3.Cross(f, r);
        var basis = new Matrix4x4(
            r.X, r.Y, r.Z, 0f,
            u.X, u.Y, u.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        Push(basis * Matrix4x4.CreateTranslation((from + to) * 0.5f));
        Box(Vector3.Zero, new Vector3(thickness, thickness, length), color);
        Pop();
    }

    /// <summary>A ring in the XY plane around <paramref name="centre"/> (its axis is Z), with a square tube.</summary>
    public void Ring(Vector3 centre, float radius, float tube, float depth, int segments, Rgba color, float startAngle = 0f, float sweep = MathF.Tau)
    {
        var inner = radius - (tube * 0.5f);
        var outer = radius + (tube * 0.5f);
        var hz = depth * 0.5f;
        var closed = sweep >= MathF.Tau - 1e-4f;
        for (var s = 0; s < segments; s++)
        {
            var a0 = startAngle + (sweep * s / segments);
            var a1 = startAngle + (sweep * (s + 1) / segments);
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0f);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0f);
            var o0f = centre + (d0 * outer) + new Vector3(0, 0, hz);
            var o1f = centre + (d1 * outer) + new Vector3(0, 0, hz);
            var i0f = centre + (d0 * inner) + new Vector3(0, 0, hz);
            var i1f = centre + (d1 * inner) + new Vector3(0, 0, hz);
            var o0b = o0f - new Vector3(0, 0, depth);
            var o1b = o1f - new Vector3(0, 0, depth);
            var i0b = i0f - new Vector3(0, 0, depth);
            var i1b = i1f - new Vector3(0, 0, depth);
            Quad(i0f, o0f, o1f, i1f, color);  // front (+Z)
            Quad(o0b, i0b, i1b, o1b, color);  // back
            Quad(o0f, o0b, o1b, o1f, color);  // outside
            Quad(i0b, i0f, i1f, i1b, color);  // inside
            if (!closed && s == 0)
            {
                Quad(i0b, o0b, o0f, i0f, color);
            }

            if (!closed && s == segments - 1)
            {
                Quad(o1b, i1b, i1f, o1f, color);
            }
        }
    }

    /// <summary>
    /// A geodesic sphere: an icosahedron whose faces are cut into <paramref name="frequency"/>² triangles.
    /// Triangles at the twelve corners of the icosahedron get <paramref name="cornerColor"/> (the patches
    /// of a ball); <paramref name="roughness"/> pushes points in and out by a fixed pattern (a boulder).
    /// </summary>
    public void Sphere(Vector3 centre, float radius, int frequency, Rgba color, Rgba? cornerColor = null, float roughness = 0f)
    {
        var corner = cornerColor ?? color;
        var t = (1f + MathF.Sqrt(5f)) / 2f;
        ReadOnlySpan<Vector3> v =
        [
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        ];
        ReadOnlySpan<int> f =
        [
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11,
            1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9,
            4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        ];
        var n = Math.Max(1, frequency);
        for (var k = 0; k < f.Length; k += 3)
        {
            var a = v[f[k]];
            var b = v[f[k + 1]];
            var c = v[f[k + 2]];
            for (var i = 0; i < n; i++)
            {
                for (var j = 0; i + j < n; j++)
                {
                    var isCorner = (i == 0 && j == 0) || (i == n - 1 && j == 0) || (i == 0 && j == n - 1);
                    Tri(
                        Point(a, b, c, i, j, n, centre, radius, roughness),
                        Point(a, b, c, i + 1, j, n, centre, radius, roughness),
                        Point(a, b, c, i, j + 1, n, centre, radius, roughness),
                        isCorner && n > 1 ? corner : color);
                    if (i + j + 2 <= n)
                    {
                        Tri(
                            Point(a, b, c, i + 1, j, n, centre, radius, roughness),
                            Point(a, b, c, i + 1, j + 1, n, centre, radius, roughness),
                            Point(a, b, c, i, j + 1, n, centre, radius, roughness),
                            color);
                    }
                }
            }
        }
    }

    /// <summary>A quad that faces <paramref name="facing"/> whichever way its corners run.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 facing, Rgba color)
    {
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), facing) < 0f)
        {
            Quad(d, c, b, a, color);
        }
        else
        {
            Quad(a, b, c, d, color);
        }
    }

    /// <summary>
    /// A convex polygon given in the XZ plane, extruded from height <paramref name="y0"/> to <paramref name="y1"/>.
    /// The corners may run either way round. <paramref name="edges"/> colours each side face (by the edge
    /// from corner i to i+1) where given.
    /// </summary>
    public void Prism(ReadOnlySpan<Vector2> polygon, float y0, float y1, Rgba side, Rgba top, Rgba bottom, ReadOnlySpan<Rgba> edges = default)
    {
        var area = 0f;
        var centroid = Vector2.Zero;
        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            area += (p.X * q.Y) - (q.X * p.Y);
            centroid += p;
        }

        centroid /= polygon.Length;

        // Seen from above (+Y) with X right, +Z points down the page, so a positive area here runs clockwise.
        var flip = area > 0f;
        for (var i = 1; i + 1 < polygon.Length; i++)
        {
            var a = polygon[0];
            var b = polygon[flip ? i + 1 : i];
            var c = polygon[flip ? i : i + 1];
            Tri(new(a.X, y1, a.Y), new(b.X, y1, b.Y), new(c.X, y1, c.Y), top);
            Tri(new(a.X, y0, a.Y), new(c.X, y0, c.Y), new(b.X, y0, b.Y), bottom);
        }

        for (var i = 0; i < polygon.Length; i++)
        {
            var p = polygon[i];
            var q = polygon[(i + 1) % polygon.Length];
            var mid = (p + q) * 0.5f;
            var outward = new Vector3(mid.X - centroid.X, 0f, mid.Y - centroid.Y);
            var color = i < edges.Length ? edges[i] : side;
            QuadFacing(new(p.X, y0, p.Y), new(q.X, y0, q.Y), new(q.X, y1, q.Y), new(p.X, y1, p.Y), outward, color);
        }
    }

    /// <summary>
    /// A convex side profile given in the ZY plane (Z forward, Y up), extruded across from
    /// <paramref name="x0"/> to <paramref name="x1"/>: the usual way to make a car body or a wedge.
    /// </summary>
    public void Extrude(ReadOnlySpan<Vector2> profile, float x0, float x1, Rgba color, Rgba? sides = null, ReadOnlySpan<Rgba> edges = default)
    {
        // Local X becomes world Z, local Y world X, local Z world Y: a rotation, so faces keep their winding.
        Push(new Matrix4x4(
            0f, 0f, 1f, 0f,
            1f, 0f, 0f, 0f,
            0f, 1f, 0f, 0f,
            0f, 0f, 0f, 1f));
        var caps = sides ?? color;
        Prism(profile, x0, x1, color, caps, caps, edges);
        Pop();
    }

    private static Vector3 Point(Vector3 a, Vector3 b, Vector3 c, int i, int j, int n, Vector3 centre, float radius, float roughness)
    {
        var p = Vector3.Normalize(a + ((b - a) * i / n) + ((c - a) * j / n));
        if (roughness > 0f)
        {
            // A fixed pattern of the direction, so a point shared by neighbouring faces moves the same way.
            var h = MathF.Sin((p.X * 12.9898f) + (p.Y * 78.233f) + (p.Z * 37.719f)) * 43758.547f;
            h -= MathF.Floor(h);
            p *= 1f + (roughness * ((h * 2f) - 1f));
        }

        return centre + (p * radius);
    }

    private ushort Begin(int count)
    {
        if (Mesh.Positions.Count + count > ushort.MaxValue)
        {
            throw new InvalidOperationException("A mesh holds at most 65535 vertices.");
        }

        return (ushort)Mesh.Positions.Count;
    }

    private void Add(Vector3 p, Vector3 n, Rgba color)
    {
        Mesh.Positions.Add(p);
        Mesh.Normals.Add(n);
        Mesh.Colors.Add(color);
    }
}
