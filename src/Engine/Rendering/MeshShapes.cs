using System.Numerics;

namespace CheckpointRush.Engine.Rendering;

/// <summary>The primitive shapes a <see cref="MeshRenderer"/> draws when it names no mesh.</summary>
public static class MeshShapes
{
    /// <summary>A primitive shape of unit size, all paint, so the renderer's colour is its colour.</summary>
    public static MeshData Build(MeshShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case MeshShape.Sphere:
                b.Sphere(Vector3.Zero, 0.5f, 2, MeshData.Paint);
                break;
            case MeshShape.Cylinder:
                b.Frustum(new(0, -0.5f, 0), 0.5f, 0.5f, 1f, 16, MeshData.Paint);
                break;
            case MeshShape.Cone:
                b.Frustum(new(0, -0.5f, 0), 0.5f, 0f, 1f, 16, MeshData.Paint);
                break;
            case MeshShape.Plane:
                b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), MeshData.Paint);
                break;
            default:
                b.Box(Vector3.Zero, Vector3.One, MeshData.Paint);
                break;
        }

        var mesh = b.Mesh;
        if (shape != MeshShape.Plane)
        {
            mesh.FitToUnitBox();
        }

        return mesh;
    }
}
