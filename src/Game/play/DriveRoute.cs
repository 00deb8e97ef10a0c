using System.Numerics;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The driver's route: which pickups to collect on the way (the cheapest first, until they add up to the
/// score still needed and a margin), which one to drive to now, when to give one up, and where the gate
/// that is out lies along the road.
/// </summary>
internal sealed class DriveRoute
{
    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;
    private readonly RoadLine _road;
    private readonly float _width;
    private readonly DriveSteering _steering;

    private bool[] _givenUp = [];
    private bool[] _planned = [];
    private float[] _costs = [];
    private int[] _order = [];
    private int _target = -1;
    private float _targetBest;
    private float _targetTimer;
    private float _replanTimer;

    public DriveRoute(RoadLine road, float width, DriveSteering steering, VehicleTraits vehicle, AutopilotTuning tuning)
    {
        _road = road;
        _width = width;
        _steering = steering;
        _v = vehicle;
        _t = tuning;
    }

    /// <summary>The pickup it is driving to; -1 for none.</summary>
    public int Target => _target;

    /// <summary>Whether pickup <paramref name="id"/> is on the planned way.</summary>
    public bool IsPlanned(int id) => id >= 0 && id < _planned.Length && _planned[id];

    /// <summary>Makes room for every pickup in sight.</summary>
    public void See(IReadOnlyList<PickupSight> pickups)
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

    /// <summary>Gives up the pickup driven to, if any: it is not tried again while others are in reach.</summary>
    public void GiveUpTarget()
    {
        if (_target >= 0)
        {
            _givenUp[_target] = true;
            _target = -1;
        }
    }

    /// <summary>Plans the route again every little while, and at once when the pickup driven to is gone.</summary>
    public void Update(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, IReadOnlyList<Footprint> hazards)
    {
        _replanTimer -= view.Dt;
        if (_replanTimer <= 0 || (_target >= 0 && !InSight(pickups, _target)))
        {
            _replanTimer = _t.ReplanSeconds;
            Plan(view, here, pickups, hazards);
        }
    }

    /// <summary>Where to steer now, what for, and how far along the road that target is.</summary>
    public (Vector2 Aim, DriveMode Mode, float TargetAlong) ChooseAim(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, bool scoreShort)
    {
        var gateAlong = _road.Project(view.GatePosition).Along;

        // A checkpoint whose place was passed without going through it is driven back to first.
        if (view.Gate == GateKind.Checkpoint && gateAlong < here - _t.GateMissed)
        {
            _target = -1;
            return (_steering.Follow(view, here, gateAlong, view.GatePosition), DriveMode.Gate, gateAlong);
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
                var along = _road.Project(p.Position).Along;
                return (_steering.Follow(view, here, along, p.Position), DriveMode.Pickup, along);
            }
        }

        _target = -1;
        if (view.Gate == GateKind.End && scoreShort)
        {
            // Short of score with nothing planned: wait well before the end point rather than end the run there.
            var hold = MathF.Max(0, gateAlong - _t.HoldShortOfEnd);
            return (_steering.Follow(view, here, hold, _road.GroundPointAt(hold)), DriveMode.Road, hold);
        }

        return (_steering.Follow(view, here, gateAlong, view.GatePosition), DriveMode.Gate, gateAlong);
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
    private void Plan(in DriveView view, float here, IReadOnlyList<PickupSight> pickups, IReadOnlyList<Footprint> hazards)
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
        var endAlong = view.Gate == GateKind.End ? _road.Project(view.GatePosition).Along : _road.TotalLength;
        var cruise = MathF.Max(1f, _v.TopSpeed * _t.CruiseShare);
        var spare = view.TimeLeft + (PlayerTriger.CheckpointSeconds * view.CheckpointsLeft) - ((MathF.Max(0, _road.TotalLength - here) / cruise) + _t.TimeReserve);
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
            var (off, along) = _road.Project(p.Position);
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

            var along = _road.Project(p.Position).Along;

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
}
