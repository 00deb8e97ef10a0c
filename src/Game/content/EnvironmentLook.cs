/*
 * Copies its sky, sun and fog settings to the host's rendering in Awake alone, so a property set
 * after that has no effect there.
 */
using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Content;

/// <summary>Sets the scene's sky, light and fog when its environment comes alive.</summary>
public sealed class EnvironmentLook : Component
{
    public Rgba SkyTop { get; set; } = new(92, 156, 230);
    public Rgba SkyHorizon { get; set; } = new(196, 222, 246);
    public Rgba Ambient { get; set; } = new(110, 110, 120);
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));
    public float FogDensity { get; set; } = 0.004f;

    /// <inheritdoc/>
    protected override void Awake()
    {
        var look = Host.Rendering;
        look.SkyTop = SkyTop;
        look.SkyHorizon = SkyHorizon;
        look.Ambient = Ambient;
        // The property takes a vector of any length, so (0, -2, 0) becomes (0, -1, 0) here; it
        // must not be zero, which normalises to NaN.
        look.SunDirection = Vector3.Normalize(SunDirection);
        look.FogDensity = FogDensity;
    }
}
