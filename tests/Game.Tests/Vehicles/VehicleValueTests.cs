using System.Numerics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Vehicles;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>What each vehicle does on the road, against its price: a dearer vehicle is worth more.</summary>
public class VehicleValueTests(ITestOutputHelper output)
{
    private const float Dt = 1f / 60f;
    private const float FiftyKmh = 50f / 3.6f;

    /// <summary>Top speed (m/s), 0–50 km/h (s, infinite when never reached) and turning circle at 18 km/h (m).</summary>
    private readonly record struct Measured(float TopSpeed, float ZeroToFifty, float Circle);

    private static Measured Measure(int index)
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

        return new Measured(top, fifty, maxX - minX);
    }

    // Garage order is price order. Each dearer vehicle beats every cheaper one on at least one of top
    // speed, 0–50 km/h and turning circle, and on at least as many of them as it loses.
    [Fact]
    public void Every_dearer_vehicle_measures_better_than_every_cheaper_one()
    {
        var m = new Measured[GameContent.Shipped.Vehicles.Count];
        for (var v = 0; v < m.Length; v++)
        {
            m[v] = Measure(v);
            output.WriteLine($"{GameContent.Shipped.Vehicles[v].Tuning.Name,-10} top {m[v].TopSpeed * 3.6f,5:0} km/h  0-50 {m[v].ZeroToFifty,5:0.00} s  circle {m[v].Circle,4:0.0} m");
        }

        for (var cheap = 0; cheap < m.Length; cheap++)
        {
            for (var dear = cheap + 1; dear < m.Length; dear++)
            {
                var (a, b) = (m[cheap], m[dear]);
                var wins = (b.TopSpeed > a.TopSpeed ? 1 : 0) + (b.ZeroToFifty < a.ZeroToFifty ? 1 : 0) + (b.Circle < a.Circle ? 1 : 0);
                var losses = (b.TopSpeed < a.TopSpeed ? 1 : 0) + (b.ZeroToFifty > a.ZeroToFifty ? 1 : 0) + (b.Circle > a.Circle ? 1 : 0);
                Assert.True(wins >= 1, $"{GameContent.Shipped.Vehicles[dear].Tuning.Name} beats {GameContent.Shipped.Vehicles[cheap].Tuning.Name} at nothing");
                Assert.True(wins >= losses, $"{GameContent.Shipped.Vehicles[dear].Tuning.Name} is worse than {GameContent.Shipped.Vehicles[cheap].Tuning.Name} on more figures than it is better");
            }
        }
    }
}
