using System.Numerics;
using CheckpointRush.Game.Vehicles;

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
}

/// <summary>
/// A pickup as the driver sees it: where it is, how high above the ground it floats and what it is worth;
/// <see cref="Id"/> stays the same all run.
/// </summary>
public readonly record struct PickupSight(int Id, Vector2 Position, int Value, float Height = 0);

/// <summary>Which gate is out on the course.</summary>
public enum GateKind
{
    /// <summary>No gate shows: the run is over or finishing.</summary>
    None,

    /// <summary>A checkpoint.</summary>
    Checkpoint,

    /// <summary>The end point.</summary>
    End,
}

/// <summary>What the driver sees in one frame: the vehicle, the head-up display's clock and score, and the gate that is out.</summary>
public readonly record struct DriveView
{
    public required Vector2 Position { get; init; }

    /// <summary>The vehicle's heading on the ground, of length 1.</summary>
    public required Vector2 Forward { get; init; }

    /// <summary>Speed along the heading; negative backwards.</summary>
    public required float Speed { get; init; }

    /// <summary>Seconds of game time since the last plan.</summary>
    public required float Dt { get; init; }

    public required float TimeLeft { get; init; }
    public required int Score { get; init; }
    public required int Required { get; init; }
    public required GateKind Gate { get; init; }
    public Vector2 GatePosition { get; init; }

    /// <summary>The gate's trigger on the ground; with the score short the end point is kept clear of.</summary>
    public Footprint GateFootprint { get; init; }

    /// <summary>Checkpoints still to pass, each worth 25 seconds.</summary>
    public int CheckpointsLeft { get; init; }
}

/// <summary>The driver's hands for one frame: the pedals and wheel, and whether to ask to be put back on the road.</summary>
public readonly record struct DriveCommand(VehicleInput Input, bool PutBack);

/// <summary>What the planner is doing, for tests and the log.</summary>
public enum DriveMode
{
    Waiting,
    Road,
    Pickup,
    Gate,
    Reversing,
    PutBack,
}

/// <summary>The handling a driver knows of the vehicle.</summary>
public readonly record struct VehicleTraits(float TopSpeed, float Braking, float Grip, float TurningRadius, float HalfWidth, float HalfLength)
{
    /// <summary>The traits of <paramref name="model"/>.</summary>
    public static VehicleTraits Of(VehicleTuning model)
    {
        ArgumentNullException.ThrowIfNull(model);

        // A driver's guess of the turning circle: a short wheelbase counts as half a metre, a single wheel as a metre.
        var wheelbase = model.Wheels.Length > 1 ? MathF.Max(0.5f, model.Wheelbase) : 1f;
        var radius = wheelbase / MathF.Tan(MathF.Max(5f, model.SteerAngle) * (MathF.PI / 180f));
        return new VehicleTraits(model.TopSpeed, model.Braking, model.Grip, radius, model.BodySize.X / 2, model.BodySize.Z / 2);
    }
}

/// <summary>
/// Drives a course like a competent player, from what a player sees: follows the road's centre line with a
/// look-ahead that grows with speed, brakes for bends by the tyres' grip, plans a way through enough pickups
/// for the required score and a margin before it heads for the end point, keeps clear of crash volumes and
/// solid obstacles going forwards and backwards, backs out when stuck and asks to be put back on the road
/// when nothing else helps. Plain code: tests feed it views and read its commands.
/// </summary>
public sealed class DrivePlanner
{
    private const float Gravity = 9.81f;

    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;
    private readonly Vector2[] _road;
    private readonly float[] _along;
    private readonly float _width;
    private readonly Footprint[] _obstacles;
    private readonly float[] _ramps;

    private bool[] _givenUp = [];
    private bool[] _planned = [];
    private float[] _costs = [];
    private int[] _order = [];
    private int _target = -1;
    private float _targetBest;
    private float _targetTimer;
    private float _replanTimer;
    private float _stuckTimer;
    private float _reverseTimer;
    private float _reverseSteer;
    private int _reverses;
    private Vector2 _progressAt;
    private float _progressTimer;
    private bool _started;
    private float _lastThrottle;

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
        _width = width;
        _road = [.. road];
        _along = new float[_road.Length];
        for (var i = 1; i < _road.Length; i++)
        {
            _along[i] = _along[i - 1] + Vector2.Distance(_road[i - 1], _road[i]);
        }

        _obstacles = [.. obstacles];
        _ramps = new float[ramps.Count];
        for (var i = 0; i < _ramps.Length; i++)
        {
            _ramps[i] = Project(ramps[i]).Along;
        }
    }

    /// <summary>What the planner did in the last frame.</summary>
    public DriveMode Mode { get; private set; }

    /// <summary>Where it steered to in the last frame.</summary>
    public Vector2 Aim { get; private set; }

    /// <summary>The pickup it is driving to; -1 for none.</summary>
    public int TargetPickup => _target;

    /// <summary>The speed it wanted in the last frame.</summary>
    public float WantedSpeed { get; private set; }

    /// <summary>How often it asked to be put back on the road.</summary>
    public int PutBacks { get; private set; }

    /// <summary>Length of the road's centre line.</summary>
    public float RoadLength => _along[^1];

    /// <summary>Whether pickup <paramref name="id"/> is on the planned way.</summary>
    public bool IsPlanned(int id) => id >= 0 && id < _planned.Length && _planned[id];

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

        if (!_started)
        {
            _started = true;
            _progressAt = view.Position;
        }

        EnsureCapacity(pickups);
        var (_, here) = Project(view.Position);

        // Going nowhere for long (astride a log, wedged against a wall, lost off the road): ask to be put back.
        if (Vector2.Distance(view.Position, _progressAt) > _t.ProgressMetres)
        {
            _progressAt = view.Position;
            _progressTimer = 0;
        }
        else
        {
            _progressTimer += view.Dt;
        }

        if (_progressTimer > _t.NoProgressSeconds)
        {
            return PutBack(view);
        }

        if (_reverseTimer > 0)
        {
            _reverseTimer -= view.Dt;
            if (!BehindClear(view, hazards))
            {
                _reverseTimer = 0;
            }
            else
            {
                Mode = DriveMode.Reversing;
                return Hands(new VehicleInput(-1f, _reverseSteer, 0f));
            }
        }

        var scoreShort = view.Score < view.Required;
        _replanTimer -= view.Dt;
        if (_replanTimer <= 0 || (_target >= 0 && !InSight(pickups, _target)))
        {
            _replanTimer = _t.ReplanSeconds;
            PlanRoute(view, here, pickups, hazards);
        }

        var (aim, mode, targetAlong) = ChooseAim(view, here, pickups, scoreShort);
        aim = ClearLine(view, aim, hazards, scoreShort);
        Aim = aim;
        Mode = mode;

        var to = aim - view.Position;
        var distance = to.Length();
        var error = distance > 1e-3f ? SignedAngle(view.Forward, to / distance) : 0f;
        var steer = Math.Clamp(error * _t.SteerGain, -1f, 1f);

        if (Stuck(view, error, hazards, out var unstick))
        {
            return unstick;
        }

        // A target beside or behind inside the turning circle would be circled for ever: stop, then back
        // round to it.
        var wanted = WantedSpeedFor(view, here, targetAlong, distance, error, hazards, scoreShort);
        var tight = MathF.Abs(error) > _t.TurnAroundError && distance < _v.TurningRadius * _t.TurnAroundReach && distance > 0.5f;
        if (tight && view.Speed > _t.TurnAroundSpeed)
        {
            wanted = 0;
        }

        // Stopped with the way ahead blocked or the target inside the turning circle: back out if it is clear.
        if ((tight || wanted < 0.5f) && MathF.Abs(view.Speed) <= _t.TurnAroundSpeed && BehindClear(view, hazards))
        {
            StartReverse(error);
            Mode = DriveMode.Reversing;
            return Hands(new VehicleInput(-1f, _reverseSteer, 0f));
        }

        WantedSpeed = wanted;
        var speed = view.Speed;
        var throttle = speed < wanted ? 1f : Math.Clamp((wanted - speed) * _t.BrakeGain, -1f, 0f);
        return Hands(new VehicleInput(throttle, steer, 0f));
    }

    private DriveCommand Hands(VehicleInput input)
    {
        _lastThrottle = input.Throttle;
        return new DriveCommand(input, false);
    }

    private DriveCommand PutBack(in DriveView view)
    {
        _progressTimer = 0;
        _progressAt = view.Position;
        _reverseTimer = 0;
        _stuckTimer = 0;
        _reverses = 0;
        if (_target >= 0)
        {
            _givenUp[_target] = true;
            _target = -1;
        }

        PutBacks++;
        Mode = DriveMode.PutBack;
        _lastThrottle = 0;
        return new DriveCommand(VehicleInput.Parked, true);
    }

    private void EnsureCapacity(IReadOnlyList<PickupSight> pickups)
    {
        var max = 0;
        for (var i = 0; i < pickups.Count; i++)
        {
            max = Math.Max(max, pickups[i].Id + 1);
        }

        if (max > _givenUp.Length)
        {
            Array.Resize(ref _givenUp, max);
            Array.Resize(ref _planned, max);
            Array.Resize(ref _costs, max);
            Array.Resize(ref _order, max);
        }
    }

    private static bool InSight(IReadOnlyList<PickupSight> pickups, int id)
    {
        for (var i = 0; i < pickups.Count; i++)
        {
            if (pickups[i].Id == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Picks the pickups to collect: the cheapest first, where cost is the way off the road and back, and the way
    /// back along the road for one left behind, until they add up to the score still needed plus a margin.
    /// </summary>
    private void PlanRoute(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, IReadOnlyList<Footprint> hazards)
    {
        Array.Clear(_planned);
        var margin = Math.Max(_t.ScoreMarginMin, (int)(view.Required * _t.ScoreMarginShare));
        var need = view.Required + margin - view.Score;
        var planned = PlanPass(view, here, pickups, hazards, need, margin, desperate: false);

        // Not even the required score within reach of the careful plan: a short score loses the run anyway,
        // so pickups given up or knocked further off the road are tried again.
        if (view.Score + planned < view.Required)
        {
            PlanPass(view, here, pickups, hazards, need - planned, margin, desperate: true);
        }

        if (_target >= 0 && !_planned[_target])
        {
            _target = -1;
        }
    }

    private int PlanPass(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, IReadOnlyList<Footprint> hazards, int need, int margin, bool desperate)
    {
        var endAlong = view.Gate == GateKind.End ? Project(view.GatePosition).Along : RoadLength;
        var cruise = MathF.Max(1f, _v.TopSpeed * _t.CruiseShare);
        var spare = view.TimeLeft + (PlayerTriger.CheckpointSeconds * view.CheckpointsLeft) - ((MathF.Max(0, RoadLength - here) / cruise) + _t.TimeReserve);
        var offRoad = (_width / 2) + (_t.MaxOffRoad * (desperate ? _t.DesperateReach : 1f));
        var n = 0;
        for (var i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            // One floating above a ramp's landing is caught in a jump, not hunted for.
            if (_planned[p.Id] || (_givenUp[p.Id] && !desperate) || p.Height > _t.ReachHeight || NearHazard(p.Position, hazards))
            {
                continue;
            }

            // One knocked far off the road, or lying there, is not worth the risk.
            var (off, along) = Project(p.Position);
            if (off > offRoad)
            {
                continue;
            }

            var cost = 2f * MathF.Max(0, off - (_width * _t.FreeLateralShare));
            var behind = here - along - _t.BehindTolerance;
            if (behind > 0)
            {
                cost += _t.BacktrackWeight * behind;
            }

            // With the score made, only what lies on the way to the end point is still worth it.
            if (need <= margin && (behind > 0 || along > endAlong || off > _width * 0.5f))
            {
                continue;
            }

            // What the clock cannot afford is left.
            if (!desperate && cost / cruise > spare)
            {
                continue;
            }

            _costs[n] = cost + (along * 1e-3f);
            _order[n] = p.Id;
            n++;
        }

        Array.Sort(_costs, _order, 0, n);
        var planned = 0;
        for (var k = 0; k < n && (planned < need || need <= margin); k++)
        {
            var id = _order[k];
            _planned[id] = true;
            _givenUp[id] = false;
            planned += ValueOf(pickups, id);
        }

        return planned;
    }

    private static int ValueOf(IReadOnlyList<PickupSight> pickups, int id)
    {
        for (var i = 0; i < pickups.Count; i++)
        {
            if (pickups[i].Id == id)
            {
                return pickups[i].Value;
            }
        }

        return 0;
    }

    private (Vector2 Aim, DriveMode Mode, float TargetAlong) ChooseAim(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, bool scoreShort)
    {
        var gateAlong = Project(view.GatePosition).Along;

        // A checkpoint whose place was passed without going through it is driven back to first.
        if (view.Gate == GateKind.Checkpoint && gateAlong < here - _t.GateMissed)
        {
            _target = -1;
            return (Follow(view, here, gateAlong, view.GatePosition), DriveMode.Gate, gateAlong);
        }

        var pick = NextPickup(view, here, pickups);
        if (pick >= 0)
        {
            var p = pickups[pick];
            if (p.Id != _target)
            {
                _target = p.Id;
                _targetBest = Vector2.Distance(view.Position, p.Position);
                _targetTimer = 0;
            }
            else
            {
                var d = Vector2.Distance(view.Position, p.Position);
                _targetTimer += view.Dt;
                if (d < _targetBest - 1f)
                {
                    _targetBest = d;
                    _targetTimer = 0;
                }
                else if (_targetTimer > _t.GiveUpSeconds)
                {
                    _givenUp[p.Id] = true;
                    _planned[p.Id] = false;
                    _target = -1;
                }
            }

            if (_target >= 0)
            {
                var along = Project(p.Position).Along;
                return (Follow(view, here, along, p.Position), DriveMode.Pickup, along);
            }
        }

        _target = -1;
        if (view.Gate == GateKind.End && scoreShort)
        {
            // Short of score with nothing planned: wait well before the end point rather than end the run there.
            var hold = MathF.Max(0, gateAlong - _t.HoldShortOfEnd);
            return (Follow(view, here, hold, PointAt(hold)), DriveMode.Road, hold);
        }

        return (Follow(view, here, gateAlong, view.GatePosition), DriveMode.Gate, gateAlong);
    }

    /// <summary>The planned pickup to go for next: the first ahead along the road, else the nearest behind.</summary>
    private int NextPickup(in DriveView view, float here, IReadOnlyList<PickupSight> pickups)
    {
        int ahead = -1, behind = -1;
        float aheadAlong = float.MaxValue, behindAlong = float.MinValue;
        for (var i = 0; i < pickups.Count; i++)
        {
            var p = pickups[i];
            if (!_planned[p.Id] || _givenUp[p.Id])
            {
                continue;
            }

            var along = Project(p.Position).Along;

            // The one already chased keeps its place among ties, so two pickups side by side do not take turns.
            var key = p.Id == _target ? along - 2f : along;
            // Ahead means further along the road and not already beside or behind the vehicle.
            var to = p.Position - view.Position;
            var d = to.Length();
            var inFront = d < _t.BesideReach || Vector2.Dot(to, view.Forward) > d * _t.AheadCone;
            if (along >= here - _t.BehindTolerance && inFront)
            {
                if (key < aheadAlong)
                {
                    aheadAlong = key;
                    ahead = i;
                }
            }
            else if (key > behindAlong)
            {
                behindAlong = key;
                behind = i;
            }
        }

        return ahead >= 0 ? ahead : behind;
    }

    /// <summary>
    /// Where to steer to reach <paramref name="target"/> at <paramref name="targetAlong"/>: straight at it when
    /// close, else along the centre line with the look-ahead for this speed.
    /// </summary>
    private Vector2 Follow(in DriveView view, float here, float targetAlong, Vector2 target)
    {
        var look = Math.Clamp(_t.LookAheadBase + (_t.LookAheadPerSpeed * MathF.Abs(view.Speed)), _t.LookAheadMin, _t.LookAheadMax);
        if (Vector2.Distance(view.Position, target) < MathF.Max(_t.DirectAim, look) && MathF.Abs(targetAlong - here) < MathF.Max(_t.DirectAim, look))
        {
            return target;
        }

        var (off, _) = Project(view.Position);
        var direction = targetAlong >= here ? 1f : -1f;

        // Far off the road: back to it first, a short way along.
        if (off > _width)
        {
            look *= 0.5f;
        }

        var at = here + (direction * look);
        at = direction > 0 ? MathF.Min(at, targetAlong) : MathF.Max(at, targetAlong);
        return PointAt(at);
    }

    /// <summary>
    /// The aim, moved sideways to the line that keeps the most room from crash volumes and obstacles (up to the
    /// room wanted), and among those the one nearest the plain aim.
    /// </summary>
    private Vector2 ClearLine(in DriveView view, Vector2 aim, IReadOnlyList<Footprint> hazards, bool scoreShort)
    {
        var dir = aim - view.Position;
        var length = dir.Length();
        if (length < 1e-3f)
        {
            return aim;
        }

        dir /= length;
        var side = new Vector2(dir.Y, -dir.X);
        var best = aim;
        var bestScore = float.MinValue;
        var steps = (int)(_t.ShiftMax / _t.ShiftStep);
        for (var k = 0; k <= 2 * steps; k++)
        {
            // 0, +1, -1, +2, -2, ... steps to the side.
            var shift = ((k + 1) / 2) * _t.ShiftStep * (k % 2 == 1 ? 1f : -1f);
            var candidate = aim + (side * shift);
            var score = LineRoom(view, view.Position, candidate, hazards, scoreShort) - (MathF.Abs(shift) * 0.01f);
            if (score > bestScore + 1e-4f)
            {
                bestScore = score;
                best = candidate;
            }
        }

        return best;
    }

    /// <summary>How much of the wanted room the line keeps: crash volumes count ten times obstacles.</summary>
    private float LineRoom(in DriveView view, Vector2 from, Vector2 to, IReadOnlyList<Footprint> hazards, bool scoreShort)
    {
        // Where the vehicle stands now is the same for every line; the lines differ from a little way on.
        from = Vector2.Lerp(from, to, _t.LineStartShare);
        var hazardRoom = _t.HazardClearance;
        for (var i = 0; i < hazards.Count; i++)
        {
            hazardRoom = MathF.Min(hazardRoom, SegmentGap(from, to, hazards[i]) - _v.HalfWidth);
        }

        if (scoreShort && view.Gate == GateKind.End)
        {
            hazardRoom = MathF.Min(hazardRoom, SegmentGap(from, to, view.GateFootprint) - _v.HalfLength);
        }

        var obstacleRoom = _t.ObstacleClearance;
        for (var i = 0; i < _obstacles.Length; i++)
        {
            obstacleRoom = MathF.Min(obstacleRoom, SegmentGap(from, to, _obstacles[i]) - _v.HalfWidth);
        }

        return (_t.HazardWeight * hazardRoom) + obstacleRoom;
    }

    /// <summary>The least distance between the segment and the box on the ground; 0 where they meet.</summary>
    public static float SegmentGap(Vector2 a, Vector2 b, Footprint box)
    {
        if (SegmentHitsBox(a, b, box, out _))
        {
            return 0f;
        }

        // The nearest point of a convex box to a segment: sampled finely enough for metres-long lines.
        var length = Vector2.Distance(a, b);
        var samples = Math.Clamp((int)(length / 1.5f), 2, 24);
        var best = float.MaxValue;
        for (var i = 0; i <= samples; i++)
        {
            var p = Vector2.Lerp(a, b, i / (float)samples);
            var q = Vector2.Max(Vector2.Abs(p - box.Centre) - box.Half, Vector2.Zero);
            best = MathF.Min(best, q.Length());
        }

        return best;
    }

    private bool NearHazard(Vector2 at, IReadOnlyList<Footprint> hazards)
    {
        for (var i = 0; i < hazards.Count; i++)
        {
            if (hazards[i].Grown(_t.PickupHazardMargin + _v.HalfWidth).Contains(at))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// The speed to hold: no more than the tyres allow on the turn to the aim and on each bend of the road ahead
    /// (with room to brake down to it), and slow enough to stop short of a crash volume on the line.
    /// </summary>
    private float WantedSpeedFor(in DriveView view, float here, float targetAlong, float distance, float error, IReadOnlyList<Footprint> hazards, bool scoreShort)
    {
        var grip = _t.CornerGripShare * _v.Grip * Gravity;
        var brake = _t.BrakeShare * _v.Braking;
        var sin = MathF.Abs(MathF.Sin(Math.Clamp(error, -MathF.PI / 2, MathF.PI / 2)));
        var radius = sin > 1e-3f ? distance / (2f * sin) : float.MaxValue;
        var wanted = MathF.Min(_v.TopSpeed, MathF.Sqrt(grip * MathF.Max(radius, _v.TurningRadius)));
        if (MathF.Abs(error) > _t.SharpTurn)
        {
            wanted = MathF.Min(wanted, _t.SharpTurnSpeed);
        }

        // Pickups are met at a speed that knocks them over without throwing the vehicle off its line.
        if (Mode == DriveMode.Pickup)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt((_t.PickupSpeed * _t.PickupSpeed) + (2f * brake * MathF.Max(0, distance - 2f))));
        }

        // Driving back along the road for something left behind: gently, since the way on lies the other way.
        var forward = targetAlong >= here;
        if (targetAlong < here - _t.BehindTolerance)
        {
            wanted = MathF.Min(wanted, _t.BacktrackSpeed);
        }

        // Bends of the road ahead, braking for each in time.
        var horizon = (_v.TopSpeed * _v.TopSpeed / (2f * brake)) + 10f;
        for (var k = 1; k < _road.Length - 1; k++)
        {
            var ahead = forward ? _along[k] - here : here - _along[k];
            if (ahead < -2f || ahead > horizon)
            {
                continue;
            }

            var a = Vector2.Normalize(_road[k] - _road[k - 1]);
            var b = Vector2.Normalize(_road[k + 1] - _road[k]);
            var turn = MathF.Acos(Math.Clamp(Vector2.Dot(a, b), -1f, 1f));
            if (turn < 0.05f)
            {
                continue;
            }

            var bendRadius = MathF.Max(_v.TurningRadius, _t.CornerWidthShare * _width / (1f - MathF.Cos(turn / 2)));
            var bendSpeed = MathF.Sqrt(grip * bendRadius);
            wanted = MathF.Min(wanted, MathF.Sqrt((bendSpeed * bendSpeed) + (2f * brake * MathF.Max(0, ahead))));

            // A ramp before the bend: the flight off it leaves less road to brake on.
            if (forward)
            {
                for (var r = 0; r < _ramps.Length; r++)
                {
                    var toRamp = _ramps[r] - here;
                    var rampToBend = _along[k] - _ramps[r];
                    if (toRamp < -1f || rampToBend < 0)
                    {
                        continue;
                    }

                    var take = RampSpeed(bendSpeed, rampToBend, brake);
                    wanted = MathF.Min(wanted, MathF.Sqrt((take * take) + (2f * brake * MathF.Max(0, toRamp))));
                }
            }
        }

        wanted = MathF.Max(wanted, _t.MinSpeed);

        // A crash volume on the line within stopping distance: slow so the vehicle could still stop.
        var stopping = (view.Speed * view.Speed / (2f * brake)) + 4f;
        var reach = view.Position + (view.Forward * stopping);
        var grow = _v.HalfWidth + _t.StopClearance;
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i].Grown(grow);
            if (!h.Contains(view.Position) && SegmentHitsBox(view.Position, reach, h, out var gap))
            {
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * brake * MathF.Max(0f, gap - 2f)));
            }
        }

        // Close beside a crash volume: gently, until the line leads away from it.
        for (var i = 0; i < hazards.Count; i++)
        {
            var q = Vector2.Max(Vector2.Abs(view.Position - hazards[i].Centre) - hazards[i].Half, Vector2.Zero);
            if (q.Length() - _v.HalfLength < _t.HazardClearance)
            {
                wanted = MathF.Min(wanted, _t.CarefulSpeed);
            }
        }

        if (scoreShort && view.Gate == GateKind.End)
        {
            var g = view.GateFootprint.Grown(_v.HalfLength);
            if (!g.Contains(view.Position) && SegmentHitsBox(view.Position, reach, g, out var gap))
            {
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * brake * MathF.Max(0f, gap - 2f)));
            }
        }

        return wanted;
    }

    /// <summary>The fastest take-off from a ramp that still lands with room to brake to <paramref name="bendSpeed"/> within <paramref name="room"/>.</summary>
    private float RampSpeed(float bendSpeed, float room, float brake)
    {
        for (var v = _v.TopSpeed; v > bendSpeed; v -= 1f)
        {
            var flight = (_t.RampFlight * v * v) + (_t.RampSettle * v);
            var braking = ((v * v) - (bendSpeed * bendSpeed)) / (2f * brake);
            if (flight + braking <= room)
            {
                return v;
            }
        }

        return bendSpeed;
    }

    private bool Stuck(in DriveView view, float error, IReadOnlyList<Footprint> hazards, out DriveCommand command)
    {
        command = default;
        if (MathF.Abs(view.Speed) >= _t.StuckSpeed || _lastThrottle <= 0.3f)
        {
            if (MathF.Abs(view.Speed) >= _t.StuckSpeed * 3)
            {
                _reverses = 0;
            }

            _stuckTimer = 0;
            return false;
        }

        _stuckTimer += view.Dt;
        if (_stuckTimer <= _t.StuckSeconds)
        {
            return false;
        }

        _stuckTimer = 0;
        if (_reverses >= _t.ReversesBeforeReset || !BehindClear(view, hazards))
        {
            command = PutBack(view);
            return true;
        }

        _reverses++;
        StartReverse(error);
        if (_target >= 0)
        {
            _givenUp[_target] = true;
            _target = -1;
        }

        Mode = DriveMode.Reversing;
        command = Hands(new VehicleInput(-1f, _reverseSteer, 0f));
        return true;
    }

    private void StartReverse(float error)
    {
        _reverseTimer = _t.ReverseSeconds;

        // Backing out with the wheel the other way swings the nose towards the target.
        _reverseSteer = error >= 0 ? -1f : 1f;
    }

    /// <summary>Whether backing up for a moment would stay clear of every crash volume.</summary>
    private bool BehindClear(in DriveView view, IReadOnlyList<Footprint> hazards)
    {
        var back = MathF.Max(0, -view.Speed);
        var reach = _v.HalfLength + _t.ReverseLook + (back * back / (2f * _t.BrakeShare * _v.Braking)) + (back * 0.5f);
        var to = view.Position - (view.Forward * reach);
        var grow = _v.HalfWidth + (_t.HazardClearance * 0.5f);
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i].Grown(grow);
            if (h.Contains(view.Position) || SegmentHitsBox(view.Position, to, h, out _))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The distance of <paramref name="p"/> from the centre line and how far along the road its nearest point is.</summary>
    public (float Off, float Along) Project(Vector2 p)
    {
        var best = float.MaxValue;
        var bestAlong = 0f;
        for (var i = 1; i < _road.Length; i++)
        {
            var a = _road[i - 1];
            var ab = _road[i] - a;
            var len2 = ab.LengthSquared();
            var t = len2 > 0 ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
            var d = Vector2.DistanceSquared(p, a + (ab * t));
            if (d < best)
            {
                best = d;
                bestAlong = _along[i - 1] + (t * (_along[i] - _along[i - 1]));
            }
        }

        return (MathF.Sqrt(best), bestAlong);
    }

    /// <summary>The point of the centre line <paramref name="along"/> metres from its start.</summary>
    public Vector2 PointAt(float along)
    {
        along = Math.Clamp(along, 0, RoadLength);
        for (var i = 1; i < _road.Length; i++)
        {
            if (along <= _along[i] || i == _road.Length - 1)
            {
                var len = _along[i] - _along[i - 1];
                var t = len > 0 ? (along - _along[i - 1]) / len : 0f;
                return Vector2.Lerp(_road[i - 1], _road[i], Math.Clamp(t, 0f, 1f));
            }
        }

        return _road[^1];
    }

    /// <summary>Whether the segment meets the box; <paramref name="along"/> is the distance to where it enters.</summary>
    public static bool SegmentHitsBox(Vector2 a, Vector2 b, Footprint box, out float along)
    {
        var d = b - a;
        var min = box.Centre - box.Half;
        var max = box.Centre + box.Half;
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

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> on the ground, radians; positive is to the right.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2((from.Y * to.X) - (from.X * to.Y), Vector2.Dot(from, to));
}
