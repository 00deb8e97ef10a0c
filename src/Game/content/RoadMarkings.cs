using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>One straight strip of paint on the road: its middle on the ground, the way it runs and its length.</summary>
public readonly record struct RoadStrip(Vector3 Centre, float Heading, float Length);

/// <summary>
/// The edge lines of a road laid as strips that follow its centre line through the bends: on the outside
/// of a bend the line goes round the joint in short chords (the tarmac there is rounded to match), on the
/// inside the two lines stop where they meet, so no line ever crosses the tarmac of the next stretch.
/// </summary>
public static class RoadMarkings
{
    /// <summary>How far in from the edge of the tarmac the middle of an edge line runs, in metres.</summary>
    public const float EdgeInset = 0.45f;

    /// <summary>Width of the painted lines, in metres.</summary>
    public const float LineWidth = 0.22f;

    // The outside of a bend is drawn in chords of at most this many degrees.
    private const float ArcStep = 12f;

    // Joints that turn by less than this are drawn straight through.
    private const float Straight = 0.5f;

    /// <summary>
    /// The strips of both edge lines of <paramref name="road"/>, <paramref name="width"/> wide. Each strip
    /// is a little longer than the line between its ends (by half the line's width times the tangent of
    /// half the turn at either end), so neighbouring strips close at the corner without a notch.
    /// </summary>
    public static List<RoadStrip> EdgeLines(IReadOnlyList<Vector3> road, float width)
    {
        ArgumentNullException.ThrowIfNull(road);
        var strips = new List<RoadStrip>();
        var points = Distinct(road);
        if (points.Count < 2)
        {
            return strips;
        }

        var offset = (width / 2) - EdgeInset;
        foreach (var side in (ReadOnlySpan<float>)[1f, -1f])
        {
            for (var i = 1; i < points.Count; i++)
            {
                var a = points[i - 1];
                var b = points[i];
                var dir = Flat(b - a);
                var length = dir.Length();
                dir /= length;
                var across = Right(dir) * side;

                // At the road's own ends the line runs on over the tarmac laid past the end point.
                var (startTrim, startGrow) = i == 1 ? (-offset, 0f) : End(Dir(points, i - 1), dir, across, offset);
                var (endTrim, endGrow) = i == points.Count - 1 ? (-offset, 0f) : End(dir, Dir(points, i + 1), across, offset);
                var from = startTrim - startGrow;
                var to = length - endTrim + endGrow;
                if (to - from > 0.01f)
                {
                    var mid = Flat(a) + (dir * ((from + to) / 2)) + (across * offset);
                    strips.Add(new RoadStrip(new Vector3(mid.X, a.Y, mid.Y), Headings.Of(new Vector3(dir.X, 0, dir.Y)), to - from));
                }

                if (i < points.Count - 1)
                {
                    Corner(strips, b, dir, Dir(points, i + 1), across, offset, side);
                }
            }
        }

        return strips;
    }

    /// <summary>The turn at each joint of <paramref name="road"/> (its interior points), in degrees, positive to the right.</summary>
    public static float TurnAt(IReadOnlyList<Vector3> road, int joint)
    {
        ArgumentNullException.ThrowIfNull(road);
        var incoming = Flat(road[joint] - road[joint - 1]);
        var outgoing = Flat(road[joint + 1] - road[joint]);
        var cross = (incoming.X * outgoing.Y) - (incoming.Y * outgoing.X);
        return -MathF.Atan2(cross, Vector2.Dot(incoming, outgoing)) * (180f / MathF.PI);
    }

    // How much of a stretch's line is cut back at a joint on the given side, and how far it then reaches
    // on so that it closes against its neighbour (on a bend sharper than a right angle, no further than
    // a right angle's: the tip of the paint would reach onto the next stretch's tarmac). On the inside of the bend the line stops where it meets
    // the next stretch's line; on the outside it runs to the joint, where the arc's first chord takes over.
    private static (float Trim, float Grow) End(Vector2 incoming, Vector2 outgoing, Vector2 across, float offset)
    {
        var half = HalfTurn(incoming, outgoing);
        if (half < Straight * (MathF.PI / 360f))
        {
            return (0f, 0f);
        }

        return Inside(incoming, outgoing, across)
            ? (offset * MathF.Tan(half), LineWidth / 2 * MathF.Tan(MathF.Min(half, MathF.PI / 4f)))
            : (0f, LineWidth / 2 * MathF.Tan(ArcStep / 2 * (MathF.PI / 180f)));
    }

    // The bend turns towards the side whose line is on its inside. One of the two products is zero: the
    // side is square to one of the stretches.
    private static bool Inside(Vector2 incoming, Vector2 outgoing, Vector2 across) =>
        Vector2.Dot(outgoing, across) > 1e-4f || Vector2.Dot(incoming, across) < -1e-4f;

    private static void Corner(List<RoadStrip> strips, Vector3 joint, Vector2 incoming, Vector2 outgoing, Vector2 across, float offset, float side)
    {
        var half = HalfTurn(incoming, outgoing);
        if (half < Straight * (MathF.PI / 360f) || Inside(incoming, outgoing, across))
        {
            return;
        }

        // Round the outside of the joint from the incoming line's end to the outgoing line's start.
        var from = across;
        var to = Right(outgoing) * side;
        var turn = 2 * half;
        var steps = Math.Max(1, (int)MathF.Ceiling(turn * (180f / MathF.PI) / ArcStep));
        var step = turn / steps;
        var sign = MathF.Sign((from.X * to.Y) - (from.Y * to.X));
        var centre = Flat(joint);
        var chord = 2 * offset * MathF.Sin(step / 2);
        var grow = LineWidth * MathF.Tan(step / 2);
        for (var s = 0; s < steps; s++)
        {
            var p = centre + (Rotate(from, sign * step * s) * offset);
            var q = centre + (Rotate(from, sign * step * (s + 1)) * offset);
            var mid = (p + q) / 2;
            var along = q - p;
            strips.Add(new RoadStrip(new Vector3(mid.X, joint.Y, mid.Y), Headings.Of(new Vector3(along.X, 0, along.Y)), chord + grow));
        }
    }

    private static float HalfTurn(Vector2 incoming, Vector2 outgoing) =>
        MathF.Acos(Math.Clamp(Vector2.Dot(incoming, outgoing), -1f, 1f)) / 2;

    private static Vector2 Rotate(Vector2 v, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        return new Vector2((v.X * cos) - (v.Y * sin), (v.X * sin) + (v.Y * cos));
    }

    // The unit direction of the stretch that ends at point i.
    private static Vector2 Dir(List<Vector3> points, int i) => Vector2.Normalize(Flat(points[i] - points[i - 1]));

    // The right-hand side of a heading on the ground, as the game's rotations have it (+Z forward, +X right).
    private static Vector2 Right(Vector2 dir) => new(dir.Y, -dir.X);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    private static List<Vector3> Distinct(IReadOnlyList<Vector3> road)
    {
        var points = new List<Vector3>(road.Count);
        foreach (var p in road)
        {
            if (points.Count == 0 || Flat(p - points[^1]).Length() > 0.01f)
            {
                points.Add(p);
            }
        }

        return points;
    }
}
