using System.Numerics;
using CheckpointRush.Engine.Rendering;
using static CheckpointRush.Engine.Raylib.Rendering.Meshes.Palette;

namespace CheckpointRush.Engine.Raylib.Rendering.Meshes;

/// <summary>
/// Every mesh of <see cref="MeshNames"/>, made in code. <see cref="Build"/> gives a mesh that fills the unit
/// box centred on the origin (+Z forward, +Y up), so that a renderer's Size is the mesh's extent;
/// <see cref="BuildModel"/> gives the same mesh as modelled, in metres with the ground at y = 0.
/// </summary>
public static partial class MeshLibrary
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>The mesh for <paramref name="name"/> fitted to the unit box, or null for a name it does not know.</summary>
    public static MeshData? Build(string name)
    {
        var mesh = BuildModel(name);
        mesh?.FitToUnitBox();
        return mesh;
    }

    /// <summary>The mesh for <paramref name="name"/> in metres as modelled, or null for a name it does not know.</summary>
    public static MeshData? BuildModel(string name)
    {
        var b = new MeshBuilder();
        Action<MeshBuilder>? model = name switch
        {
            MeshNames.Bicycle => Bicycle,
            MeshNames.Motorbike => Motorbike,
            MeshNames.Buggy => Buggy,
            MeshNames.Pickup => PickupTruck,
            MeshNames.SportsCar => SportsCar,
            MeshNames.BikeWheel => BikeWheel,
            MeshNames.CarWheel => CarWheel,
            MeshNames.Rider => Rider,
            MeshNames.Trophy => Trophy,
            MeshNames.Road => Road,
            MeshNames.Ramp => Ramp,
            MeshNames.Fence => Fence,
            MeshNames.Barrier => Barrier,
            MeshNames.PineTree => PineTree,
            MeshNames.RoundTree => RoundTree,
            MeshNames.Building => Building,
            MeshNames.Water => Water,
            MeshNames.Rock => Rock,
            MeshNames.Ground => Ground,
            MeshNames.Football => Football,
            MeshNames.Bottle => Bottle,
            MeshNames.Box => CardboardBox,
            MeshNames.PointMarker => PointMarker,
            MeshNames.CheckpointMarker => CheckpointMarker,
            MeshNames.EndMarker => EndMarker,
            MeshNames.ParkingMarker => ParkingMarker,
            MeshNames.Arrow => Arrow,
            MeshNames.Helicopter => Helicopter,
            MeshNames.HelicopterRotor => HelicopterRotor,
            MeshNames.HelicopterTailRotor => HelicopterTailRotor,
            _ => null,
        };
        if (model is null)
        {
            return null;
        }

        model(b);
        return b.Mesh;
    }

    /// <summary>A primitive shape of unit size, all paint, so the renderer's colour is its colour.</summary>
    public static MeshData BuildShape(MeshShape shape)
    {
        var b = new MeshBuilder();
        switch (shape)
        {
            case MeshShape.Sphere:
                b.Sphere(Vector3.Zero, 0.5f, 2, Paint);
                break;
            case MeshShape.Cylinder:
                b.Frustum(new(0, -0.5f, 0), 0.5f, 0.5f, 1f, 16, Paint);
                break;
            case MeshShape.Cone:
                b.Frustum(new(0, -0.5f, 0), 0.5f, 0f, 1f, 16, Paint);
                break;
            case MeshShape.Plane:
                b.Quad(new(-0.5f, 0, 0.5f), new(0.5f, 0, 0.5f), new(0.5f, 0, -0.5f), new(-0.5f, 0, -0.5f), Paint);
                break;
            default:
                b.Box(Vector3.Zero, Vector3.One, Paint);
                break;
        }

        var mesh = b.Mesh;
        if (shape != MeshShape.Plane)
        {
            mesh.FitToUnitBox();
        }

        return mesh;
    }

    /// <summary>
    /// The wheel centres of a vehicle body as modelled, in metres with the ground at y = 0, in the order of
    /// <see cref="MeshNames.WheelAnchors"/>. Empty for a name that is not a vehicle body.
    /// </summary>
    public static IReadOnlyList<Vector3> ModelWheelCentres(string name) => name switch
    {
        MeshNames.Bicycle => [new(0, BikeWheelRadius, 0.52f), new(0, BikeWheelRadius, -0.52f)],
        MeshNames.Motorbike => [new(0, BikeWheelRadius, 0.64f), new(0, BikeWheelRadius, -0.64f)],
        MeshNames.Buggy => [new(-0.78f, CarWheelRadius, 0.9f), new(0.78f, CarWheelRadius, 0.9f), new(-0.78f, CarWheelRadius, -0.85f), new(0.78f, CarWheelRadius, -0.85f)],
        MeshNames.Pickup => [new(-0.78f, CarWheelRadius, 1.35f), new(0.78f, CarWheelRadius, 1.35f), new(-0.78f, CarWheelRadius, -1.35f), new(0.78f, CarWheelRadius, -1.35f)],
        MeshNames.SportsCar => [new(-0.78f, CarWheelRadius, 1.3f), new(0.78f, CarWheelRadius, 1.3f), new(-0.78f, CarWheelRadius, -1.3f), new(0.78f, CarWheelRadius, -1.3f)],
        _ => [],
    };

    private const float BikeWheelRadius = 0.34f;
    private const float CarWheelRadius = 0.35f;

    private static Vector3 V(float x, float y, float z) => new(x, y, z);

    private static void Mirror(Action<float> part)
    {
        part(1f);
        part(-1f);
    }
}
