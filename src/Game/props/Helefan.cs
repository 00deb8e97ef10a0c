using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Props;

/// <summary>Spins the helicopter's main rotor about its local Y axis by a fixed angle each rendered frame, whatever the game's time scale.</summary>
public sealed class Helefan : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 5f;

    /// <inheritdoc/>
    protected override void Update() => SceneObject.LocalRotation = RotorSpin.Turn(SceneObject.LocalRotation, Vector3.UnitY, speed);
}

/// <summary>Spins the helicopter's tail rotor about its local Z axis by a fixed angle each rendered frame, whatever the game's time scale.</summary>
public sealed class HeleSmallFan : Component
{
    /// <summary>Degrees per frame.</summary>
    public float speed = 5f;

    /// <inheritdoc/>
    protected override void Update() => SceneObject.LocalRotation = RotorSpin.Turn(SceneObject.LocalRotation, Vector3.UnitZ, speed);
}

/// <summary>The rotors' one step.</summary>
internal static class RotorSpin
{
    /// <summary><paramref name="rotation"/> turned about its own <paramref name="localAxis"/> by <paramref name="degrees"/>.</summary>
    public static Quaternion Turn(Quaternion rotation, Vector3 localAxis, float degrees) =>
        Quaternion.Normalize(rotation * Quaternion.CreateFromAxisAngle(localAxis, degrees * (MathF.PI / 180f)));
}
