using System.Numerics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Content;

/// <summary>The vehicles the game ships, in garage order: two bikes, then three cars.</summary>
public static class ShippedVehicles
{
    /// <summary>
    /// The body's size at <paramref name="scale"/> times the size its mesh was modelled at, so the mesh keeps
    /// its proportions.
    /// </summary>
    private static Vector3 Sized(string mesh, float scale) => MeshNames.NaturalSize(mesh) * scale;

    /// <summary>Wheels where the body mesh has its wheel arches, resting on the ground.</summary>
    private static WheelTuning[] Wheels(string mesh, Vector3 size, float radius, bool allWheelDrive)
    {
        var anchors = MeshNames.WheelAnchors(mesh);
        var wheels = new WheelTuning[anchors.Count];
        var front = anchors.Count / 2;
        for (var i = 0; i < anchors.Count; i++)
        {
            var a = anchors[i];
            var isFront = i < front;
            wheels[i] = new WheelTuning(new Vector3(a.X * size.X, radius, a.Z * size.Z), Steers: isFront, Driven: !isFront || allWheelDrive);
        }

        return wheels;
    }

    /// <summary>Height of the body's underside when its wheel arches sit over wheels of <paramref name="radius"/> on the ground.</summary>
    private static float Clearance(string mesh, Vector3 size, float radius) =>
        radius - (MeshNames.WheelAnchors(mesh)[0].Y * size.Y) - (size.Y / 2);

    private static VehicleTuning Fit(VehicleTuning model, float scale, bool allWheelDrive = false)
    {
        var size = Sized(model.BodyMesh, scale);
        return model with
        {
            BodySize = size,
            Clearance = Clearance(model.BodyMesh, size, model.WheelRadius),
            Wheels = Wheels(model.BodyMesh, size, model.WheelRadius, allWheelDrive),
        };
    }

    /// <summary>The shipped vehicles' look and handling, in garage order.</summary>
    private static IReadOnlyList<VehicleTuning> Tunings { get; } =
    [
        // Light and slow, turns on the spot; no engine.
        Fit(
            new VehicleTuning
            {
                Name = "Bicycle", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Bicycle, Color = new Rgba(38, 166, 154),
                BodySize = default, Wheels = [], Mass = 90, TopSpeed = 14, Acceleration = 5f, Braking = 8, Grip = 1.2f,
                SteerAngle = 34, WheelRadius = 0.36f, WheelWidth = 0.08f, SuspensionTravel = 0.2f, SuspensionFrequency = 2.4f,
                SuspensionDamping = 0.7f, MaxLean = 22, HasEngine = false, SteerFade = 14,
            },
            scale: 1.05f),

        // Quick off the line and leans hard into the turns.
        Fit(
            new VehicleTuning
            {
                Name = "Motorbike", Kind = VehicleKind.Bike, BodyMesh = MeshNames.Motorbike, Color = new Rgba(214, 48, 49),
                BodySize = default, Wheels = [], Mass = 220, TopSpeed = 26, Acceleration = 7.5f, Braking = 11, Grip = 1.3f,
                SteerAngle = 28, WheelRadius = 0.36f, WheelWidth = 0.14f, SuspensionTravel = 0.25f, SuspensionFrequency = 2.2f,
                SuspensionDamping = 0.65f, MaxLean = 36, Gears = 6, SteerFade = 20,
            },
            scale: 1.15f),

        // Long soft springs, four-wheel drive: made for jumps.
        Fit(
            new VehicleTuning
            {
                Name = "Buggy", Kind = VehicleKind.Car, BodyMesh = MeshNames.Buggy, Color = new Rgba(241, 196, 15),
                BodySize = default, Wheels = [], Mass = 650, TopSpeed = 27, Acceleration = 8f, Braking = 11, Grip = 1.35f,
                SteerAngle = 34, WheelRadius = 0.44f, WheelWidth = 0.34f, SuspensionTravel = 0.45f, SuspensionFrequency = 1.6f,
                SuspensionDamping = 0.6f, Gears = 4, SteerFade = 18, AirControl = 1.3f,
            },
            scale: 1f,
            allWheelDrive: true),

        // Heavy, slow to pick up speed, wallows on soft springs.
        Fit(
            new VehicleTuning
            {
                Name = "Pickup", Kind = VehicleKind.Car, BodyMesh = MeshNames.Pickup, Color = new Rgba(52, 120, 200),
                BodySize = default, Wheels = [], Mass = 1900, TopSpeed = 30, Acceleration = 8.5f, Braking = 11, Grip = 1.4f,
                SteerAngle = 34, WheelRadius = 0.42f, WheelWidth = 0.34f, SuspensionTravel = 0.38f, SuspensionFrequency = 1.3f,
                SuspensionDamping = 0.4f, Gears = 5, SteerFade = 16,
            },
            scale: 1.05f),

        // Fastest and grippiest, stiff and low.
        Fit(
            new VehicleTuning
            {
                Name = "SportsCar", Kind = VehicleKind.Car, BodyMesh = MeshNames.SportsCar, Color = new Rgba(155, 89, 182),
                BodySize = default, Wheels = [], Mass = 1300, TopSpeed = 40, Acceleration = 10f, Braking = 13, Grip = 1.5f,
                SteerAngle = 28, WheelRadius = 0.36f, WheelWidth = 0.3f, SuspensionTravel = 0.2f, SuspensionFrequency = 2.3f,
                SuspensionDamping = 0.7f, Gears = 6, SteerFade = 24,
            },
            scale: 1.05f),
    ];

    /// <summary>
    /// Every shipped vehicle, in garage order ("Vehicle" n is entry n − 1), with the name the garage shows
    /// the coins it charges and shows (the first is free), and what it measured on the road: top speed m/s,
    /// 0–50 km/h in seconds (the bicycle never gets there) and its turning circle at 18 km/h in metres.
    /// </summary>
    public static IReadOnlyList<VehicleEntry> All { get; } =
    [
        new() { Tuning = Tunings[0], DisplayName = "Bicycle", Price = 0, Figures = new(13.41f, float.PositiveInfinity, 4.97f) },
        new() { Tuning = Tunings[1], DisplayName = "Motorbike", Price = 500, Figures = new(25.01f, 2.23f, 8.51f) },
        new() { Tuning = Tunings[2], DisplayName = "Buggy", Price = 1200, Figures = new(26.02f, 2.07f, 8.76f) },
        new() { Tuning = Tunings[3], DisplayName = "Pickup", Price = 2000, Figures = new(28.90f, 1.98f, 13.50f) },
        new() { Tuning = Tunings[4], DisplayName = "Sports car", Price = 3200, Figures = new(38.47f, 1.77f, 14.25f) },
    ];
}
