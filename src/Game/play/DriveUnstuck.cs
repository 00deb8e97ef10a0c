using System.Numerics;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>What the driver does about being stuck this frame.</summary>
internal enum StuckAction
{
    /// <summary>Not stuck: drive on.</summary>
    None,

    /// <summary>Back out for a moment, the wheel turned to swing the nose round.</summary>
    Reverse,

    /// <summary>Ask to be put back on the road.</summary>
    PutBack,
}

/// <summary>
/// Getting going again: notices a vehicle going nowhere or pushing against something, backs out while the
/// way behind is clear of crash volumes, and says when nothing but being put back on the road helps.
/// </summary>
internal sealed class DriveUnstuck
{
    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;

    private float _stuckTimer;
    private float _reverseTimer;
    private float _reverseSteer;
    private int _reverses;
    private Vector2 _progressAt;
    private float _progressTimer;
    private bool _started;
    private float _lastThrottle;

    public DriveUnstuck(VehicleTraits vehicle, AutopilotTuning tuning)
    {
        _v = vehicle;
        _t = tuning;
    }

    /// <summary>The hands while backing out.</summary>
    public VehicleInput ReverseInput => new(-1f, _reverseSteer, 0f);

    /// <summary>Notes the throttle given this frame: pushing with no speed is what being stuck looks like.</summary>
    public void Gave(VehicleInput input) => _lastThrottle = input.Throttle;

    /// <summary>
    /// Follows the vehicle's progress; true when it has gone nowhere for long (astride a log, wedged
    /// against a wall, lost off the road) and only being put back helps.
    /// </summary>
    public bool GoingNowhere(in DriveView view)
    {
        if (!_started)
        {
            _started = true;
            _progressAt = view.Position;
        }

        if (Vector2.Distance(view.Position, _progressAt) > _t.ProgressMetres)
        {
            _progressAt = view.Position;
            _progressTimer = 0;
        }
        else
        {
            _progressTimer += view.Dt;
        }

        return _progressTimer > _t.NoProgressSeconds;
    }

    /// <summary>Whether it is still backing out this frame; stops as soon as the way behind is not clear.</summary>
    public bool StillReversing(in DriveView view, IReadOnlyList<Footprint> hazards)
    {
        if (_reverseTimer <= 0)
        {
            return false;
        }

        _reverseTimer -= view.Dt;
        if (!BehindClear(view, hazards))
        {
            _reverseTimer = 0;
            return false;
        }

        return true;
    }

    /// <summary>
    /// Whether pushing with no speed has gone on too long: then back out (turning against
    /// <paramref name="error"/>), or after too many tries, or with a crash volume behind, be put back.
    /// </summary>
    public StuckAction Check(in DriveView view, float error, IReadOnlyList<Footprint> hazards)
    {
        if (MathF.Abs(view.Speed) >= _t.StuckSpeed || _lastThrottle <= 0.3f)
        {
            if (MathF.Abs(view.Speed) >= _t.StuckSpeed * 3)
            {
                _reverses = 0;
            }

            _stuckTimer = 0;
            return StuckAction.None;
        }

        _stuckTimer += view.Dt;
        if (_stuckTimer <= _t.StuckSeconds)
        {
            return StuckAction.None;
        }

        _stuckTimer = 0;
        if (_reverses >= _t.ReversesBeforeReset || !BehindClear(view, hazards))
        {
            return StuckAction.PutBack;
        }

        _reverses++;
        StartReverse(error);
        return StuckAction.Reverse;
    }

    /// <summary>Starts backing out, the wheel the other way to <paramref name="error"/> so the nose swings towards the target.</summary>
    public void StartReverse(float error)
    {
        _reverseTimer = _t.ReverseSeconds;
        _reverseSteer = error >= 0 ? -1f : 1f;
    }

    /// <summary>Starts afresh where the vehicle is put back.</summary>
    public void PutBack(in DriveView view)
    {
        _progressTimer = 0;
        _progressAt = view.Position;
        _reverseTimer = 0;
        _stuckTimer = 0;
        _reverses = 0;
        _lastThrottle = 0;
    }

    /// <summary>Whether backing up for a moment would stay clear of every crash volume.</summary>
    public bool BehindClear(in DriveView view, IReadOnlyList<Footprint> hazards)
    {
        var back = MathF.Max(0, -view.Speed);
        var reach = _v.HalfLength + _t.ReverseLook + (back * back / (2f * _t.BrakeShare * _v.Braking)) + (back * 0.5f);
        var to = view.Position - (view.Forward * reach);
        var grow = _v.HalfWidth + (_t.HazardClearance * 0.5f);
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i].Grown(grow);
            if (h.Contains(view.Position) || h.IsHitBy(view.Position, to, out _))
            {
                return false;
            }
        }

        return true;
    }
}
