using System.Numerics;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public class DrivePlannerTests
{
    private const float Dt = 1f / 60f;
    private static readonly Vector2 North = Vector2.UnitY;
    private static readonly Footprint[] NoHazards = [];
    private static readonly PickupSight[] NoPickups = [];

    // A straight road north, 200 m long, 8 m wide.
    private static readonly Vector2[] Straight = [new(0, 0), new(0, 200)];

    private static VehicleTraits Car(float grip = 1.3f) => new(TopSpeed: 20, Braking: 10, Grip: grip, TurningRadius: 5, HalfWidth: 0.9f, HalfLength: 2);

    private static DrivePlanner Planner(Vector2[] road, float grip = 1.3f, Footprint[]? obstacles = null) =>
        new(road, 8, obstacles ?? [], [], Car(grip));

    private static DriveView View(Vector2 at, float speed, Vector2 gate, GateKind kind = GateKind.Checkpoint, int score = 100, int required = 100, Vector2? forward = null) => new()
    {
        Position = at,
        Forward = forward ?? North,
        Speed = speed,
        Dt = Dt,
        TimeLeft = 90,
        Score = score,
        Required = required,
        Gate = kind,
        GatePosition = gate,
        GateFootprint = new Footprint(gate, new Vector2(6, 1.5f)),
        CheckpointsLeft = kind == GateKind.Checkpoint ? 1 : 0,
    };

    [Theory]
    [InlineData(1f, 1)]   // the road bends right (east): steer right
    [InlineData(-1f, -1)] // the road bends left (west): steer left
    public void Steers_along_the_road_into_its_bend(float east, int expectedSign)
    {
        Vector2[] road = [new(0, 0), new(0, 100), new(100 * east, 100)];
        var planner = Planner(road);

        var command = planner.Plan(View(new Vector2(0, 95), 5, road[^1]), NoPickups, NoHazards);

        Assert.Equal(expectedSign, Math.Sign(command.Input.Steer));
        Assert.Equal(DriveMode.Gate, planner.Mode);
    }

    // At 18 m/s, 25 m before a right-angle bend: tyres with little grip need the brakes now, grippy ones do not.
    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(3f, false)]
    public void Brakes_for_a_bend_by_the_tyres_grip(float grip, bool brakes)
    {
        Vector2[] road = [new(0, 0), new(0, 100), new(100, 100)];
        var planner = Planner(road, grip);

        var command = planner.Plan(View(new Vector2(0, 75), 18, road[^1]), NoPickups, NoHazards);

        Assert.Equal(brakes, command.Input.Throttle < 0);
    }

    // A ramp 30 m short of a right-angle bend: the flight leaves too little road to brake on after landing,
    // so grippy tyres that would hold the speed on the flat are slowed before the take-off.
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Slows_before_a_ramp_that_lands_short_of_a_bend(bool ramp, bool keepsThrottle)
    {
        Vector2[] road = [new(0, 0), new(0, 100), new(100, 100)];
        var planner = new DrivePlanner(road, 8, [], ramp ? [new Vector2(0, 70)] : [], Car(grip: 3));

        var command = planner.Plan(View(new Vector2(0, 65), 19, road[^1]), NoPickups, NoHazards);

        Assert.Equal(keepsThrottle, command.Input.Throttle > 0);
    }

    [Fact]
    public void Plans_the_cheapest_pickups_for_the_required_score_and_a_margin()
    {
        var planner = Planner(Straight);

        // Ten on the road, 20 points each, and one far off it; 100 required, so 100 + 20 margin = six pickups.
        var pickups = new List<PickupSight>();
        for (var i = 0; i < 10; i++)
        {
            pickups.Add(new PickupSight(i, new Vector2(0, 20 + (i * 18)), 20));
        }

        pickups.Add(new PickupSight(10, new Vector2(30, 30), 500));
        planner.Plan(View(new Vector2(0, 5), 10, new Vector2(0, 195), score: 0, required: 100), pickups, NoHazards);

        var planned = pickups.Where(p => planner.IsPlanned(p.Id)).Select(p => p.Id).ToArray();
        Assert.Equal([0, 1, 2, 3, 4, 5], planned);
        Assert.Equal(0, planner.TargetPickup);
    }

    [Fact]
    public void Leaves_a_pickup_lying_next_to_a_crash_volume()
    {
        var planner = Planner(Straight);
        Footprint[] water = [new(new Vector2(7, 50), new Vector2(2, 5))];
        PickupSight[] pickups = [new(0, new Vector2(3.5f, 50), 20), new(1, new Vector2(0, 80), 20)];

        planner.Plan(View(new Vector2(0, 5), 10, new Vector2(0, 195), score: 0, required: 20), pickups, water);

        Assert.False(planner.IsPlanned(0));
        Assert.True(planner.IsPlanned(1));
    }

    // Short of score with nothing left to collect, the end point would end the run: it is not driven into.
    // With the score made it is the target.
    [Theory]
    [InlineData(0, false)]
    [InlineData(100, true)]
    public void Drives_into_the_end_point_only_with_the_score_made(int score, bool drivesIn)
    {
        var planner = Planner(Straight);
        var end = new Vector2(0, 190);

        var command = planner.Plan(View(new Vector2(0, 175), 8, end, GateKind.End, score: score, required: 100), NoPickups, NoHazards);

        Assert.Equal(drivesIn, command.Input.Throttle > 0);
        Assert.Equal(drivesIn, Vector2.Distance(planner.Aim, end) < 0.5f);
    }

    [Fact]
    public void Steers_a_line_clear_of_a_crash_volume_on_the_road()
    {
        var planner = Planner(Straight);
        var hazard = new Footprint(new Vector2(0, 30), new Vector2(2, 2));
        var at = new Vector2(0, 18);

        planner.Plan(View(at, 8, new Vector2(0, 195)), NoPickups, [hazard]);

        Assert.True(DrivePlanner.SegmentGap(Vector2.Lerp(at, planner.Aim, 0.25f), planner.Aim, hazard) > Car().HalfWidth, $"aim {planner.Aim}");
    }

    // Stuck nose-first against something: it backs out, unless a crash volume lies behind it; then it asks
    // to be put back on the road instead of reversing into the volume.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void Backs_out_when_stuck_only_if_the_way_back_is_clear(bool hazardBehind, bool putBack)
    {
        var planner = Planner(Straight);
        var at = new Vector2(0, 50);
        Footprint[] hazards = hazardBehind ? [new(new Vector2(0, 45), new Vector2(3, 1))] : [];

        DriveCommand command = default;
        var reversed = false;
        for (var i = 0; i < 120 && !command.PutBack; i++)
        {
            command = planner.Plan(View(at, 0, new Vector2(0, 195)), NoPickups, hazards);
            reversed |= command.Input.Throttle < 0;
        }

        Assert.Equal(putBack, command.PutBack);
        Assert.Equal(!hazardBehind, reversed);
    }

    // Wheels turning but going nowhere, astride a log: after a few seconds it asks to be put back.
    [Fact]
    public void Asks_to_be_put_back_when_it_makes_no_progress()
    {
        var planner = Planner(Straight);
        var frames = 0;
        while (!planner.Plan(View(new Vector2(0, 50), 3, new Vector2(0, 195)), NoPickups, NoHazards).PutBack)
        {
            frames++;
            Assert.True(frames < 60 * 10, "never asked to be put back");
        }

        Assert.InRange(frames * Dt, AutopilotTuning.Default.NoProgressSeconds - 0.1f, AutopilotTuning.Default.NoProgressSeconds + 0.1f);
        Assert.Equal(1, planner.PutBacks);
    }

    [Theory]
    [InlineData(0f, 4f, 6f, 4f)]
    [InlineData(90f, 4f, 6f, 6f)]
    public void A_turned_box_covers_its_turned_extents(float heading, float sizeX, float sizeZ, float expectedHalfX)
    {
        var box = Footprint.Turned(Vector2.Zero, new Vector2(sizeX, sizeZ), heading);

        Assert.Equal(expectedHalfX / 2, box.Half.X, 3);
    }
}
