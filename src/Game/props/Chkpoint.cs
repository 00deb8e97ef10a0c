using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Props;

/// <summary>Spins a marker about its own Z axis by a fixed angle every rendered frame, paused or not.</summary>
public sealed class Chkpoint : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 1f;

    /// <inheritdoc/>
    protected override void Update() =>
        SceneObject.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitZ, speed * (MathF.PI / 180f));
}
