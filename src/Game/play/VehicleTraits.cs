using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>The handling a driver knows of the vehicle.</summary>
public readonly record struct VehicleTraits(float TopSpeed, float Braking, float Grip, float TurningRadius, float HalfWidth, float HalfLength)
{
    /// <summary>The traits of <paramref name="model"/>.</summary>
    public static VehicleTraits Of(VehicleTuning model)
    {
        ArgumentNullException.ThrowIfNull(model);

        // A driver's guess of the turning circle: a short wheelbase counts as half a metre, a single wheel as a metre.
        var wheelbase = model.Wheels.Length > 1 ? MathF.Max(0.5f, model.Wheelbase) : 1f;
        var radius = wheelbase / MathF.Tan(MathF.Max(5f, model.SteerAngle) * (MathF.PI / 180f));
        return new VehicleTraits(model.TopSpeed, model.Braking, model.Grip, radius, model.BodySize.X / 2, model.BodySize.Z / 2);
    }
}
