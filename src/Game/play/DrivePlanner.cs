using System.Numerics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Drives a course like a competent player, from what a player sees: follows the road's centre line with a
/// look-ahead that grows with speed, brakes for bends by the tyres' grip, plans a way through enough pickups
/// for the required score and a margin before it heads for the end point, keeps clear of crash volumes and
/// solid obstacles going forwards and backwards, backs out when stuck and asks to be put back on the road
/// when nothing else helps. Plain code: tests feed it views and read its commands.
/// </summary>
/// <remarks>
/// Each job has its own part, all measuring on one <see cref="RoadLine"/>: the route (<see cref="DriveRoute"/>),
/// the line and the wheel (<see cref="DriveSteering"/>), the speed (<see cref="DriveSpeed"/>) and getting
/// unstuck (<see cref="DriveUnstuck"/>); this class puts their answers together frame by frame.
/// </remarks>
public sealed class DrivePlanner
{
    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;
    private readonly RoadLine _road;
    private readonly DriveRoute _route;
    private readonly DriveSteering _steering;
    private readonly DriveSpeed _speed;
    private readonly DriveUnstuck _unstuck;

    /// <summary>A planner for a road through <paramref name="road"/> (centre line on the ground) of <paramref name="width"/>, with solid <paramref name="obstacles"/>.</summary>
    /// <remarks>The vehicle flies off the <paramref name="ramps"/> (where they stand on the ground) and cannot brake in the air.</remarks>
    public DrivePlanner(IReadOnlyList<Vector2> road, float width, IReadOnlyList<Footprint> obstacles, IReadOnlyList<Vector2> ramps, VehicleTraits vehicle, AutopilotTuning? tuning = null)
    {
        ArgumentNullException.ThrowIfNull(road);
        ArgumentNullException.ThrowIfNull(obstacles);
        ArgumentNullException.ThrowIfNull(ramps);
        if (road.Count < 2)
        {
            throw new ArgumentException("A road needs at least two points.", nameof(road));
        }

        _t = tuning ?? AutopilotTuning.Default;
        _v = vehicle;
        _road = RoadLine.OnGround(road);
        var rampsAlong = new float[ramps.Count];
        for (var i = 0; i < rampsAlong.Length; i++)
        {
            rampsAlong[i] = _road.Project(ramps[i]).Along;
        }

        _steering = new DriveSteering(_road, width, [.. obstacles], _v, _t);
        _route = new DriveRoute(_road, width, _steering, _v, _t);
        _speed = new DriveSpeed(_road, width, rampsAlong, _v, _t);
        _unstuck = new DriveUnstuck(_v, _t);
    }

    /// <summary>What the planner did in the last frame.</summary>
    public DriveMode Mode { get; private set; }

    /// <summary>Where it steered to in the last frame.</summary>
    public Vector2 Aim { get; private set; }

    /// <summary>The pickup it is driving to; -1 for none.</summary>
    public int TargetPickup => _route.Target;

    /// <summary>The speed it wanted in the last frame.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>How often it asked to be put back on the road.</summary>
    public int PutBacks { get; private set; }

    /// <summary>Length of the road's centre line.</summary>
    public float RoadLength => _road.TotalLength;

    /// <summary>Whether pickup <paramref name="id"/> is on the planned way.</summary>
    public bool IsPlanned(int id) => _route.IsPlanned(id);

    /// <summary>The next frame's hands, from <paramref name="view"/>, the pickups in sight and the crash volumes.</summary>
    public DriveCommand Plan(in DriveView view, IReadOnlyList<PickupSight> pickups, IReadOnlyList<Footprint> hazards)
    {
        ArgumentNullException.ThrowIfNull(pickups);
        ArgumentNullException.ThrowIfNull(hazards);
        if (view.Gate == GateKind.None)
        {
            Mode = DriveMode.Waiting;
            return Hands(VehicleInput.Parked);
        }

        _route.See(pickups);
        var (_, here) = _road.Project(view.Position);
        if (_unstuck.GoingNowhere(view))
        {
            return PutBack(view);
        }

        if (_unstuck.StillReversing(view, hazards))
        {
            Mode = DriveMode.Reversing;
            return Hands(_unstuck.ReverseInput);
        }

        var scoreShort = view.Score < view.Required;
        _route.Update(view, here, pickups, hazards);
        var (aim, mode, targetAlong) = _route.ChooseAim(view, here, pickups, scoreShort);
        aim = _steering.ClearLine(view, aim, hazards, scoreShort);
        Aim = aim;
        Mode = mode;
        var steer = _steering.Steer(view, aim, out var error, out var distance);

        switch (_unstuck.Check(view, error, hazards))
        {
            case StuckAction.PutBack:
                return PutBack(view);
            case StuckAction.Reverse:
                _route.GiveUpTarget();
                Mode = DriveMode.Reversing;
                return Hands(_unstuck.ReverseInput);
        }

        // A target beside or behind inside the turning circle would be circled for ever: stop, then back
        // round to it.
        var wanted = _speed.Wanted(view, here, targetAlong, distance, error, hazards, scoreShort, Mode == DriveMode.Pickup);
        var tight = MathF.Abs(error) > _t.TurnAroundError && distance < _v.TurningRadius * _t.TurnAroundReach && distance > 0.5f;
        if (tight && view.Speed > _t.TurnAroundSpeed)
        {
            wanted = 0;
        }

        // Stopped with the way ahead blocked or the target inside the turning circle: back out if it is clear.
        if ((tight || wanted < 0.5f) && MathF.Abs(view.Speed) <= _t.TurnAroundSpeed && _unstuck.BehindClear(view, hazards))
        {
            _unstuck.StartReverse(error);
            Mode = DriveMode.Reversing;
            return Hands(_unstuck.ReverseInput);
        }

        WantedSpeed = wanted;
        var speed = view.Speed;
        var throttle = speed < wanted ? 1f : Math.Clamp((wanted - speed) * _t.BrakeGain, -1f, 0f);
        return Hands(new VehicleInput(throttle, steer, 0f));
    }

    /// <summary>The distance of <paramref name="p"/> from the centre line and how far along the road its nearest point is.</summary>
    public (float Off, float Along) Project(Vector2 p) => _road.Project(p);

    /// <summary>The point of the centre line <paramref name="along"/> metres from its start.</summary>
    public Vector2 PointAt(float along) => _road.GroundPointAt(along);

    /// <summary>The least distance between the segment and the box on the ground; 0 where they meet.</summary>
    public static float SegmentGap(Vector2 a, Vector2 b, Footprint box) => box.GapTo(a, b);

    /// <summary>Whether the segment meets the box; <paramref name="along"/> is the distance to where it enters.</summary>
    public static bool SegmentHitsBox(Vector2 a, Vector2 b, Footprint box, out float along) => box.IsHitBy(a, b, out along);

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> on the ground, radians; positive is to the right.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) => DriveSteering.SignedAngle(from, to);

    private DriveCommand Hands(VehicleInput input)
    {
        _unstuck.Gave(input);
        return new DriveCommand(input, false);
    }

    private DriveCommand PutBack(in DriveView view)
    {
        _unstuck.PutBack(view);
        _route.GiveUpTarget();
        PutBacks++;
        Mode = DriveMode.PutBack;
        return new DriveCommand(VehicleInput.Parked, true);
    }
}
