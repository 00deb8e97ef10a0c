using System.Numerics;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

public class RoadLineTests
{
    // East 100 m, then north 50 m, climbing 5 m on the way north.
    private static readonly Vector3[] Bend = [new(0, 0, 0), new(100, 0, 0), new(100, 5, 50)];

    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (var i = 1; i <= CourseLoader.LoadAll(CourseLoader.DefaultFolder).Count; i++)
        {
            data.Add(i);
        }

        return data;
    }

    [Fact]
    public void Measures_a_bent_road_on_the_ground()
    {
        var line = new RoadLine(Bend);

        Assert.Equal(150f, line.TotalLength, 4);

        // Beside the second leg, 3 m east of it, 20 m up it.
        var (distance, along) = line.Project(new Vector2(103, 20));
        Assert.Equal(3f, distance, 4);
        Assert.Equal(120f, along, 4);

        // No further than 90 m along: the nearest point is the 90 m mark on the first leg.
        var (limited, at) = line.ProjectUpTo(new Vector2(103, 20), 90f);
        Assert.Equal(90f, at, 4);
        Assert.Equal(new Vector2(13, 20).Length(), limited, 3);

        Assert.Equal(new Vector2(100, 20), line.GroundPointAt(120f));
        Assert.Equal(new Vector3(100, 2, 20), line.PointAt(120f));
        Assert.Equal(Bend[0], line.PointAt(-5f));
        Assert.Equal(Bend[^1], line.PointAt(500f));
        Assert.Equal(90f, line.HeadingAt(50f), 3);
        Assert.Equal(0f, line.HeadingAt(120f), 3);

        // The nearest point keeps the height asked about and says which way the road runs there.
        var (point, direction) = line.NearestPoint(new Vector3(40, 7, -4));
        Assert.Equal(new Vector3(40, 7, 0), point);
        Assert.Equal(Vector3.UnitX, direction);
    }

    [Fact]
    public void A_road_of_one_point_or_with_a_repeated_point_measures_without_failing()
    {
        var single = new RoadLine([new Vector3(4, 1, 2)]);
        Assert.Equal(0f, single.TotalLength);
        Assert.Equal(float.MaxValue, single.Project(Vector2.Zero).Distance);
        Assert.Equal(new Vector3(4, 1, 2), single.PointAt(10f));
        Assert.Equal(0f, single.HeadingAt(10f));

        var repeated = new RoadLine([new Vector3(0, 0, 0), new Vector3(0, 0, 10), new Vector3(0, 0, 10), new Vector3(0, 0, 20)]);
        Assert.Equal(20f, repeated.TotalLength);
        Assert.Equal((1f, 15f), repeated.Project(new Vector2(1, 15)));
        Assert.Equal(new Vector2(0, 10), repeated.GroundPointAt(10f));
        var (_, direction) = repeated.NearestPoint(new Vector3(0, 0, 10));
        Assert.Equal(Vector3.UnitZ, direction);
    }

    // The put-back measures each course's road through the list forms, everything else through the built
    // line: on every shipped road the two agree to well under a millimetre.
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_list_forms_agree_with_the_built_line_on_every_course(int level)
    {
        var road = CourseLoader.LoadAll(CourseLoader.DefaultFolder)[level - 1].Road;
        var line = new RoadLine(road);
        Assert.Equal(line.TotalLength, RoadLine.Length(road));
        for (var along = -10f; along <= line.TotalLength + 10f; along += 7.3f)
        {
            var onRoad = line.PointAt(along);
            Assert.True(Vector3.Distance(onRoad, RoadLine.PointAt(road, along)) < 1e-3f, $"level {level}: the point {along} m along");
            Assert.Equal(line.HeadingAt(along), RoadLine.HeadingAt(road, along));

            // Off to the side of the road, where a vehicle might be put back from.
            var beside = onRoad + new Vector3(3.1f, 0, -2.7f);
            var built = line.Project(new Vector2(beside.X, beside.Z));
            var listed = RoadLine.Project(road, beside);
            Assert.True(MathF.Abs(built.Distance - listed.Distance) < 1e-3f && MathF.Abs(built.Along - listed.Along) < 1e-3f, $"level {level}: {built} against {listed}");
            var upTo = RoadLine.ProjectUpTo(road, beside, along);
            var builtUpTo = line.ProjectUpTo(new Vector2(beside.X, beside.Z), along);
            Assert.True(MathF.Abs(builtUpTo.Along - upTo.Along) < 1e-3f, $"level {level}: up to {along} m, {builtUpTo} against {upTo}");
        }
    }
}
