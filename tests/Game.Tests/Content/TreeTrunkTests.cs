using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Tests;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Scenes;

namespace CheckpointRush.Game.Tests.Content;

public class TreeTrunkTests
{
    // The widest the drawn bark reaches at the tree's foot, in metres, for a tree whose box is size.
    private static float DrawnFootRadius(string mesh, Vector3 size)
    {
        var data = MeshLibrary.Build(mesh)!;
        var (min, _) = data.Bounds();
        var radius = 0f;
        foreach (var p in data.Positions)
        {
            if (p.Y < min.Y + 1e-4f)
            {
                radius = MathF.Max(radius, MathF.Max(MathF.Abs(p.X) * size.X, MathF.Abs(p.Z) * size.Z));
            }
        }

        return radius;
    }

    [Theory]
    [InlineData("pine", 2.4f, 6f)]
    [InlineData("pine", 4f, 10f)]
    [InlineData("tree", 3f, 5f)]
    [InlineData("tree", 6f, 8f)]
    [InlineData("tree", 1f, 3f)]
    public void The_builder_stands_up_the_drawn_trunk_and_the_autopilot_keeps_clear_of_that_same_trunk(string kind, float width, float height)
    {
        var size = new Vector3(width, height, width);
        var course = CourseLoader.Parse(CourseFixtures.Straight, "level04.json") with
        {
            Obstacles = [new Obstacle(kind, new Vector3(9, 0, 40), size, 30f)],
        };
        SceneObject? group = null;
        using var host = TestHosts.WithScene(scene =>
        {
            group = scene.Create("Level" + course.Level);
            CourseBuilder.Build(scene, course, group, scene.Create("Spawnpoints"), scene.Create("ParkingPoints"));
        });
        var tree = group!.FindDescendant(kind)!;
        var trunk = tree.GetComponent<CylinderCollider>()!;

        // The collider covers the bark drawn at the foot, and stays within a hand of it where the minimum does not hold.
        var drawn = DrawnFootRadius(kind == "pine" ? MeshNames.PineTree : MeshNames.RoundTree, size);
        Assert.InRange(trunk.Radius, drawn, MathF.Max(drawn * 1.6f, 0.2f));
        Assert.Equal(TreeTrunk.Radius(size), trunk.Radius);

        // A tree turned by any heading keeps the same round trunk: the autopilot's box holds the collider's
        // circle and its own margin, nothing more.
        foreach (var margin in new[] { 0f, 0.5f })
        {
            var box = Autopilot.ObstacleFootprint(course.Obstacles[0], AutopilotTuning.Default with { TrunkMargin = margin });
            var expected = trunk.Radius + margin;
            Assert.Equal(new Vector2(9, 40), box.Centre);
            Assert.True(box.Half.X >= expected - 1e-5f && box.Half.Y >= expected - 1e-5f, $"{box.Half} does not hold a trunk of {trunk.Radius} m and {margin} m of room");
            Assert.True(box.Half.X <= expected * 1.42f && box.Half.Y <= expected * 1.42f, $"{box.Half} is wider than a trunk of {trunk.Radius} m and {margin} m of room");
        }
    }

    [Fact]
    public void Only_trees_are_counted_at_the_trunk()
    {
        var rock = new Obstacle("rock", new Vector3(3, 0, 4), new Vector3(2, 2, 3), 0f);

        Assert.True(TreeTrunk.IsTree("pine") && TreeTrunk.IsTree("tree"));
        Assert.False(TreeTrunk.IsTree("rock"));
        Assert.Equal(new Footprint(new Vector2(3, 4), new Vector2(1, 1.5f)), Autopilot.ObstacleFootprint(rock, AutopilotTuning.Default));
    }
}
