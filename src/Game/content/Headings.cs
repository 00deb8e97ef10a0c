using System.Numerics;

namespace CheckpointRush.Game.Content;

/// <summary>Degrees about the vertical axis.</summary>
public static class Headings
{
    /// <summary>The rotation about +Y that turns +Z towards <paramref name="degrees"/>.</summary>
    public static Quaternion ToRotation(float degrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, degrees * (MathF.PI / 180f));

    /// <summary>The heading of a direction on the ground.</summary>
    public static float Of(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) * (180f / MathF.PI);
}
