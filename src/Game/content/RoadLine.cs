using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>
/// A road's centre line measured on the ground (X and Z): how long it is, where a point lies relative to it
/// (how far from it and how far along it), and the point and heading at a distance along it. Built once
/// from the road's points; the static forms measure a list of points as it stands.
/// </summary>
public sealed class RoadLine
{
    private readonly Vector3[] _points;
    private readonly Vector2[] _ground;
    private readonly float[] _along;

    /// <summary>The centre line through <paramref name="points"/>, in order.</summary>
    public RoadLine(IReadOnlyList<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        _points = [.. points];
        _ground = new Vector2[_points.Length];
        _along = new float[_points.Length];
        for (var i = 0; i < _points.Length; i++)
        {
            _ground[i] = Flat(_points[i]);
            if (i > 0)
            {
                _along[i] = _along[i - 1] + Vector2.Distance(_ground[i - 1], _ground[i]);
            }
        }
    }

    /// <summary>The centre line through <paramref name="points"/> on the ground.</summary>
    public static RoadLine OnGround(IReadOnlyList<Vector2> points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var road = new Vector3[points.Count];
        for (var i = 0; i < road.Length; i++)
        {
            road[i] = new Vector3(points[i].X, 0, points[i].Y);
        }

        return new RoadLine(road);
    }

    /// <summary>Number of points the line runs through.</summary>
    public int Count => _points.Length;

    /// <summary>Length of the centre line on the ground.</summary>
    public float TotalLength => _along.Length > 0 ? _along[^1] : 0f;

    /// <summary>Point <paramref name="index"/> on the ground.</summary>
    public Vector2 GroundPoint(int index) => _ground[index];

    /// <summary>How far along the line point <paramref name="index"/> is.</summary>
    public float AlongAt(int index) => _along[index];

    /// <summary>
    /// The nearest point of the centre line to <paramref name="point"/>: its distance from the point and
    /// how far along the road it is, from the first road point.
    /// </summary>
    public (float Distance, float Along) Project(Vector2 point) => ProjectUpTo(point, float.PositiveInfinity);

    /// <summary>
    /// The nearest point of the centre line to <paramref name="point"/> among those no further than
    /// <paramref name="maxAlong"/> metres from the first road point: its distance and how far along it is.
    /// </summary>
    public (float Distance, float Along) ProjectUpTo(Vector2 point, float maxAlong)
    {
        var segment = Nearest(point, maxAlong, out var t, out var distanceSquared);
        if (segment < 0)
        {
            return (float.MaxValue, 0f);
        }

        return (MathF.Sqrt(distanceSquared), _along[segment - 1] + (t * (_along[segment] - _along[segment - 1])));
    }

    /// <summary>The nearest point of the centre line to <paramref name="point"/> (at the point's height) and the flat direction the road runs there.</summary>
    public (Vector3 Point, Vector3 Direction) NearestPoint(Vector3 point)
    {
        var segment = Nearest(Flat(point), float.PositiveInfinity, out var t, out _);
        if (segment < 0)
        {
            return (point, Vector3.UnitZ);
        }

        var a = _ground[segment - 1];
        var ab = _ground[segment] - a;
        var q = a + (ab * t);
        var direction = ab.LengthSquared() > 0 ? Vector3.Normalize(new Vector3(ab.X, 0, ab.Y)) : Vector3.UnitZ;
        return (new Vector3(q.X, point.Y, q.Y), direction);
    }

    /// <summary>The point of the centre line on the ground <paramref name="along"/> metres from its first point (clamped to the road).</summary>
    public Vector2 GroundPointAt(float along)
    {
        var segment = Locate(along, out var t);
        return segment < 0 ? (_ground.Length > 0 ? _ground[0] : Vector2.Zero) : Vector2.Lerp(_ground[segment - 1], _ground[segment], t);
    }

    /// <summary>The point of the centre line <paramref name="along"/> metres from its first point (clamped to the road), at the road's height there.</summary>
    public Vector3 PointAt(float along)
    {
        var segment = Locate(along, out var t);
        return segment < 0 ? (_points.Length > 0 ? _points[0] : Vector3.Zero) : Vector3.Lerp(_points[segment - 1], _points[segment], t);
    }

    /// <summary>The heading of the road where it is <paramref name="along"/> metres from its first point.</summary>
    public float HeadingAt(float along)
    {
        var segment = Locate(along, out _);
        return segment < 0 ? 0f : Headings.Of(_points[segment] - _points[segment - 1]);
    }

    /// <summary>Length of the centre line through <paramref name="road"/> on the ground.</summary>
    public static float Length(IReadOnlyList<Vector3> road) => new RoadLine(road).TotalLength;

    // The list forms below measure segment by segment as they go, each share taken over the segment's
    // rounded length squared: a few millionths of a metre from the built line's figures. They stay as they
    // are, since the put-back on the road places a vehicle by them and a replay is played back by running
    // its inputs again: a vehicle put back a hair elsewhere would drift from the poses it recorded.

    /// <inheritdoc cref="Project(Vector2)"/>
    public static (float Distance, float Along) Project(IReadOnlyList<Vector3> road, Vector3 point) =>
        ProjectUpTo(road, point, float.PositiveInfinity);

    /// <inheritdoc cref="ProjectUpTo(Vector2, float)"/>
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

    /// <inheritdoc cref="PointAt(float)"/>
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

    /// <inheritdoc cref="HeadingAt(float)"/>
    public static float HeadingAt(IReadOnlyList<Vector3> road, float along) => new RoadLine(road).HeadingAt(along);

    /// <summary>
    /// The road segment (index of its end point) that comes within <paramref name="clearance"/> of a box
    /// footprint centred on <paramref name="centre"/> with ground extents <paramref name="size"/>, or -1.
    /// </summary>
    public static int SegmentTouching(IReadOnlyList<Vector3> road, Vector3 centre, Vector3 size, float clearance)
    {
        ArgumentNullException.ThrowIfNull(road);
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

    /// <summary>The least distance on the ground from the centre line to a box footprint, sampled every 0.5 m.</summary>
    public static float Gap(IReadOnlyList<Vector3> road, Vector3 centre, Vector3 size)
    {
        ArgumentNullException.ThrowIfNull(road);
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

    // The segment (index of its end point) nearest to p among the stretch no further along than maxAlong,
    // with the share of the way along it and the squared distance; -1 for a line without segments.
    private int Nearest(Vector2 p, float maxAlong, out float t, out float distanceSquared)
    {
        var segment = -1;
        t = 0f;
        distanceSquared = float.MaxValue;
        for (var i = 1; i < _ground.Length && _along[i - 1] <= maxAlong; i++)
        {
            var a = _ground[i - 1];
            var ab = _ground[i] - a;
            var len2 = ab.LengthSquared();
            var share = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            if (len2 > 0 && maxAlong < float.PositiveInfinity)
            {
                share = MathF.Min(share, (maxAlong - _along[i - 1]) / (_along[i] - _along[i - 1]));
            }

            var d = Vector2.DistanceSquared(p, a + (ab * share));
            if (d < distanceSquared)
            {
                distanceSquared = d;
                segment = i;
                t = share;
            }
        }

        return segment;
    }

    // The segment (index of its end point) that holds the point along metres on, clamped to the road, with
    // the share of the way along it; -1 for a line without segments.
    private int Locate(float along, out float t)
    {
        t = 0f;
        if (_ground.Length < 2)
        {
            return -1;
        }

        along = Math.Clamp(along, 0, TotalLength);
        for (var i = 1; i < _ground.Length; i++)
        {
            if (along <= _along[i] || i == _ground.Length - 1)
            {
                var len = _along[i] - _along[i - 1];
                t = Math.Clamp(len > 0 ? (along - _along[i - 1]) / len : 0f, 0f, 1f);
                return i;
            }
        }

        return -1;
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
