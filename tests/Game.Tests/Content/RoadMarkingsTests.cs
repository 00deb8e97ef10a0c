/*
 * Tests the painted edge lines that RoadMarkings.EdgeLines lays as straight strips along a list of
 * road points. One theory goes from paint to road: Outline samples each strip's long sides, and
 * RoadLine.Project tells how far each sample is from the centre line. The other goes from road to
 * paint: it walks where the lines ought to be and asks Covered whether some strip lies there. Both
 * are needed, since the first would not notice a gap and the second would not notice stray paint.
 * Work is done on the ground plane, with a Vector2's Y standing for the world's Z.
 */
using System.Numerics;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

/// <summary>The edge lines follow the road through its bends, never crossing its tarmac, and leave no gap.</summary>
public class RoadMarkingsTests
{
    private const float Width = 9f;

    /// <summary>
    /// Covers a road without joints, turns to both sides and a sharp one: the hairpin's second
    /// stretch runs 40 across and 69.3 back, a turn of about 150 degrees.
    /// </summary>
    public static TheoryData<string, Vector3[]> Roads() => new()
    {
        { "straight", [new(0, 0, 0), new(0, 0, 100)] },
        { "right angle to the right", [new(0, 0, 0), new(0, 0, 60), new(60, 0, 60)] },
        { "60 degrees to the left", [new(0, 0, 0), new(0, 0, 60), new(-52, 0, 90)] },
        { "hairpin", [new(0, 0, 0), new(0, 0, 80), new(40, 0, 10.7f)] },
        { "an S of gentle bends", [new(0, 0, 0), new(5, 0, 50), new(0, 0, 100), new(8, 0, 150)] },
    };

    /// <summary>
    /// Yields 18 points: nine steps from end to end, on both long sides. The step of 0.125 is exact
    /// in binary, so the loop reaches the far end at 0.5 without rounding past it.
    /// </summary>
    private static IEnumerable<Vector2> Outline(RoadStrip s)
    {
        // Headings are degrees from +Z towards +X, so 90 turns the strip's length to run along +X.
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Heading * (MathF.PI / 180f));
        var along = Vector3.Transform(Vector3.UnitZ, turn);
        var across = Vector3.Transform(Vector3.UnitX, turn);
        for (var t = -0.5f; t <= 0.5f; t += 0.125f)
        {
            foreach (var side in (float[])[-0.5f, 0.5f])
            {
                var p = s.Centre + (along * (t * s.Length)) + (across * (side * RoadMarkings.LineWidth));
                yield return new Vector2(p.X, p.Z);
            }
        }
    }

    /// <summary>
    /// Takes the point into each strip's own axes, u along it and v across it, and compares with
    /// half its length and half its width. The extra centimetre absorbs rounding where strips just
    /// meet. Heights are dropped, so how far the paint lies above the road does not matter.
    /// </summary>
    private static bool Covered(List<RoadStrip> strips, Vector2 p)
    {
        foreach (var s in strips)
        {
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, s.Heading * (MathF.PI / 180f));
            var along = Vector3.Transform(Vector3.UnitZ, turn);
            var d = new Vector3(p.X, 0, p.Y) - (s.Centre with { Y = 0 });
            var u = Vector3.Dot(d, along);
            var v = Vector3.Dot(d, Vector3.Transform(Vector3.UnitX, turn));
            if (MathF.Abs(u) <= (s.Length / 2) + 0.01f && MathF.Abs(v) <= (RoadMarkings.LineWidth / 2) + 0.01f)
            {
                return true;
            }
        }

        return false;
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Every_strip_lies_at_the_edge_of_the_road_none_across_its_tarmac(string name, Vector3[] road)
    {
        var strips = RoadMarkings.EdgeLines(road, Width);

        Assert.NotEmpty(strips);
        // How far the middle of the paint should be from the centre line: half the road's width,
        // less the inset from the edge.
        var line = (Width / 2) - RoadMarkings.EdgeInset;
        foreach (var s in strips)
        {
            foreach (var p in Outline(s))
            {
                // Past the road's two ends the lines run on over the tarmac laid beyond the end points.
                var (distance, at) = RoadLine.Project(road, new Vector3(p.X, 0, p.Y));
                if (at <= 0.01f || at >= RoadLine.Length(road) - 0.01f)
                {
                    continue;
                }

                // Where two strips meet on the inside of a bend, the corner of the paint may reach half a
                // line's width further in; a line across the tarmac would come far nearer the middle.
                Assert.True(distance > line - (1.5f * RoadMarkings.LineWidth), $"{name}: paint {distance:0.00} m from the centre line, on the tarmac");
                Assert.True(distance < line + RoadMarkings.LineWidth, $"{name}: paint {distance:0.00} m from the centre line, off the road");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Roads))]
    public void Both_edge_lines_run_unbroken_from_end_to_end(string name, Vector3[] road)
    {
        var strips = RoadMarkings.EdgeLines(road, Width);
        var line = (Width / 2) - RoadMarkings.EdgeInset;

        // Walk the edge: points at the line's distance from the centre line, on either side of each stretch.
        for (var i = 1; i < road.Length; i++)
        {
            var a = new Vector2(road[i - 1].X, road[i - 1].Z);
            var b = new Vector2(road[i].X, road[i].Z);
            var dir = Vector2.Normalize(b - a);
            // The direction turned a quarter to the right: driving along +Z, (0, 1) gives (1, 0),
            // which is +X.
            var right = new Vector2(dir.Y, -dir.X);
            var length = Vector2.Distance(a, b);
            for (var t = 0f; t <= length; t += 0.5f)
            {
                foreach (var side in (float[])[-1f, 1f])
                {
                    var p = a + (dir * t) + (right * (side * line));
                    var (distance, _) = RoadLine.Project(road, new Vector3(p.X, 0, p.Y));
                    // On the inside of a bend, a point beside one stretch can be closer to the
                    // next, where no line belongs. At the right angle, the point to the right of
                    // the joint lies on the second stretch, 0 m from the centre line, and is
                    // passed over.
                    if (MathF.Abs(distance - line) < 0.01f)
                    {
                        Assert.True(Covered(strips, p), $"{name}: no paint at {p} on stretch {i}");
                    }
                }
            }

            // And round the outside of each joint.
            if (i < road.Length - 1)
            {
                var next = Vector2.Normalize(new Vector2(road[i + 1].X, road[i + 1].Z) - b);
                // Only joints between two stretches have a turn, so the road's first and last
                // points are left out.
                var turn = RoadMarkings.TurnAt(road, i);
                // A positive turn goes right, which puts the outside of the bend on the left.
                var outside = turn > 0 ? -1f : 1f;
                for (var f = 0f; f <= 1f; f += 0.1f)
                {
                    // Swings from this stretch's sideways direction to the next one's. Normalising
                    // keeps each point at the line's distance from the joint, so the points follow
                    // an arc and not the chord across it.
                    var n = Vector2.Normalize(Vector2.Lerp(right, new Vector2(next.Y, -next.X), f)) * outside;
                    // Turns of less than one degree are let through without paint here.
                    Assert.True(Covered(strips, b + (n * line)) || MathF.Abs(turn) < 1f, $"{name}: a gap round the outside of joint {i}");
                }
            }
        }
    }

    [Fact]
    public void The_turn_at_a_joint_is_positive_to_the_right()
    {
        // The headings are 0, 90 and 0 degrees, so the joints turn by +90 and then -90. The index
        // passed to TurnAt is that of the road point where the two stretches meet.
        Vector3[] road = [new(0, 0, 0), new(0, 0, 10), new(10, 0, 10), new(10, 0, 20)];

        Assert.Equal(90f, RoadMarkings.TurnAt(road, 1), 0.01f);
        Assert.Equal(-90f, RoadMarkings.TurnAt(road, 2), 0.01f);
    }
}
