using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace CheckpointRush.Engine.Physics;

/// <summary>
/// The convex hull of <see cref="Points"/>: a solid or trigger shaped like a rounded or irregular mesh
/// (a rock), where a box would reach past what is drawn.
/// </summary>
public sealed class HullCollider : Collider
{
    /// <summary>The points the hull wraps, in the object's axes; points inside it change nothing.</summary>
    public Vector3[] Points { get; set; } = [];

    /// <summary>The smallest box, in the object's axes, that holds every point (with <see cref="Collider.Center"/> and <see cref="Collider.Orientation"/> not applied).</summary>
    public (Vector3 Min, Vector3 Max) Bounds()
    {
        if (Points.Length == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        Vector3 min = Points[0], max = Points[0];
        foreach (var p in Points)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }

    internal override RigidBodyShape CreateLocalShape()
    {
        if (Points.Length < 4)
        {
            throw new InvalidOperationException($"{nameof(HullCollider)} on '{SceneObject.Name}': {Points.Length} points cannot wrap a volume; at least 4 are needed.");
        }

        var points = new JVector[Points.Length];
        for (var i = 0; i < points.Length; i++)
        {
            points[i] = Points[i];
        }

        return new PointCloudShape(points);
    }
}
