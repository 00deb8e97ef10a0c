using System.Numerics;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The speed a driver holds: no more than the tyres allow on the turn to the aim and on each bend of the road
/// ahead (with room to brake down to it, and less room after a ramp's flight), and slow enough to stop short
/// of a crash volume on the line.
/// </summary>
internal sealed class DriveSpeed
{
    private const float Gravity = 9.81f;

    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;
    private readonly RoadLine _road;
    private readonly float _width;
    private readonly float[] _ramps;

    /// <summary>Speeds for <paramref name="road"/>, with ramps <paramref name="rampsAlong"/> metres along it.</summary>
    public DriveSpeed(RoadLine road, float width, float[] rampsAlong, VehicleTraits vehicle, AutopilotTuning tuning)
    {
        _road = road;
        _width = width;
        _ramps = rampsAlong;
        _v = vehicle;
        _t = tuning;
    }

    /// <summary>
    /// The speed to hold towards an aim <paramref name="distance"/> away at <paramref name="error"/> radians off
    /// the heading, for a target <paramref name="targetAlong"/> along the road; a pickup (<paramref name="pickup"/>)
    /// is met gently.
    /// </summary>
    public float Wanted(in DriveView view, float here, float targetAlong, float distance, float error, IReadOnlyList<Footprint> hazards, bool scoreShort, bool pickup)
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
        if (pickup)
        {
            wanted = MathF.Min(wanted, MathF.Sqrt((_t.PickupSpeed * _t.PickupSpeed) + (2f * brake * MathF.Max(0, distance - 2f))));
        }

        // Driving back along the road for something left behind: gently, since the way on lies the other way.
        var forward = targetAlong >= here;
        if (targetAlong < here - _t.BehindTolerance)
        {
            wanted = MathF.Min(wanted, _t.BacktrackSpeed);
        }

        wanted = MathF.Min(wanted, ForBends(here, forward, grip, brake));
        wanted = MathF.Max(wanted, _t.MinSpeed);

        // A crash volume on the line within stopping distance: slow so the vehicle could still stop.
        var stopping = (view.Speed * view.Speed / (2f * brake)) + 4f;
        var reach = view.Position + (view.Forward * stopping);
        var grow = _v.HalfWidth + _t.StopClearance;
        for (var i = 0; i < hazards.Count; i++)
        {
            var h = hazards[i].Grown(grow);
            if (!h.Contains(view.Position) && h.IsHitBy(view.Position, reach, out var gap))
            {
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * brake * MathF.Max(0f, gap - 2f)));
            }
        }

        // Close beside a crash volume: gently, until the line leads away from it.
        for (var i = 0; i < hazards.Count; i++)
        {
            if (hazards[i].DistanceTo(view.Position) - _v.HalfLength < _t.HazardClearance)
            {
                wanted = MathF.Min(wanted, _t.CarefulSpeed);
            }
        }

        if (scoreShort && view.Gate == GateKind.End)
        {
            var g = view.GateFootprint.Grown(_v.HalfLength);
            if (!g.Contains(view.Position) && g.IsHitBy(view.Position, reach, out var gap))
            {
                wanted = MathF.Min(wanted, MathF.Sqrt(2f * brake * MathF.Max(0f, gap - 2f)));
            }
        }

        return wanted;
    }

    // The bends of the road ahead (behind, driving back), braking for each in time: the fastest speed now
    // that still makes every one of them; top speed where none is near.
    private float ForBends(float here, bool forward, float grip, float brake)
    {
        var wanted = float.MaxValue;
        var horizon = (_v.TopSpeed * _v.TopSpeed / (2f * brake)) + 10f;
        for (var k = 1; k < _road.Count - 1; k++)
        {
            var ahead = forward ? _road.AlongAt(k) - here : here - _road.AlongAt(k);
            if (ahead < -2f || ahead > horizon)
            {
                continue;
            }

            var a = Vector2.Normalize(_road.GroundPoint(k) - _road.GroundPoint(k - 1));
            var b = Vector2.Normalize(_road.GroundPoint(k + 1) - _road.GroundPoint(k));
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
                    var rampToBend = _road.AlongAt(k) - _ramps[r];
                    if (toRamp < -1f || rampToBend < 0)
                    {
                        continue;
                    }

                    var take = RampSpeed(bendSpeed, rampToBend, brake);
                    wanted = MathF.Min(wanted, MathF.Sqrt((take * take) + (2f * brake * MathF.Max(0, toRamp))));
                }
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
}
