/*
 * Compares what a course file promises for its pickups with what play pays out. For a given level
 * the course is loaded on its own and the play scene is started beside it; pickups are found by
 * tag, counted against the course, then touched through the contact system. The score gained on
 * the vehicle must equal the course's total. A smaller test fixes the value of single pickup
 * kinds.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public class PickupAwardTests
{
    public static TheoryData<int> Levels()
    {
        // One row per shipped level, taken from the content list, so a level added there is tested
        // without a change here.
        var data = new TheoryData<int>();
        for (var level = 1; level <= GameContent.Shipped.Levels.Count; level++)
        {
            data.Add(level);
        }

        return data;
    }

    // The course checker accepts a course by what its pickups are worth; play must award exactly that.
    [Theory]
    [MemberData(nameof(Levels))]
    public void Collecting_every_pickup_of_a_course_awards_what_the_course_advertises(int level)
    {
        var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(level)));
        using var host = PlayHost.Start(level, vehicle: 1);
        var vehicle = host.Hud().Loader!;
        var points = vehicle.GetComponent<GetPoints>()!;

        var pickups = new List<SceneObject>();
        var byTag = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var kind in GameContent.Shipped.Pickups)
        {
            var found = new List<SceneObject>();
            host.Scenes.FindAllWithTag(kind.Tag, found);
            pickups.AddRange(found);
            byTag[kind.Tag] = found.Count;
        }

        // Counts are compared before scoring, overall and then by kind, so a missing or mistagged
        // pickup fails here and not as an unexplained difference in points.
        Assert.Equal(course.Pickups.Count, pickups.Count);
        foreach (var kind in GameContent.Shipped.Pickups)
        {
            Assert.Equal(course.Pickups.Count(p => p.Kind == kind.Kind), byTag[kind.Tag]);
        }

        var before = points.score;
        // Each pickup is touched twice in the frame, as a body resting on another keeps touching it: it
        // still scores once.
        foreach (var pickup in pickups)
        {
            for (var touch = 0; touch < 2; touch++)
            {
                // The content entry decides the contact: pickups that are driven through report a
                // trigger, the others a collision. Sending the wrong one would not test the path
                // that play uses.
                if (GameContent.Shipped.PickupTagged(pickup.Tag)!.DrivenThrough)
                {
                    host.Contacts.Trigger(vehicle, pickup);
                }
                else
                {
                    host.Contacts.Collision(vehicle, pickup);
                }
            }
        }

        host.Frame(GameHost.DefaultFrameSeconds);
        // Measures the gain since before the touches. A football (10) and a box (15), each touched
        // twice, must add 25 and not 50.
        Assert.Equal(course.PickupTotal(GameContent.Shipped.Pickups), points.score - before);
        Assert.Equal(points.score, GetPoints.instance!.score);
    }

    [Theory]
    [InlineData("football", 10)]
    [InlineData("football12", 10)]
    [InlineData("bottle", 20)]
    [InlineData("box", 15)]
    [InlineData("point", 20)]
    [InlineData("Box", 0)] // kinds in course files are lower case; the tag is not a kind
    [InlineData("coin", 0)]
    public void Each_pickup_kind_is_worth_its_value(string kind, int value) =>
        Assert.Equal(value, GameContent.Shipped.PickupOfKind(kind)?.Score ?? 0);
}
