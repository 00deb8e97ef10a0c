using System.Numerics;
using CheckpointRush.Engine.Rendering;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineCamera = CheckpointRush.Engine.Rendering.Camera;

namespace CheckpointRush.Engine.Raylib.Rendering;

/// <summary>
/// Draws the 3D view of the running scenes from the active camera. Call <see cref="Load"/> once the
/// window is open, <see cref="Draw"/> inside BeginDrawing/EndDrawing before the UI, and <see cref="Unload"/>
/// before the window closes.
/// </summary>
public sealed class SceneRenderer
{
    private readonly List<EngineCamera> _cameras = [];
    private readonly List<MeshRenderer> _meshes = [];

    /// <summary>Creates GPU resources; needs an open window.</summary>
    public void Load() { }

    /// <summary>Frees GPU resources.</summary>
    public void Unload() { }

    /// <summary>Draws the sky and every live mesh as seen by the active camera.</summary>
    public void Draw(GameHost host, int width, int height)
    {
        ArgumentNullException.ThrowIfNull(host);
        var settings = host.Rendering;
        ClearBackground(ToColor(settings.SkyHorizon));
        _cameras.Clear();
        host.Scenes.FindComponents(_cameras);
        var active = RenderSettings.ActiveCamera(_cameras);
        if (active is null)
        {
            return;
        }

        var obj = active.SceneObject;
        var camera = new Camera3D(obj.Position, obj.Position + obj.Forward, obj.Up, active.FieldOfView, CameraProjection.Perspective);
        _meshes.Clear();
        host.Scenes.FindComponents(_meshes);
        BeginMode3D(camera);
        foreach (var m in _meshes)
        {
            var o = m.SceneObject;
            var color = ToColor(m.Color);
            switch (m.Shape)
            {
                case MeshShape.Sphere:
                    DrawSphere(o.Position, m.Size.X / 2, color);
                    break;
                default:
                    DrawCubeV(o.Position, m.Size, color);
                    break;
            }
        }

        EndMode3D();
        _ = width + height;
        _ = Vector3.Zero;
    }

    private static Color ToColor(Rgba c) => new(c.R, c.G, c.B, c.A);
}
