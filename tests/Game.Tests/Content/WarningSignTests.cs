/*
 * Checks where WarningSigns.Place puts the sign for a crash volume and which way it turns it. One
 * test holds the signs of the loaded courses to rules relative to volume and road; the other works
 * out the answer on a hand-made straight road.
 */
using System.Numerics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;

namespace CheckpointRush.Game.Tests.Content;

public class WarningSignTests
{
    [Fact]
    public void Every_crash_volume_of_every_course_has_its_sign_outside_it_off_the_asphalt_and_on_the_road_side()
    {
        foreach (var course in CourseLoader.LoadAll(CourseLoader.DefaultFolder))
        {
            foreach (var v in course.CrashVolumes)
            {
                var (at, facing) = WarningSigns.Place(v, course.Road, course.RoadWidth);
                var where = $"level {course.Level} {v.Kind} at {v.Position}";
                // Only X and Z are compared, so height plays no part, and a sign exactly on the
                // volume's edge counts as outside.
                var inside = MathF.Abs(at.X - v.Position.X) < v.Size.X / 2 && MathF.Abs(at.Z - v.Position.Z) < v.Size.Z / 2;
                Assert.False(inside, where + ": the sign stands in the volume");
                Assert.True(RoadLine.Project(course.Road, at).Distance >= (course.RoadWidth / 2) + WarningSigns.Gap, where + ": the sign stands on the asphalt");
                Assert.True(RoadLine.Project(course.Road, at).Distance < RoadLine.Project(course.Road, v.Position).Distance, where + ": the sign is not on the road side");
                Assert.Equal(1f, facing.Length(), 3);
                Assert.Equal(0f, facing.Y);
            }
        }
    }

    [Fact]
    public void A_sign_faces_the_drivers_coming_along_the_road()
    {
        // A straight road north; a pit to its east.
        Vector3[] road = [new(0, 0, 0), new(0, 0, 100)];
        var pit = new CrashVolume("gameover", "pit", new Vector3(10, 0, 50), new Vector3(4, 1, 4));
        var (at, facing) = WarningSigns.Place(pit, road, roadWidth: 6);
        // The pit's near edge is at x = 10 - 2 = 8, and the sign stands one Gap beyond it, level
        // with the pit's centre.
        Assert.Equal(10 - 2 - WarningSigns.Gap, at.X, 3);
        Assert.Equal(50, at.Z, 3);
        Assert.True(facing.Z < -0.5f, $"facing {facing}: drivers come from the south");
        Assert.True(facing.X < 0, $"facing {facing}: turned to the road");
    }
}
