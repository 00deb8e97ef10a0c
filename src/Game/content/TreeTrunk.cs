using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>
/// What of a course's tree stops a vehicle: its trunk, an upright cylinder through the middle of the
/// tree's box; the crown hangs over and lets a vehicle pass under it.
/// </summary>
public static class TreeTrunk
{
    /// <summary>Whether an obstacle of <paramref name="kind"/> (as the course file names it) is a tree.</summary>
    public static bool IsTree(string kind) => kind is "pine" or "tree";

    /// <summary>The trunk's radius for a tree whose box is <paramref name="size"/>: 0.12 of its width, and never thinner than 0.2 m.</summary>
    public static float Radius(Vector3 size) => MathF.Max(0.2f, size.X * 0.12f);
}
