using System.Collections.Concurrent;
using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>
/// The corners of a course mesh as it is drawn at a given size, for a collider that wraps the drawn shape
/// rather than its box: a rock's mesh is a rough ball that leaves the corners of its box empty.
/// </summary>
public static class DrawnHull
{
    private static readonly ConcurrentDictionary<string, Vector3[]> UnitHulls = new(StringComparer.Ordinal);

    /// <summary>
    /// The distinct vertices of <paramref name="mesh"/> drawn at <paramref name="size"/> about its centre,
    /// each moved <paramref name="grow"/> metres outwards (for a trigger skin just outside the solid).
    /// </summary>
    public static Vector3[] Points(string mesh, Vector3 size, float grow = 0)
    {
        var unit = UnitHulls.GetOrAdd(mesh, Unit);
        var half = size / 2;
        var points = new Vector3[unit.Length];
        for (var i = 0; i < unit.Length; i++)
        {
            var p = unit[i] * size;
            if (grow != 0)
            {
                // Outwards along the normal of the ellipsoid through the point: close to the drawn face's.
                var n = new Vector3(p.X / (half.X * half.X), p.Y / (half.Y * half.Y), p.Z / (half.Z * half.Z));
                if (n.LengthSquared() > 1e-12f)
                {
                    p += Vector3.Normalize(n) * grow;
                }
            }

            points[i] = p;
        }

        return points;
    }

    private static Vector3[] Unit(string mesh)
    {
        var data = MeshLibrary.Build(mesh) ?? throw new ArgumentException($"No mesh is called \"{mesh}\".", nameof(mesh));
        var seen = new HashSet<Vector3>();
        foreach (var p in data.Positions)
        {
            // Shared corners are written once per face; nearby copies differ only by rounding.
            seen.Add(new Vector3(MathF.Round(p.X, 4), MathF.Round(p.Y, 4), MathF.Round(p.Z, 4)));
        }

        return [.. seen];
    }
}
