using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Vehicles;

/// <summary>How a follow camera looks at its vehicle.</summary>
public enum CameraView
{
    /// <summary>Behind and above, trailing smoothly.</summary>
    Chase,

    /// <summary>From the bonnet (or the handlebars), looking ahead.</summary>
    Hood,
}

/// <summary>
/// Follows one vehicle of its own list of the five, in garage order, picked when it starts by the stored
/// "Vehicle" − 1: behind and above, smoothly, pulled in front of walls rather than seeing through them.
/// C (or the gamepad's right bumper) switches between the chase and the hood view.
/// </summary>
public sealed class FollowCamera : Component
{
    private const float WallMargin = 0.3f;

    /// <summary>Dynamic bodies lighter than this (boxes, balls) do not count as walls: the camera looks past them.</summary>
    public const float LoosePropMass = 150f;

    private const int MaxPropsSkipped = 4;

    private bool _placed;
    private Vector3 _heading = Vector3.UnitZ;

    /// <summary>The vehicles to choose from, in garage order.</summary>
    public SceneObject[] Vehicles { get; set; } = [];

    /// <summary>Distance behind the vehicle in the chase view.</summary>
    public float Distance { get; set; } = 6.5f;

    /// <summary>Height above the vehicle in the chase view.</summary>
    public float Height { get; set; } = 2.6f;

    /// <summary>Height above the vehicle's origin of the point looked at.</summary>
    public float LookHeight { get; set; } = 1.1f;

    /// <summary>How far ahead of the vehicle the camera looks: the vehicle sits below the middle of the picture.</summary>
    public float LookAhead { get; set; } = 4f;

    /// <summary>Whether the camera picks its vehicle from the stored "Vehicle" when it starts; off where a director picks.</summary>
    public bool PickFromStore { get; set; } = true;

    /// <summary>How fast the camera catches up, per second; higher is stiffer.</summary>
    public float Stiffness { get; set; } = 7f;

    /// <summary>The vehicle followed, or null when the list has none to pick.</summary>
    public SceneObject? Target { get; private set; }

    /// <summary>The view shown.</summary>
    public CameraView View { get; set; }

    /// <summary>Follows the vehicle at <paramref name="index"/> (0-based) of <see cref="Vehicles"/>; the camera cuts to it.</summary>
    public void Follow(int index)
    {
        Target = index >= 0 && index < Vehicles.Length ? Vehicles[index] : null;
        _placed = false;
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        if (!PickFromStore)
        {
            return;
        }

        var index = Host.Store.GetInt(ProgressKeys.Vehicle) - 1;
        if (index < 0 || index >= Vehicles.Length)
        {
            Host.Log.Warn($"FollowCamera: the stored \"{ProgressKeys.Vehicle}\" {index + 1} is not one of the {Vehicles.Length} vehicles; following the first.");
            index = 0;
        }

        Follow(index);
    }

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Target is not { } target)
        {
            return;
        }

        if (Host.Input.IsPressed(Key.C) || Host.Input.IsPressed(PadButton.RightBumper))
        {
            View = View == CameraView.Chase ? CameraView.Hood : CameraView.Chase;
            _placed = false;
        }

        var pos = target.Position;
        var rot = target.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var flat = new Vector3(forward.X, 0, forward.Z);
        if (flat.LengthSquared() > 0.01f)
        {
            // Upside down or nose up the heading holds, so the camera does not whip round.
            _heading = Vector3.Normalize(flat);
        }

        var cam = SceneObject;
        if (View == CameraView.Hood)
        {
            // Just above the bonnet (or over the handlebars), looking down the road a little.
            var up = Vector3.Transform(Vector3.UnitY, rot);
            var eye = HoodEye(target);
            cam.Position = pos + Vector3.Transform(eye, rot);
            cam.Rotation = SceneObject.LookRotation(Vector3.Normalize((forward * 10f) - (up * 1.3f)), up);
            return;
        }

        var look = pos + new Vector3(0, LookHeight, 0) + (_heading * LookAhead);
        var wanted = pos - (_heading * Distance) + new Vector3(0, Height, 0);
        var dt = Host.Clock.UnscaledDeltaTime;
        var current = cam.Position;
        if (!_placed || Vector3.DistanceSquared(current, wanted) > 40f * 40f)
        {
            current = wanted;
            _placed = true;
        }
        else
        {
            current = Vector3.Lerp(current, wanted, 1 - MathF.Exp(-Stiffness * dt));
        }

        cam.Position = KeepOutOfWalls(current, target);
        cam.LookAt(look);
    }

    private Vector3 KeepOutOfWalls(Vector3 wanted, SceneObject target)
    {
        if (Host.Physics is not { } physics)
        {
            return wanted;
        }

        // The check runs from the vehicle (not the point ahead of it) to the camera.
        var from = target.Position + new Vector3(0, LookHeight, 0);
        var toCamera = wanted - from;
        var distance = toCamera.Length();
        if (distance < 1e-3f)
        {
            return wanted;
        }

        var dir = toCamera / distance;
        var start = 0f;
        for (var i = 0; i <= MaxPropsSkipped; i++)
        {
            if (!physics.Raycast(from + (dir * start), dir, distance + WallMargin - start, out var hit, target))
            {
                return wanted;
            }

            if (!IsLooseProp(hit.Object))
            {
                return from + (dir * MathF.Max(0.5f, start + hit.Distance - WallMargin));
            }

            // A box or a ball: look again from just past it.
            start += hit.Distance + 0.05f;
            if (start >= distance)
            {
                return wanted;
            }
        }

        return wanted;
    }

    private static bool IsLooseProp(SceneObject obj) =>
        obj.GetComponent<RigidBody>() is { IsKinematic: false } body && body.Mass < LoosePropMass;

    /// <summary>Where the hood view's eye sits on <paramref name="target"/>, in its own frame.</summary>
    internal static Vector3 HoodEye(SceneObject target)
    {
        if (target.GetComponent<Vehicle>() is not { } vehicle)
        {
            return new Vector3(0, 1.5f, 0.6f);
        }

        var model = vehicle.Model;
        if (model.Kind == VehicleKind.Bike)
        {
            // The rider's eyes, over the bars.
            return new Vector3(0, model.Clearance + model.BodySize.Y + 0.95f, 0.15f);
        }

        return new Vector3(0, model.Clearance + (model.BodySize.Y * 1.1f), -model.BodySize.Z * 0.1f);
    }
}
