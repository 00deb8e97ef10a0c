using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.Content;

/// <summary>
/// Names of the meshes the game makes in code (<see cref="MeshLibrary"/>), for <see cref="MeshRenderer.Mesh"/>. A mesh is drawn
/// at its object's transform, scaled by <see cref="MeshRenderer.Size"/>, tinted by <see cref="MeshRenderer.Color"/>
/// where the mesh has a tintable body.
/// </summary>
public static class MeshNames
{
    // Vehicles, in garage order: two bikes, then three cars. Wheels are drawn separately so they can spin and steer.
    public const string Bicycle = "vehicle.bicycle";
    public const string Motorbike = "vehicle.motorbike";
    public const string Buggy = "vehicle.buggy";
    public const string Pickup = "vehicle.pickup";
    public const string SportsCar = "vehicle.sportscar";
    public const string BikeWheel = "wheel.bike";
    public const string CarWheel = "wheel.car";
    public const string Rider = "rider";
    public const string Trophy = "trophy";

    // Course pieces.
    public const string Road = "road";
    public const string RoadJoint = "road.joint";
    public const string Ramp = "ramp";
    public const string Fence = "fence";
    public const string Barrier = "barrier";
    public const string Wall = "wall";
    public const string Log = "log";
    public const string Crate = "crate";
    public const string PineTree = "tree.pine";
    public const string RoundTree = "tree.round";
    public const string Building = "building";
    public const string Water = "water";
    public const string Pit = "pit";
    public const string Rock = "rock";
    public const string Ground = "ground";

    // Pickups and markers.
    public const string Football = "football";
    public const string Bottle = "bottle";
    public const string Box = "box";
    public const string PointMarker = "marker.point";
    public const string CheckpointMarker = "marker.checkpoint";
    public const string EndMarker = "marker.end";
    public const string ParkingMarker = "marker.parking";
    public const string Arrow = "arrow";

    /// <summary>The warning sign beside a crash volume: a triangle on a post, facing +Z.</summary>
    public const string WarningSign = "sign.warning";
    public const string Helicopter = "helicopter";

    /// <summary>The helicopter's main rotor: blades in the XZ plane, spun about its local Y.</summary>
    public const string HelicopterRotor = "helicopter.rotor";

    /// <summary>The helicopter's tail rotor: blades in the XY plane, spun about its local Z.</summary>
    public const string HelicopterTailRotor = "helicopter.tailrotor";

    /// <summary>Every mesh name above.</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Bicycle, Motorbike, Buggy, Pickup, SportsCar, BikeWheel, CarWheel, Rider, Trophy,
        Road, RoadJoint, Ramp, Fence, Barrier, Wall, Log, Crate, PineTree, RoundTree, Building, Water, Pit, Rock, Ground,
        Football, Bottle, Box, PointMarker, CheckpointMarker, EndMarker, ParkingMarker, Arrow, WarningSign,
        Helicopter, HelicopterRotor, HelicopterTailRotor,
    ];

    // Every mesh is made to fill a unit box centred on its object (+Z forward, +Y up), so Size is its extent.
    // These are the extents, in metres, it was modelled at: use them as Size to keep its proportions.
    private static readonly Dictionary<string, Vector3> Natural = new(StringComparer.Ordinal)
    {
        [Bicycle] = new(0.56f, 0.755f, 1.1f),
        [Motorbike] = new(0.74f, 0.72f, 1.64f),
        [Buggy] = new(1.54f, 1.01f, 2.875f),
        [Pickup] = new(1.76f, 1.32f, 4.38f),
        [SportsCar] = new(1.79f, 0.725f, 4.096f),
        [BikeWheel] = new(0.1f, 0.67f, 0.68f),
        [CarWheel] = new(0.325f, 0.682f, 0.7f),
        [Rider] = new(0.57f, 1.22f, 0.73f),
        [Trophy] = new(0.825f, 1f, 0.54f),
        [Road] = new(6f, 0.12f, 10f),
        [RoadJoint] = new(6f, 0.1f, 6f),
        [Ramp] = new(4f, 1.555f, 5.008f),
        [Fence] = new(1.96f, 1f, 0.12f),
        [Barrier] = new(2f, 0.8f, 0.5f),
        [Wall] = new(1f, 2.5f, 2f),
        [Log] = new(5f, 0.8f, 0.8f),
        [Crate] = new(2f, 2f, 2f),
        [PineTree] = new(2.34f, 5f, 2.281f),
        [RoundTree] = new(2.854f, 4.248f, 2.297f),
        [Building] = new(8.32f, 10.3f, 8.46f),
        [Water] = new(10f, 0.2f, 10f),
        [Pit] = new(10f, 0.3f, 10f),
        [Rock] = new(1.521f, 0.973f, 1.388f),
        [Ground] = new(10f, 0.2f, 10f),
        [Football] = new(0.431f, 0.431f, 0.431f),
        [Bottle] = new(0.242f, 0.68f, 0.254f),
        [Box] = new(0.818f, 0.606f, 0.605f),
        [PointMarker] = new(1f, 1f, 0.16f),
        [CheckpointMarker] = new(6f, 6f, 0.5f),
        [EndMarker] = new(7.1f, 5f, 0.6f),
        [ParkingMarker] = new(3f, 0.04f, 5f),
        [Arrow] = new(1f, 0.3f, 1.6f),
        [WarningSign] = new(1.3f, 2.55f, 0.105f),
        [Helicopter] = new(1.98f, 2.6f, 9f),
        [HelicopterRotor] = new(9f, 0.3f, 9f),
        [HelicopterTailRotor] = new(1.6f, 1.6f, 0.16f),
    };

    /// <summary>The size, in metres, that keeps <paramref name="name"/>'s proportions; one metre each way for an unknown name.</summary>
    public static Vector3 NaturalSize(string name) =>
        name is not null && Natural.TryGetValue(name, out var size) ? size : Vector3.One;

    /// <summary>
    /// Where a vehicle's wheels go, relative to the body's centre in fractions of the body's Size (so they
    /// follow whatever Size the body is given): the front pair, then the rear pair, each -X side first;
    /// bikes have one front and one rear wheel. Wheel meshes roll about their local X. Empty for a name
    /// that is not a vehicle body.
    /// </summary>
    public static IReadOnlyList<Vector3> WheelAnchors(string vehicle) => vehicle switch
    {
        Bicycle => BicycleWheels,
        Motorbike => MotorbikeWheels,
        Buggy => BuggyWheels,
        Pickup => PickupWheels,
        SportsCar => SportsCarWheels,
        _ => NoWheels,
    };

    private static readonly Vector3[] NoWheels = [];
    private static readonly Vector3[] BicycleWheels = [new(0f, -0.2748f, 0.4727f), new(0f, -0.2748f, -0.4727f)];
    private static readonly Vector3[] MotorbikeWheels = [new(0f, -0.4167f, 0.3841f), new(0f, -0.4167f, -0.3963f)];
    private static readonly Vector3[] BuggyWheels = [new(-0.5065f, -0.4505f, 0.3069f), new(0.5065f, -0.4505f, 0.3069f), new(-0.5065f, -0.4505f, -0.3018f), new(0.5065f, -0.4505f, -0.3018f)];
    private static readonly Vector3[] PickupWheels = [new(-0.4432f, -0.4621f, 0.3082f), new(0.4432f, -0.4621f, 0.3082f), new(-0.4432f, -0.4621f, -0.3082f), new(0.4432f, -0.4621f, -0.3082f)];
    private static readonly Vector3[] SportsCarWheels = [new(-0.4358f, -0.3483f, 0.3218f), new(0.4358f, -0.3483f, 0.3218f), new(-0.4358f, -0.3483f, -0.3129f), new(0.4358f, -0.3483f, -0.3129f)];
}
