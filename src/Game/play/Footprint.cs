using System.Numerics;

namespace CheckpointRush.Game.Play;

/// <summary>A box on the ground, axis-aligned: its centre and half extents (X and Z of the world).</summary>
public readonly record struct Footprint(Vector2 Centre, Vector2 Half)
{
    /// <summary>The same box grown by <paramref name="margin"/> on every side.</summary>
    public Footprint Grown(float margin) => new(Centre, Half + new Vector2(margin));

    /// <summary>The axis-aligned box around a box of <paramref name="size"/> (X, Z) turned by <paramref name="heading"/> degrees.</summary>
    public static Footprint Turned(Vector2 centre, Vector2 size, float heading)
    {
        var (s, c) = MathF.SinCos(heading * (MathF.PI / 180f));
        s = MathF.Abs(s);
        c = MathF.Abs(c);
        return new Footprint(centre, new Vector2((size.X * c) + (size.Y * s), (size.X * s) + (size.Y * c)) / 2);
    }

    /// <summary>Whether <paramref name="p"/> lies inside.</summary>
    public bool Contains(Vector2 p)
    {
        var q = Vector2.Abs(p - Centre);
        return q.X <= Half.X && q.Y <= Half.Y;
    }

    /// <summary>The distance from <paramref name="p"/> to the box; 0 inside it.</summary>
    public float DistanceTo(Vector2 p) => Vector2.Max(Vector2.Abs(p - Centre) - Half, Vector2.Zero).Length();

    /// <summary>The least distance between the segment from <paramref name="a"/> to <paramref name="b"/> and the box; 0 where they meet.</summary>
    public float GapTo(Vector2 a, Vector2 b)
    {
        if (IsHitBy(a, b, out _))
        {
            return 0f;
        }

        // The nearest point of a convex box to a segment: sampled finely enough for metres-long lines.
        var length = Vector2.Distance(a, b);
        var samples = Math.Clamp((int)(length / 1.5f), 2, 24);
        var best = float.MaxValue;
        for (var i = 0; i <= samples; i++)
        {
            best = MathF.Min(best, DistanceTo(Vector2.Lerp(a, b, i / (float)samples)));
        }

        return best;
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the box; <paramref name="along"/> is the distance to where it enters.</summary>
    public bool IsHitBy(Vector2 a, Vector2 b, out float along)
    {
        var d = b - a;
        var min = Centre - Half;
        var max = Centre + Half;
        float t0 = 0, t1 = 1;
        along = 0;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var dd = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-6f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var ta = (lo - o) / dd;
            var tb = (hi - o) / dd;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
            {
                return false;
            }
        }

        along = t0 * d.Length();
        return true;
    }
}
