using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Vehicles;

/// <summary>
/// Builds the drivable vehicle objects. Each has its origin on the ground under its centre, a box
/// collider, a rigid body, the <see cref="Vehicle"/> controller, an engine sound (motor vehicles), and its
/// children: first the display piece (a trophy, hidden until the finish shows and spins it), then the
/// body, the rider (bikes) and the wheels "Wheel0"… in the order of the model's wheels.
/// </summary>
public static class VehicleFactory
{
    /// <summary>Name of the looping engine clip.</summary>
    public const string EngineClip = GameSounds.Engine;

    /// <summary>The vehicle at <paramref name="index"/> (0-based, garage order) as a new object of <paramref name="scene"/>.</summary>
    public static SceneObject Create(Scene scene, int index, SceneObject? parent = null, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var entry = Entry(scene, index);
        var model = entry.Tuning;
        var obj = scene.Create(model.Name, parent);
        if (tag is not null)
        {
            obj.Tag = tag;
        }

        AddLook(scene, obj, entry);
        obj.Add(new BoxCollider
        {
            Size = model.BodySize,
            Center = new Vector3(0, model.Clearance + (model.BodySize.Y / 2), 0),
            Friction = 0.4f,
        });
        obj.Add(new RigidBody { Mass = model.Mass, CanSleep = false, LinearDamping = 0, AngularDamping = 0.01f });
        obj.Add(new Vehicle { Model = model });
        if (model.HasEngine)
        {
            obj.Add(new AudioSource { Loop = new AudioClip(EngineClip), Volume = 0.5f });
        }

        return obj;
    }

    /// <summary>
    /// The vehicle at <paramref name="index"/> as a model to look at (the garage's turntable): the same
    /// body, rider and wheels, without physics, controller or sound.
    /// </summary>
    public static SceneObject CreateDisplay(Scene scene, int index, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var entry = Entry(scene, index);
        var model = entry.Tuning;
        var obj = scene.Create(model.Name, parent);
        AddLook(scene, obj, entry);
        return obj;
    }

    // The vehicle at garage index <paramref name="index"/> of the content the scene's game plays.
    private static VehicleEntry Entry(Scene scene, int index)
    {
        var vehicles = GameContent.Of(scene.Host).Vehicles;
        if (index < 0 || index >= vehicles.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"Vehicles are numbered 0 to {vehicles.Count - 1}.");
        }

        return vehicles[index];
    }

    private static void AddLook(Scene scene, SceneObject obj, VehicleEntry entry)
    {
        var model = entry.Tuning;
        var trophy = scene.Create("Trophy", obj);
        trophy.LocalPosition = new Vector3(0, model.Clearance + model.BodySize.Y + 0.9f, 0);
        trophy.Add(new MeshRenderer { Mesh = MeshNames.Trophy, Size = new Vector3(0.7f, 1f, 0.7f), Color = new Rgba(255, 204, 64) });
        trophy.Hide();

        var body = scene.Create("Body", obj);
        body.LocalPosition = new Vector3(0, model.Clearance + (model.BodySize.Y / 2), 0);
        body.Add(new MeshRenderer { Mesh = model.BodyMesh, Size = model.BodySize, Color = model.Color });

        if (entry.RiderMesh is { } riderMesh)
        {
            var rider = scene.Create("Rider", obj);
            // Seated: the rider's hips just under the top of the frame, hands forward on the bars.
            var riderSize = MeshNames.NaturalSize(riderMesh);
            rider.LocalPosition = new Vector3(0, model.Clearance + model.BodySize.Y - 0.12f + (riderSize.Y / 2), -0.12f * model.BodySize.Z);
            rider.Add(new MeshRenderer { Mesh = riderMesh, Size = riderSize, Color = new Rgba(60, 70, 90) });
        }

        for (var i = 0; i < model.Wheels.Length; i++)
        {
            var ws = model.Wheels[i];
            var wheel = scene.Create("Wheel" + i, obj);
            wheel.LocalPosition = ws.Axle;
            wheel.Add(new MeshRenderer
            {
                Mesh = entry.WheelMesh,
                Size = new Vector3(model.WheelWidth, model.WheelRadius * 2, model.WheelRadius * 2),
                Color = new Rgba(34, 34, 38),
            });
        }
    }

    /// <summary>Every vehicle of the garage in garage order, each hidden when <paramref name="shown"/> is false.</summary>
    public static SceneObject[] CreateAll(Scene scene, SceneObject? parent = null, bool shown = false, string? tag = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var all = new SceneObject[GameContent.Of(scene.Host).Vehicles.Count];
        for (var i = 0; i < all.Length; i++)
        {
            all[i] = Create(scene, i, parent, tag);
            all[i].SetShown(shown);
        }

        return all;
    }

    /// <summary>A follow camera over <paramref name="vehicles"/>, as a new root object of <paramref name="scene"/>.</summary>
    public static FollowCamera CreateFollowCamera(Scene scene, SceneObject[] vehicles, string name = "FollowCamera")
    {
        ArgumentNullException.ThrowIfNull(scene);
        var obj = scene.Create(name);
        obj.Add(new Camera { FieldOfView = 62, Depth = 0 });
        return obj.Add(new FollowCamera { Vehicles = vehicles });
    }
}
