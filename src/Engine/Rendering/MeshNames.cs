namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Names of the meshes the backend builds in code, for <see cref="MeshRenderer.Mesh"/>. A mesh is drawn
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
    public const string Ramp = "ramp";
    public const string Fence = "fence";
    public const string Barrier = "barrier";
    public const string PineTree = "tree.pine";
    public const string RoundTree = "tree.round";
    public const string Building = "building";
    public const string Water = "water";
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
    public const string Helicopter = "helicopter";
}
