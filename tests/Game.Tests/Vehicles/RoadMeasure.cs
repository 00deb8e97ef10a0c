using System.Numerics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>
/// Drives a shipped vehicle on flat ground for the figures its garage record carries: the one measure both
/// the price test and the test that keeps the stored figures true to the road use.
/// </summary>
internal static class RoadMeasure
{
    private const float Dt = 1f / 60f;
    private const float FiftyKmh = 50f / 3.6f;

    /// <summary>Top speed (m/s), 0–50 km/h (s, infinite when never reached) and turning circle at 18 km/h (m).</summary>
    public static RoadFigures Measure(int index)
    {
        using var f = new DrivingFixture(index);
        f.Drive(0, 0, 1, 0.5f);
        f.Body.Teleport(new Vector3(0, 0.05f, -280), Quaternion.Identity);
        f.Drive(0, 0, 1, 0.5f);

        var fifty = float.PositiveInfinity;
        var top = 0f;
        f.Vehicle.Override = new VehicleInput(1, 0, 0);
        for (var i = 0; i * Dt < 14f; i++)
        {
            f.Host.Frame(Dt);
            top = MathF.Max(top, f.Vehicle.ForwardSpeed);
            if (float.IsPositiveInfinity(fifty) && f.Vehicle.ForwardSpeed >= FiftyKmh)
            {
                fifty = (i + 1) * Dt;
            }
        }

        // Full lock at 18 km/h, the pedal holding the speed: the widest the path gets across.
        f.Drive(0, 0, 1, 3f);
        f.Body.Teleport(new Vector3(0, 0.05f, 0), Quaternion.Identity);
        f.Drive(0, 0, 1, 0.5f);
        const float Slow = 18f / 3.6f;
        float minX = float.MaxValue, maxX = float.MinValue;
        for (var i = 0; i * Dt < 12f; i++)
        {
            var speed = f.Vehicle.ForwardSpeed;
            f.Vehicle.Override = new VehicleInput(speed < Slow ? 1f : speed > Slow + 0.5f ? -0.3f : 0.2f, 1, 0);
            f.Host.Frame(Dt);
            if (i * Dt > 4f)
            {
                minX = MathF.Min(minX, f.Object!.Position.X);
                maxX = MathF.Max(maxX, f.Object.Position.X);
            }
        }

        return new RoadFigures(top, fifty, maxX - minX);
    }
}
