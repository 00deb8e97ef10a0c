/*
 * Builds courses with CourseBuilder inside a test host and checks the resulting scene objects,
 * their physics and their drawn sizes. Most tests go through BuildCourse, which hides the level
 * group before building, as the game does, so a test must call Show on the group before its
 * triggers and bodies take part in frames. The tests then either inspect the built objects
 * directly or run frames and watch a moving body. Each host is held in a using declaration,
 * because BuildCourse hands its ownership to the caller.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Tests;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Props;
using CheckpointRush.Game.Scenes;

namespace CheckpointRush.Game.Tests.Content;

public class CourseBuilderTests
{
    /// <summary>
    /// Keeps the host together with the parent objects made inside the scene callback, so a test
    /// can check what was attached where and dispose the host at its end.
    /// </summary>
    private sealed class Built
    {
        public required GameHost Host { get; init; }
        public required BuiltCourse Course { get; init; }
        public required SceneObject Group { get; init; }
        public required SceneObject Spawns { get; init; }
        public required SceneObject Parkings { get; init; }
    }

    /// <summary>
    /// The callback has no way to return its objects, so they leave through captured locals; the
    /// null-forgiving marks rely on WithScene having run the callback before it returns. The
    /// optional step runs after the build, so it can add bodies to a finished but still hidden
    /// course.
    /// </summary>
    private static Built BuildCourse(CourseData course, Action<Scene>? more = null)
    {
        BuiltCourse? built = null;
        SceneObject? group = null, spawns = null, parkings = null;
        var host = TestHosts.WithScene(scene =>
        {
            group = scene.Create("Level" + course.Level);
            group.Hide();
            spawns = scene.Create("Spawnpoints");
            parkings = scene.Create("ParkingPoints");
            built = CourseBuilder.Build(scene, course, group, spawns, parkings);
            more?.Invoke(scene);
        });
        return new Built { Host = host, Course = built!, Group = group!, Spawns = spawns!, Parkings = parkings! };
    }

    /// <summary>
    /// Positions pass through float transforms, so they are compared by distance, with a millimetre
    /// of tolerance.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, found {actual}");

    [Fact]
    public void A_course_starts_with_its_first_checkpoint_shown_and_the_end_point_hidden_under_the_level_group()
    {
        var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, "level05.json"));
        var b = BuildCourse(course);
        using var run = b.Host;
        var built = b.Course;

        Assert.Equal(course.Checkpoints.Count, built.Checkpoints.Count);
        for (var i = 0; i < built.Checkpoints.Count; i++)
        {
            var checkpoint = built.Checkpoints[i];
            Assert.Equal("CheckPoint", checkpoint.Tag);
            AssertNear(course.Checkpoints[i].Position, checkpoint.Position);
            // IsShown is the object's own flag, not its visibility through its parents: the first
            // checkpoint reads true here although the level group above it is still hidden.
            Assert.Equal(i == 0, checkpoint.IsShown);
            Assert.True(checkpoint.GetComponent<BoxCollider>() is { IsTrigger: true, Size.Z: >= 1f }, "a checkpoint is a trigger deeper than a frame's travel");
        }

        Assert.Equal("EndPoint", built.EndPoint.Tag);
        Assert.Same(b.Group, built.EndPoint.Parent);
        Assert.False(built.EndPoint.IsShown);

        Assert.Same(b.Spawns, built.SpawnPoint.Parent);
        Assert.True(built.SpawnPoint.ChildCount > 0);
        AssertNear(course.Spawn.Position, built.SpawnPoint.GetChild(0).Position);
        // Heading turns the +Z axis, so a course with heading 0 must give a spawn point that faces
        // along +Z.
        AssertNear(Vector3.Transform(Vector3.UnitZ, course.Spawn.Rotation), built.SpawnPoint.Forward);
        Assert.Same(b.Parkings, built.ParkingMarker.Parent);

        // Nothing on the course is live until the head-up display shows the level group.
        Assert.Null(run.Scenes.FindWithTag("CheckPoint"));
        b.Group.Show();
        Assert.Same(built.Checkpoints[0], run.Scenes.FindWithTag("CheckPoint"));
        // Showing the group does not reveal the end point, whose own flag is still off.
        Assert.Null(run.Scenes.FindWithTag("EndPoint"));
    }

    /// <summary>
    /// All courses share one scene and one pair of spawn and parking parents here, which is why
    /// this test does not use BuildCourse.
    /// </summary>
    [Fact]
    public void Every_shipped_course_builds_and_comes_alive()
    {
        var courses = CourseLoader.LoadAll(CourseLoader.DefaultFolder);
        var groups = new List<SceneObject>();
        using var host = TestHosts.WithScene(scene =>
        {
            var spawns = scene.Create("Spawnpoints");
            var parkings = scene.Create("ParkingPoints");
            foreach (var course in courses)
            {
                var group = scene.Create("Level" + course.Level);
                group.Hide();
                groups.Add(group);
                CourseBuilder.Build(scene, course, group, spawns, parkings);
            }

            // Each build must add exactly one child to each shared parent, whatever the course
            // holds.
            Assert.Equal(courses.Count, spawns.ChildCount);
            Assert.Equal(courses.Count, parkings.ChildCount);
        });

        // One level at a time, as in play: its colliders join the physics world without a fault.
        foreach (var group in groups)
        {
            group.Show();
            host.RunFrames(2);
            Assert.False(host.Log.Contains("Physics:"), group.Name + " logged a physics fault");
            group.Hide();
        }
    }

    [Fact]
    public void Driving_the_fixture_road_turns_bottles_into_bodies_and_meets_the_marker_volume_then_the_first_checkpoint()
    {
        var course = CourseLoader.Parse(CourseFixtures.Straight, "level04.json");
        var journal = new List<string>();
        RigidBody? probeBody = null;
        var b = BuildCourse(course, scene =>
        {
            // A stand-in for the player's vehicle, flying low along the road above the pickups.
            var probe = scene.Create("Probe");
            probe.Tag = "Player";
            probe.Position = new Vector3(0, 3, 2);
            probe.Add(new SphereCollider { Radius = 0.5f });
            // Without gravity or damping the probe keeps its 3 m height and its speed, and without
            // sleep it still responds after standing idle for the first frames.
            probeBody = probe.Add(new RigidBody { UseGravity = false, CanSleep = false, LinearDamping = 0 });
            probe.Add(new Recorder("probe", journal));
        });
        using var host = b.Host;
        b.Group.Show();
        host.RunFrames(2);

        // The probe is still at z 2 and the bottle volume spans z 77 to 83, so the bottle has its
        // body before anything has come near it.
        var bottle = host.Scenes.FindWithTag("bottle")!;
        Assert.Equal(bottlle.BottleMass, bottle.GetComponent<RigidBody>()?.Mass);
        Assert.False(bottle.GetComponent<RigidBody>()!.IsKinematic);

        var marker = host.Scenes.Current.Find("CheckpointMarker")!;
        var volume = host.Scenes.Current.Find("MarkerVolume")!;
        Assert.False(marker.IsShown);

        // From z 2 to the first checkpoint at z 60 is 58 m, about 2.3 s at 25 m/s, and the marker
        // volume at z 30 lies on the way. By the time the checkpoint is journaled, the volume must
        // have shown the marker and hidden itself.
        probeBody!.Velocity = new Vector3(0, 0, 25);
        Assert.True(host.RunUntil(() => journal.Contains("probe:Trigger(Checkpoint1)"), maxFrames: 240));
        Assert.True(marker.IsShown);
        Assert.False(volume.IsShown);
        Assert.DoesNotContain("probe:Trigger(EndPoint)", journal);
    }

    [Fact]
    public void A_ramp_lifts_what_rolls_up_it_from_its_low_end()
    {
        var course = CourseLoader.Parse(CourseFixtures.Straight, "level04.json");
        RigidBody? ballBody = null;
        var b = BuildCourse(course, scene =>
        {
            // The floor's top is at y 0 (centre -0.5, height 1), so a ball of radius 0.5 placed at
            // y 0.5 starts resting on it. The ramp is centred at z 150 and 6 m long, so its near
            // end is at z 147, 9 m ahead of the ball.
            var floor = scene.Create("Floor");
            floor.Position = new Vector3(0, -0.5f, 150);
            floor.Add(new BoxCollider { Size = new Vector3(40, 1, 60) });
            var ball = scene.Create("Ball");
            ball.Position = new Vector3(0, 0.5f, 138);
            ball.Add(new SphereCollider { Radius = 0.5f });
            ballBody = ball.Add(new RigidBody { CanSleep = false });
        });
        using var host = b.Host;
        b.Group.Show();
        host.RunFrames(2);
        ballBody!.Velocity = new Vector3(0, 0, 12);
        // The peak is tracked over the whole run because the ball may have come down again by the
        // last frame.
        var highest = 0f;
        for (var i = 0; i < 90; i++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
            highest = MathF.Max(highest, ballBody.SceneObject.Position.Y);
        }

        // The ramp is 1.2 m high; a ball stopped by a wall at the near end would stay at 0.5 m.
        Assert.True(highest > 1f, $"the ball rose to {highest} m only");
    }

    /// <summary>
    /// Compares the drawn sections with the collider in two ways: their joint bounds must match the
    /// box, and their volumes must add up to it. Bounds alone would miss a hole: a 6 m wall in
    /// three 2 m sections that lost its middle one keeps its bounds but only two thirds of its
    /// volume.
    /// </summary>
    [Fact]
    public void A_wall_is_drawn_in_stone_sections_that_fill_exactly_the_box_that_stops_the_vehicle()
    {
        for (var level = 1; level <= GameContent.Shipped.Levels.Count; level++)
        {
            var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(level)));
            var b = BuildCourse(course);
            using var run = b.Host;
            var hazards = b.Group.FindDescendant("Hazards")!;
            for (var h = 0; h < hazards.ChildCount; h++)
            {
                var wall = hazards.GetChild(h);
                if (wall.Name != "wall")
                {
                    continue;
                }

                var solid = wall.FindDescendant("Solid")!.GetComponent<BoxCollider>()!.Size;
                Assert.Null(wall.GetComponent<MeshRenderer>());
                // Starting from the extremes lets the first section set both corners; a wall
                // without sections keeps them and fails the bounds check.
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                var volume = 0f;
                for (var s = 0; s < wall.ChildCount; s++)
                {
                    // Other children, such as the one carrying the collider, are passed over.
                    if (wall.GetChild(s).GetComponent<MeshRenderer>() is not { Mesh: MeshNames.Wall } section)
                    {
                        continue;
                    }

                    // The section's box, turned as it stands, relative to the wall's centre.
                    var half = Vector3.Abs(Vector3.Transform(section.Size / 2, section.SceneObject.Rotation));
                    var centre = section.SceneObject.Position - wall.Position;
                    min = Vector3.Min(min, centre - half);
                    max = Vector3.Max(max, centre + half);
                    volume += section.Size.X * section.Size.Y * section.Size.Z;
                    Assert.InRange(section.Size.Z, 1.5f, 2.5f);
                }

                AssertNear(-solid / 2, min);
                AssertNear(solid / 2, max);
                Assert.Equal(solid.X * solid.Y * solid.Z, volume, 0.01f);
            }
        }
    }
}
