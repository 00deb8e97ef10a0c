using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Every mesh of <see cref="MeshNames"/>, made in code from the game's palette. <see cref="Build"/> gives a mesh that fills the unit
/// box centred on the origin (+Z forward, +Y up), so that a renderer's Size is the mesh's extent;
/// <see cref="BuildModel"/> gives the same mesh as modelled, in metres with the ground at y = 0.
/// </summary>
public static partial class MeshLibrary
{
    private const float Deg = MathF.PI / 180f;

    /// <summary>Registers every mesh of <see cref="MeshNames"/> with <paramref name="catalog"/>, with how each is drawn.</summary>
    public static void Register(MeshCatalog catalog)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        foreach (var name in MeshNames.All)
        {
            catalog.Register(name, () => Build(name)!, LookOf(name));
        }
    }

    /// <summary>How the renderer treats <paramref name="name"/>: which meshes cast a shadow, which swell like water.</summary>
    public static MeshLook LookOf(string name) => name switch
    {
        MeshNames.Water => WaterLook,
        MeshNames.Bicycle or MeshNames.Motorbike or MeshNames.Buggy or MeshNames.Pickup or MeshNames.SportsCar =>
            new MeshLook { CastsShadow = true, GroundFraction = WheelGroundFraction(name) },
        MeshNames.PineTree or MeshNames.RoundTree or MeshNames.Rock or MeshNames.Barrier or MeshNames.Fence or MeshNames.Wall or MeshNames.Log or MeshNames.Crate => ShadowLook,
        MeshNames.Football or MeshNames.Bottle or MeshNames.Box or MeshNames.PointMarker or MeshNames.Trophy => ShadowLook,
        _ => MeshLook.Plain,
    };

    private static readonly MeshLook ShadowLook = new() { CastsShadow = true };
    private static readonly MeshLook WaterLook = new() { Wave = 0.06f };

    // A vehicle body stands on its wheels: the ground is a wheel's radius below the wheel centres.
    private static float WheelGroundFraction(string name)
    {
        var anchors = MeshNames.WheelAnchors(name);
        var wheel = MeshNames.NaturalSize(anchors.Count == 2 ? MeshNames.BikeWheel : MeshNames.CarWheel);
        return anchors[0].Y - (wheel.Y * 0.5f / MeshNames.NaturalSize(name).Y);
    }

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
            MeshNames.RoadJoint => RoadJoint,
            MeshNames.Ramp => Ramp,
            MeshNames.Fence => Fence,
            MeshNames.Barrier => Barrier,
            MeshNames.Wall => Wall,
            MeshNames.Log => Log,
            MeshNames.Crate => Crate,
            MeshNames.PineTree => PineTree,
            MeshNames.RoundTree => RoundTree,
            MeshNames.Building => Building,
            MeshNames.Water => Water,
            MeshNames.Pit => Pit,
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
            MeshNames.WarningSign => WarningSign,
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
