/*
 * Tests how a vehicle gets back onto its course after it is stuck, fallen or blocked. Driving
 * starts a hosted game and returns the car. A test then teleports the body to a spot computed by
 * Beside and triggers recovery, by the R key, by calling Recover or by a fall. After some frames
 * for the physics to settle, AssertOnTheRoadFacingOn projects the car onto the road line and
 * checks place, heading and tilt. Expected places come from the same course data that the game
 * plays, so no coordinates are written into the tests.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>R (pad Y) and the lost-vehicle rule put the vehicle back on its course's road, facing on along it.</summary>
public class RoadRecoveryTests
{
    /// <summary>
    /// One-based course number. Course is loaded from it, so a test on another level must pass its
    /// own CourseData to the helpers.
    /// </summary>
    private const int Level = 4;

    /// <summary>
    /// Loaded once and shared by the tests, which just read it.
    /// </summary>
    private static readonly CourseData Course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(Level)));

    /// <summary>
    /// Closes the objective panel and runs a frame before it hands out the car. The caller owns the
    /// host and has to dispose it.
    /// </summary>
    private static (GameHost Host, HudCameraScript Hud, SceneObject Car, Vehicle Vehicle) Driving(int vehicle = 4, int level = Level)
    {
        var host = PlayHost.Start(level, vehicle);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        var car = hud.Loader!;
        return (host, hud, car, car.GetComponent<Vehicle>()!);
    }

    // A point off the road: <side> metres to the right of the centre line, <along> metres from the start.
    private static Vector3 Beside(float along, float side) => Beside(Course, along, side);

    /// <summary>
    /// Turns the world X axis by the road's heading to get the road's right-hand side, then steps
    /// from the centre line. A negative side lies to the left: -15 is 15 m left of the centre.
    /// </summary>
    private static Vector3 Beside(CourseData course, float along, float side)
    {
        var centre = RoadLine.PointAt(course.Road, along);
        var right = Vector3.Transform(Vector3.UnitX, Headings.ToRotation(RoadLine.HeadingAt(course.Road, along)));
        return centre + (right * side);
    }

    private static void AssertOnTheRoadFacingOn(SceneObject car, float notBeyond) => AssertOnTheRoadFacingOn(Course, car, notBeyond);

    /// <summary>
    /// Projects the car onto the centre line and judges it where it landed. The notBeyond limit,
    /// with half a metre of tolerance, catches a recovery that would gain ground; pass the road's
    /// length to lift that limit.
    /// </summary>
    private static void AssertOnTheRoadFacingOn(CourseData course, SceneObject car, float notBeyond)
    {
        var (distance, along) = RoadLine.Project(course.Road, car.Position);
        Assert.True(distance < (course.RoadWidth / 2) - 0.5f, $"{distance:0.0} m from the centre line");
        Assert.True(along <= notBeyond + 0.5f, $"put back {along:0.0} m along the road, beyond {notBeyond:0.0}");
        var heading = RoadLine.HeadingAt(course.Road, along);
        var yaw = Headings.Of(car.Forward);
        // Wraps the difference into -180 to 180 before taking its size, so north causes no jump.
        // Yaw 359 and road 1 give 358 + 540 = 898, which leaves 178, then -2, so 2 degrees off.
        var off = MathF.Abs(((yaw - heading + 540f) % 360f) - 180f);
        Assert.True(off < 10f, $"faces {yaw:0} degrees, the road runs {heading:0}");
        // An up vector with Y above 0.95 leans less than about 18 degrees, which rules out a car
        // on its side or roof.
        Assert.True(car.Up.Y > 0.95f);
    }

    [Theory]
    [InlineData(4, 12f)]
    [InlineData(1, -15f)]
    public void R_puts_a_vehicle_stuck_off_the_road_back_on_the_nearest_asphalt_at_rest(int vehicle, float side)
    {
        var (host, _, car, v) = Driving(vehicle);
        using (host)
        {
            var along = 40f;
            var stuck = Beside(along, side);
            // Faces 100 degrees away from the road, so the heading check fails unless recovery
            // also turns the vehicle.
            car.GetComponent<RigidBody>()!.Teleport(stuck, Headings.ToRotation(RoadLine.HeadingAt(Course.Road, along) + 100f));
            host.RunFrames(30);
            // Read after the settling frames, so the count below covers what the key press did and
            // nothing earlier.
            var before = v.Recoveries;

            // The key is down for a single frame and the count must rise by exactly one.
            host.InputState.SetKey(Key.R, true);
            host.Frame(GameHost.DefaultFrameSeconds);
            host.InputState.SetKey(Key.R, false);
            host.RunFrames(40);

            Assert.Equal(before + 1, v.Recoveries);
            AssertOnTheRoadFacingOn(car, along);
            // Allows the way back to the centre line plus 3 m: 15 m for a side of 12, 18 m for
            // -15. A return to the start of the road would exceed it.
            Assert.True(Vector3.Distance(car.Position, stuck) < MathF.Abs(side) + 3f, "moved further than across the road");
            Assert.True(car.GetComponent<RigidBody>()!.Velocity.Length() < 1f);
        }
    }

    [Fact]
    public void A_vehicle_that_falls_off_the_world_is_put_back_on_the_road_facing_along_it()
    {
        var (host, _, car, _) = Driving();
        using (host)
        {
            // Its last good place was on the grass far from the road, facing away from it; then it fell.
            var body = car.GetComponent<RigidBody>()!;
            // Sixty frames here give the game time to take this spot as the last good place, which
            // makes a plain return to it fail the road check.
            body.Teleport(Beside(120f, 60f), Headings.ToRotation(RoadLine.HeadingAt(Course.Road, 120f) + 90f));
            host.RunFrames(60);
            body.Teleport(Beside(120f, 70f) with { Y = -100f }, Quaternion.Identity);
            host.RunFrames(60);

            // The whole road length is the limit, so any place on the road passes.
            AssertOnTheRoadFacingOn(car, RoadLine.Length(Course.Road));
            Assert.True(host.Log.Contains("left the course; it was put back."));
        }
    }

    [Fact]
    public void A_taken_spot_sends_the_vehicle_further_back_along_the_road_never_on()
    {
        var (host, _, car, _) = Driving();
        using (host)
        {
            var along = 60f;
            var crate = host.Scenes.Current.Create("Crate");
            // Raised by half its 1.2 m height, so the crate stands on the road at the centre line
            // and, being as wide as the road, leaves no room beside it.
            crate.Position = Beside(along, 0) + new Vector3(0, 0.6f, 0);
            crate.Add(new BoxCollider { Size = new Vector3(Course.RoadWidth, 1.2f, 2f) });
            car.GetComponent<RigidBody>()!.Teleport(Beside(along, 10f), Quaternion.Identity);
            host.Frame(GameHost.DefaultFrameSeconds);

            car.GetComponent<Vehicle>()!.Recover();
            host.RunFrames(20);

            var (_, placed) = RoadLine.Project(Course.Road, car.Position);
            // With the crate at 60 m the car must land between 50 and 58.5 m: clear of the crate,
            // but not sent far back.
            Assert.InRange(placed, along - 10f, along - 1.5f);
            AssertOnTheRoadFacingOn(car, along);
        }
    }

    [Fact]
    public void The_vehicle_is_never_put_back_past_the_next_checkpoint()
    {
        var (host, hud, car, _) = Driving();
        using (host)
        {
            // The levels array counts from zero, hence Level - 1. No checkpoint has been taken
            // yet, so the first one is the next.
            var checkpoint = hud.levels[Level - 1].checkPoints[0];
            var gate = RoadLine.Project(Course.Road, checkpoint.Position).Along;
            // Thirty metres past the gate, the nearest road is ground the run has not earned;
            // recovery has to go back before the gate.
            car.GetComponent<RigidBody>()!.Teleport(Beside(gate + 30f, 12f), Quaternion.Identity);
            host.Frame(GameHost.DefaultFrameSeconds);

            car.GetComponent<Vehicle>()!.Recover();
            host.RunFrames(20);

            AssertOnTheRoadFacingOn(car, gate - RoadRecovery.CheckpointMargin);
        }
    }

    // Around the first bend of the fourth course (143 m along, where the road turns 60 degrees to the
    // right) and the two hairpins of the seventh (119 m and 214 m along, 120 degrees right, then left):
    // before the corner, on it and after it, on the outside of the turn, on the inside and off the tarmac.
    [Theory]
    [InlineData(4, 138f, -3f)]
    [InlineData(4, 143f, -3.5f)]
    [InlineData(4, 143f, 3f)]
    [InlineData(4, 146f, -2f)]
    [InlineData(4, 149f, 1f)]
    [InlineData(4, 152f, -9f)]
    [InlineData(7, 116f, -3f)]
    [InlineData(7, 119f, 2.5f)]
    [InlineData(7, 123f, -2f)]
    [InlineData(7, 211f, 3f)]
    [InlineData(7, 216f, 2f)]
    public void At_a_bend_the_vehicle_faces_along_the_road_where_it_lands_on_a_lane_clear_of_the_edge_lines(int level, float along, float side)
    {
        // Level 4 reuses the shared course; the other rows load their own, which must match the
        // level the host plays.
        var course = level == Level ? Course : CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(level)));
        var (host, _, car, v) = Driving(level: level);
        using (host)
        {
            car.GetComponent<RigidBody>()!.Teleport(Beside(course, along, side), Headings.ToRotation(RoadLine.HeadingAt(course.Road, along) + 35f));
            host.Frame(GameHost.DefaultFrameSeconds);

            v.Recover();
            host.RunFrames(20);

            AssertOnTheRoadFacingOn(course, car, RoadLine.Length(course.Road));

            // Every corner of the body projects onto the stretch the vehicle faces along, inside the edge
            // lines, and the vehicle's middle is on a lane's middle: a quarter of the road in from either edge.
            var (_, placed) = RoadLine.Project(course.Road, car.Position);
            // The heading is taken where the car landed, not where it was stuck, because near a
            // bend the two can lie on different stretches.
            var heading = RoadLine.HeadingAt(course.Road, placed);
            var turn = Headings.ToRotation(heading);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            var centre = RoadLine.PointAt(course.Road, placed);
            var across = Vector3.Dot(car.Position - centre, right);
            // The inner absolute value accepts either lane. On a road 8 m wide the lane middles
            // are at -2 and 2, so -1.9 across is 0.1 m off and passes.
            Assert.True(MathF.Abs(MathF.Abs(across) - (course.RoadWidth / 4)) < 0.3f, $"{across:0.00} m across the road, not on a lane");
            var half = v.Model.BodySize / 2;
            for (var i = 0; i < 4; i++)
            {
                // Counts through the four corners: i % 2 picks left or right, i < 2 picks the end.
                // The car's own rotation is applied, so a skewed body is measured as it stands.
                var corner = car.Position + Vector3.Transform(new Vector3(i % 2 == 0 ? -half.X : half.X, 0, i < 2 ? -half.Z : half.Z), car.Rotation);
                var (distance, at) = RoadLine.Project(course.Road, corner);
                Assert.True(distance < (course.RoadWidth / 2) - RoadMarkings.EdgeInset - (RoadMarkings.LineWidth / 2), $"a corner of the body is {distance:0.00} m from the centre line, on or past the edge line");
                // The road's heading at the corner is compared with the heading at the car's
                // middle. A corner that projects past a bend of 60 or 120 degrees shows up here at
                // once.
                var off = MathF.Abs(((RoadLine.HeadingAt(course.Road, at) - heading + 540f) % 360f) - 180f);
                Assert.True(off < 1f, $"a corner of the body reaches onto the next stretch ({at:0.0} m along)");
            }
        }
    }
}
