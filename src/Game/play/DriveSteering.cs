using System.Numerics;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The driver's line: where along the road to steer for a target, moved sideways to keep room from crash
/// volumes and solid obstacles, and how far to turn the wheel for it.
/// </summary>
internal sealed class DriveSteering
{
    private readonly AutopilotTuning _t;
    private readonly VehicleTraits _v;
    private readonly RoadLine _road;
    private readonly float _width;
    private readonly Footprint[] _obstacles;

    public DriveSteering(RoadLine road, float width, Footprint[] obstacles, VehicleTraits vehicle, AutopilotTuning tuning)
    {
        _road = road;
        _width = width;
        _obstacles = obstacles;
        _v = vehicle;
        _t = tuning;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> on the ground, radians; positive is to the right.</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2((from.Y * to.X) - (from.X * to.Y), Vector2.Dot(from, to));

    /// <summary>The wheel for heading to <paramref name="aim"/>, with the heading error and the distance to it.</summary>
    public float Steer(in DriveView view, Vector2 aim, out float error, out float distance)
    {
        var to = aim - view.Position;
        distance = to.Length();
        error = distance > 1e-3f ? SignedAngle(view.Forward, to / distance) : 0f;
        return Math.Clamp(error * _t.SteerGain, -1f, 1f);
    }

    /// <summary>
    /// Where to steer to reach <paramref name="target"/> at <paramref name="targetAlong"/>: straight at it when
    /// close, else along the centre line with the look-ahead for this speed.
    /// </summary>
    public Vector2 Follow(in DriveView view, float here, float targetAlong, Vector2 target)
    {
        var look = Math.Clamp(_t.LookAheadBase + (_t.LookAheadPerSpeed * MathF.Abs(view.Speed)), _t.LookAheadMin, _t.LookAheadMax);
        if (Vector2.Distance(view.Position, target) < MathF.Max(_t.DirectAim, look) && MathF.Abs(targetAlong - here) < MathF.Max(_t.DirectAim, look))
        {
            return target;
        }

        var (off, _) = _road.Project(view.Position);
        var direction = targetAlong >= here ? 1f : -1f;

        // Far off the road: back to it first, a short way along.
        if (off > _width)
        {
            look *= 0.5f;
        }

        var at = here + (direction * look);
        at = direction > 0 ? MathF.Min(at, targetAlong) : MathF.Max(at, targetAlong);
        return _road.GroundPointAt(at);
    }

    /// <summary>
    /// The aim, moved sideways to the line that keeps the most room from crash volumes and obstacles (up to the
    /// room wanted), and among those the one nearest the plain aim.
    /// </summary>
    public Vector2 ClearLine(in DriveView view, Vector2 aim, IReadOnlyList<Footprint> hazards, bool scoreShort)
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
            hazardRoom = MathF.Min(hazardRoom, hazards[i].GapTo(from, to) - _v.HalfWidth);
        }

        if (scoreShort && view.Gate == GateKind.End)
        {
            hazardRoom = MathF.Min(hazardRoom, view.GateFootprint.GapTo(from, to) - _v.HalfLength);
        }

        var obstacleRoom = _t.ObstacleClearance;
        for (var i = 0; i < _obstacles.Length; i++)
        {
            obstacleRoom = MathF.Min(obstacleRoom, _obstacles[i].GapTo(from, to) - _v.HalfWidth);
        }

        return (_t.HazardWeight * hazardRoom) + obstacleRoom;
    }
}
