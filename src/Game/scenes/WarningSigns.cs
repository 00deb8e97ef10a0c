using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// A warning sign beside each crash volume, on the side that faces the road and turned to it, so a hazard
/// reads by its shape (a triangle on a post) and not only by its colour. Signs are scenery: they have no
/// collider and touch nothing.
/// </summary>
public static class WarningSigns
{
    /// <summary>Metres between the volume's edge and the sign.</summary>
    public const float Gap = 0.8f;

    /// <summary>How much larger than its model the sign stands, so it reads from a distance.</summary>
    public const float Scale = 1.6f;

    /// <summary>Adds the sign of <paramref name="volume"/> as a child of <paramref name="hazard"/>, whose position is the volume's centre.</summary>
    public static SceneObject Add(Scene scene, SceneObject hazard, CrashVolume volume, IReadOnlyList<Vector3> road, float roadWidth)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(hazard);
        ArgumentNullException.ThrowIfNull(road);
        var (at, facing) = Place(volume, road, roadWidth);
        var sign = scene.Create("WarningSign", hazard);
        // The mesh is centred on its object: the object stands half the sign's height above its foot.
        var size = MeshNames.NaturalSize(MeshNames.WarningSign) * Scale;
        sign.Position = at + new Vector3(0, size.Y / 2, 0);
        sign.Rotation = Headings.ToRotation(Headings.Of(facing));
        sign.Add(new MeshRenderer { Mesh = MeshNames.WarningSign, Size = size, Color = Rgba.White });
        return sign;
    }

    /// <summary>
    /// Where the sign of <paramref name="volume"/> stands (its foot, on the ground) and the flat direction it
    /// faces: just outside the volume at the place nearest the road that is still off the asphalt (a course
    /// whose road is <paramref name="roadWidth"/> wide), turned to the road and towards the drivers who come
    /// along it, so they see its face rather than its edge.
    /// </summary>
    public static (Vector3 At, Vector3 Facing) Place(CrashVolume volume, IReadOnlyList<Vector3> road, float roadWidth)
    {
        ArgumentNullException.ThrowIfNull(road);
        var line = new RoadLine(road);
        var centre = volume.Position;
        var half = new Vector2((volume.Size.X / 2) + Gap, (volume.Size.Z / 2) + Gap);
        var clear = (roadWidth / 2) + Gap;
        var best = centre + new Vector3(0, 0, half.Y);
        var bestDistance = float.MaxValue;
        var fallback = best;
        var fallbackDistance = float.MinValue;
        for (var i = 0; i < 8; i++)
        {
            // The four sides' middles and the four corners, just outside the volume.
            var (x, z) = i switch
            {
                0 => (0f, 1f),
                1 => (1f, 0f),
                2 => (0f, -1f),
                3 => (-1f, 0f),
                4 => (1f, 1f),
                5 => (1f, -1f),
                6 => (-1f, -1f),
                _ => (-1f, 1f),
            };
            var candidate = centre + new Vector3(x * half.X, 0, z * half.Y);
            var distance = Vector2.Distance(Flat(candidate), Flat(Nearest(line, candidate).Point));
            if (distance >= clear && distance < bestDistance)
            {
                best = candidate;
                bestDistance = distance;
            }

            if (distance > fallbackDistance)
            {
                fallback = candidate;
                fallbackDistance = distance;
            }
        }

        var foot = bestDistance < float.MaxValue ? best : fallback;
        var (nearest, along) = Nearest(line, foot);
        var toRoad = nearest - foot;
        toRoad.Y = 0;
        var side = toRoad.LengthSquared() > 1e-6f ? Vector3.Normalize(toRoad) : Vector3.UnitZ;
        var facing = (side * 0.5f) - along;
        facing = facing.LengthSquared() > 1e-6f ? Vector3.Normalize(facing) : side;
        return (foot with { Y = volume.Position.Y }, facing);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    // The nearest point of the road's centre line, and the flat direction the road runs there; a road of
    // one point runs north from just ahead of it.
    private static (Vector3 Point, Vector3 Along) Nearest(RoadLine road, Vector3 point) =>
        road.Count < 2 ? (point + Vector3.UnitZ, Vector3.UnitZ) : road.NearestPoint(point);
}
