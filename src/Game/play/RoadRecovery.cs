using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Puts a vehicle back on the road of the level being played: upright, at rest, on the asphalt nearest to
/// where it was, in the middle of a lane (the one nearer to where it was, else the other), facing along
/// the stretch of road it stands on towards the next checkpoint, on a spot clear of props and obstacles.
/// Its whole body stands on that one stretch, inside the edge lines: never across a bend's joint. It never moves the vehicle on past the next checkpoint; when the nearest spot is taken it
/// looks further back along the road, never further on.
/// </summary>
public sealed class RoadRecovery : Component, IVehiclePlacer
{
    /// <summary>How far back along the road a free spot is looked for, in metres.</summary>
    public const float SearchBack = 60f;

    /// <summary>The put-back spot stays this far short of the next checkpoint, so the driver still drives through it.</summary>
    public const float CheckpointMargin = 6f;

    private const float SearchStep = 3f;

    // How far the road may turn, in degrees, within a vehicle's length either side of a put-back spot.
    private const float MaxBend = 15f;
    private const float RayHeight = 8f;

    // Tried at each spot in turn: the lane on the side where the vehicle was, then the other lane.
    private static readonly float[] Lanes = [1f, -1f];

    /// <summary>The head-up display whose chosen level, level table and vehicle this works with.</summary>
    public HudCameraScript? Hud { get; set; }

    /// <summary>Each level's road centre line, in level order.</summary>
    public IReadOnlyList<Vector3>[] Roads { get; set; } = [];

    /// <summary>Each level's road width, in level order.</summary>
    public float[] RoadWidths { get; set; } = [];

    /// <summary>What a vehicle put back faces: the next checkpoint, or the end point after the last, as the player trigger's count says.</summary>
    public static SceneObject? NextTarget(LevelInfo level, int passed) =>
        passed < level.checkPoints.Length ? level.checkPoints[passed] : level.EndPoint;

    /// <inheritdoc/>
    public bool TryPlace(Vehicle vehicle, Vector3 from, out Vector3 position, out Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(vehicle);
        position = default;
        rotation = Quaternion.Identity;
        var index = (Hud?.levelpref ?? 0) - 1;
        if (Hud is null || index < 0 || index >= Roads.Length || index >= Hud.levels.Length || Roads[index].Count < 2 || Host.Physics is not { } physics)
        {
            return false;
        }

        var road = Roads[index];
        var passed = vehicle.SceneObject.GetComponent<PlayerTriger>()?.Count ?? 0;
        var limit = RoadLine.Length(road);
        if (NextTarget(Hud.levels[index], passed) is { } next)
        {
            limit = MathF.Max(0f, RoadLine.Project(road, next.Position).Along - CheckpointMargin);
        }

        var (_, along) = RoadLine.ProjectUpTo(road, from, limit);
        var model = vehicle.Model;
        var halfRoad = index < RoadWidths.Length ? RoadWidths[index] / 2 : 4f;

        // The middle of a lane is a quarter of the road in from either edge; a body too wide for that
        // stands as far out as it may and still clear the edge line.
        var inside = halfRoad - RoadMarkings.EdgeInset - (RoadMarkings.LineWidth / 2);
        var lane = MathF.Min(halfRoad / 2, MathF.Max(0f, inside - (model.BodySize.X / 2) - 0.1f));

        // A spot this near a joint would leave the body over the bend: the next stretch's tarmac on one
        // side, the outside of the corner on the other.
        var bendReach = MathF.Max(5f, halfRoad + (model.BodySize.Z / 2));
        for (var back = 0f; back <= SearchBack; back += SearchStep)
        {
            var at = MathF.Max(0f, along - back);
            var heading = RoadLine.HeadingAt(road, at);
            if (at > 0f && OnABend(road, at, heading, bendReach))
            {
                continue;
            }

            var centre = RoadLine.PointAt(road, at);
            var turn = Headings.ToRotation(heading);
            var right = Vector3.Transform(Vector3.UnitX, turn);
            var nearer = Vector3.Dot(from - centre, right) < 0f ? -1f : 1f;
            foreach (var choice in Lanes)
            {
                var spot = centre + (right * (nearer * choice * lane));
                if (OnOneStretch(road, spot, turn, heading, model.BodySize, inside) && IsClear(physics, vehicle, spot, turn, out var ground))
                {
                    position = new Vector3(spot.X, ground, spot.Z);
                    rotation = turn;
                    return true;
                }
            }

            if (at <= 0f)
            {
                break;
            }
        }

        return false;
    }

    private static bool OnABend(IReadOnlyList<Vector3> road, float at, float heading, float reach)
    {
        for (var d = -reach; d <= reach; d += 2 * reach)
        {
            var other = RoadLine.HeadingAt(road, MathF.Max(0f, at + d));
            if (MathF.Abs(((other - heading + 540f) % 360f) - 180f) > MaxBend)
            {
                return true;
            }
        }

        return false;
    }

    // Every corner of the body is nearest to a stretch of the road that runs the way the vehicle faces,
    // and within the edge lines of it: the vehicle stands wholly on the stretch it faces along.
    private static bool OnOneStretch(IReadOnlyList<Vector3> road, Vector3 spot, Quaternion turn, float heading, Vector3 body, float inside)
    {
        for (var i = 0; i < 4; i++)
        {
            var corner = spot + Vector3.Transform(new Vector3(i % 2 == 0 ? -body.X / 2 : body.X / 2, 0, i < 2 ? -body.Z / 2 : body.Z / 2), turn);
            var (distance, along) = RoadLine.Project(road, corner);
            var off = MathF.Abs(((RoadLine.HeadingAt(road, along) - heading + 540f) % 360f) - 180f);
            if (distance > inside || off > MaxBend)
            {
                return false;
            }
        }

        return true;
    }

    // Clear when rays dropped on the vehicle's footprint, with a margin, all meet the ground at one height:
    // nothing stands there (a prop, a ramp, a wall) and the ground is not missing.
    private static bool IsClear(IPhysicsWorld physics, Vehicle vehicle, Vector3 spot, Quaternion turn, out float ground)
    {
        ground = 0f;
        var self = vehicle.SceneObject;
        var top = spot.Y + RayHeight;
        if (!physics.Raycast(new Vector3(spot.X, top, spot.Z), -Vector3.UnitY, RayHeight * 3, out var centreHit, self) || centreHit.Normal.Y < 0.9f)
        {
            return false;
        }

        ground = centreHit.Point.Y;
        if (MathF.Abs(ground - spot.Y) > 1.5f)
        {
            // On top of something, or in a hole: not the road.
            return false;
        }

        var half = new Vector2((vehicle.Model.BodySize.X / 2) + 0.5f, (vehicle.Model.BodySize.Z / 2) + 0.8f);
        for (var i = 0; i < 4; i++)
        {
            var corner = new Vector3(i % 2 == 0 ? -half.X : half.X, 0, i < 2 ? -half.Y : half.Y);
            var p = spot + Vector3.Transform(corner, turn);
            if (!physics.Raycast(new Vector3(p.X, ground + RayHeight, p.Z), -Vector3.UnitY, RayHeight * 3, out var hit, self) ||
                MathF.Abs(hit.Point.Y - ground) > 0.3f)
            {
                return false;
            }
        }

        return true;
    }
}
