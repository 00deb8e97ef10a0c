using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>Where a point lies relative to a road's centre line, measured on the ground (X and Z).</summary>
public static class RoadLine
{
    /// <summary>Length of the centre line on the ground.</summary>
    public static float Length(IReadOnlyList<Vector3> road)
    {
        var length = 0f;
        for (var i = 1; i < road.Count; i++)
        {
            length += Flat(road[i] - road[i - 1]).Length();
        }

        return length;
    }

    /// <summary>
    /// The nearest point of the centre line to <paramref name="point"/>: its distance from the point and
    /// how far along the road it is, from the first road point.
    /// </summary>
    public static (float Distance, float Along) Project(IReadOnlyList<Vector3> road, Vector3 point) =>
        ProjectUpTo(road, point, float.PositiveInfinity);

    /// <summary>
    /// The road segment (index of its end point) that comes within <paramref name="clearance"/> of a box
    /// footprint centred on <paramref name="centre"/> with ground extents <paramref name="size"/>, or -1.
    /// </summary>
    public static int SegmentTouching(IReadOnlyList<Vector3> road, Vector3 centre, Vector3 size, float clearance)
    {
        var half = new Vector2(size.X / 2, size.Z / 2);
        var c = Flat(centre);
        for (var i = 1; i < road.Count; i++)
        {
            var a = Flat(road[i - 1]);
            var b = Flat(road[i]);
            var len = Vector2.Distance(a, b);
            var steps = Math.Max(1, (int)MathF.Ceiling(len / 0.5f));
            for (var s = 0; s <= steps; s++)
            {
                var q = Vector2.Lerp(a, b, s / (float)steps) - c;
                var outside = Vector2.Max(Vector2.Abs(q) - half, Vector2.Zero);
                if (outside.Length() < clearance)
                {
                    return i;
                }
            }
        }

        return -1;
    }

    /// <summary>
    /// The nearest point of the centre line to <paramref name="point"/> among those no further than
    /// <paramref name="maxAlong"/> metres from the first road point: how far along it is and its distance.
    /// </summary>
    public static (float Distance, float Along) ProjectUpTo(IReadOnlyList<Vector3> road, Vector3 point, float maxAlong)
    {
        var best = float.MaxValue;
        var bestAlong = 0f;
        var start = 0f;
        var p = Flat(point);
        for (var i = 1; i < road.Count && start <= maxAlong; i++)
        {
            var a = Flat(road[i - 1]);
            var ab = Flat(road[i]) - a;
            var len = ab.Length();
            var t = len > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / (len * len), 0f, 1f) : 0f;
            t = len > 0 ? MathF.Min(t, (maxAlong - start) / len) : 0f;
            var d = Vector2.Distance(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = start + (t * len);
            }

            start += len;
        }

        return (best, bestAlong);
    }

    /// <summary>The point of the centre line <paramref name="along"/> metres from its first point (clamped to the road).</summary>
    public static Vector3 PointAt(IReadOnlyList<Vector3> road, float along)
    {
        var start = 0f;
        for (var i = 1; i < road.Count; i++)
        {
            var len = Flat(road[i] - road[i - 1]).Length();
            if (along <= start + len || i == road.Count - 1)
            {
                var t = len > 0 ? Math.Clamp((along - start) / len, 0f, 1f) : 0f;
                return Vector3.Lerp(road[i - 1], road[i], t);
            }

            start += len;
        }

        return road.Count > 0 ? road[0] : Vector3.Zero;
    }

    /// <summary>The least distance on the ground from the centre line to a box footprint, sampled every 0.5 m.</summary>
    public static float Gap(IReadOnlyList<Vector3> road, Vector3 centre, Vector3 size)
    {
        var half = new Vector2(size.X / 2, size.Z / 2);
        var c = Flat(centre);
        var best = float.MaxValue;
        for (var i = 1; i < road.Count; i++)
        {
            var a = Flat(road[i - 1]);
            var b = Flat(road[i]);
            var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(a, b) / 0.5f));
            for (var s = 0; s <= steps; s++)
            {
                var q = Vector2.Lerp(a, b, s / (float)steps) - c;
                best = MathF.Min(best, Vector2.Max(Vector2.Abs(q) - half, Vector2.Zero).Length());
            }
        }

        return best;
    }

    /// <summary>The heading of the road where it is <paramref name="along"/> metres from its first point.</summary>
    public static float HeadingAt(IReadOnlyList<Vector3> road, float along)
    {
        var start = 0f;
        for (var i = 1; i < road.Count; i++)
        {
            var d = road[i] - road[i - 1];
            var len = Flat(d).Length();
            if (along <= start + len || i == road.Count - 1)
            {
                return Headings.Of(d);
            }

            start += len;
        }

        return 0f;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
