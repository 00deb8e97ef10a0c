using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Rendering;

/// <summary>A 3D camera. Of the live cameras, the one with the highest <see cref="Depth"/> (latest enabled on a tie) is the view.</summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Which live camera wins the view.</summary>
    public int Depth { get; set; }

    internal long EnabledOrder { get; private set; }

    /// <inheritdoc/>
    protected override void OnEnable() => EnabledOrder = Host.Rendering.NextEnableOrder();
}

/// <summary>Shapes the backend can draw without a mesh of its own.</summary>
public enum MeshShape
{
    Cube,
    Sphere,
    Cylinder,
    Plane,
    Cone,
}

/// <summary>Draws a primitive shape of <see cref="Size"/> at the object's transform, or a named mesh made in code.</summary>
public sealed class MeshRenderer : Component
{
    /// <summary>The primitive drawn when <see cref="Mesh"/> is null.</summary>
    public MeshShape Shape { get; set; }

    /// <summary>Name of a mesh the backend builds in code (a vehicle body, a tree), or null for <see cref="Shape"/>.</summary>
    public string? Mesh { get; set; }

    /// <summary>Size along the object's axes.</summary>
    public Vector3 Size { get; set; } = Vector3.One;

    /// <summary>Base colour.</summary>
    public Rgba Color { get; set; } = Rgba.White;
}

/// <summary>Scene-wide look: sky, light, fog. Lives on the host and carries across scenes until a scene sets it.</summary>
public sealed class RenderSettings
{
    private long _enableOrder;

    /// <summary>Sky colour at the top.</summary>
    public Rgba SkyTop { get; set; } = new(92, 156, 230);

    /// <summary>Sky colour at the horizon.</summary>
    public Rgba SkyHorizon { get; set; } = new(196, 222, 246);

    /// <summary>Ambient light colour.</summary>
    public Rgba Ambient { get; set; } = new(110, 110, 120);

    /// <summary>Direction the sunlight travels.</summary>
    public Vector3 SunDirection { get; set; } = Vector3.Normalize(new Vector3(-0.4f, -1f, -0.3f));

    /// <summary>Fog density; 0 for none.</summary>
    public float FogDensity { get; set; } = 0.004f;

    /// <summary>
    /// The farthest the view reaches, metres: the player's quality choice. The fog thickens so that it
    /// hides the edge. Not a scene's setting: it stays as the program sets it.
    /// </summary>
    public float DrawDistance { get; set; } = 1500f;

    /// <summary>Whether objects cast their soft shadow on the ground: the player's quality choice.</summary>
    public bool Shadows { get; set; } = true;

    /// <summary>The fog density drawn: <see cref="FogDensity"/>, or more where the draw distance is short.</summary>
    public float EffectiveFogDensity => MathF.Max(MathF.Max(0f, FogDensity), DrawDistance > 0 ? 1.7f / DrawDistance : 0f);

    /// <summary>How many times the environment lighting was asked to be recomputed.</summary>
    public int EnvironmentRefreshes { get; private set; }

    /// <summary>Asks the backend to recompute ambient light and reflections from the current settings.</summary>
    public void RefreshEnvironmentLighting() => EnvironmentRefreshes++;

    internal long NextEnableOrder() => ++_enableOrder;

    /// <summary>The camera that shows the view: of the live cameras, the highest depth, latest enabled on a tie.</summary>
    public static Camera? ActiveCamera(List<Camera> cameras)
    {
        ArgumentNullException.ThrowIfNull(cameras);
        Camera? best = null;
        foreach (var c in cameras)
        {
            if (!c.IsLive)
            {
                continue;
            }

            if (best is null || c.Depth > best.Depth || (c.Depth == best.Depth && c.EnabledOrder > best.EnabledOrder))
            {
                best = c;
            }
        }

        return best;
    }
}
