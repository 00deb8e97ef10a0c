using CheckpointRush.Game.Content;
using Xunit.Abstractions;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>What each vehicle does on the road, against its price: a dearer vehicle is worth more.</summary>
public class VehicleValueTests(ITestOutputHelper output)
{
    // Garage order is price order. Each dearer vehicle beats every cheaper one on at least one of top
    // speed, 0–50 km/h and turning circle, and on at least as many of them as it loses.
    [Fact]
    public void Every_dearer_vehicle_measures_better_than_every_cheaper_one()
    {
        var m = new RoadFigures[GameContent.Shipped.Vehicles.Count];
        for (var v = 0; v < m.Length; v++)
        {
            m[v] = RoadMeasure.Measure(v);
            output.WriteLine($"{GameContent.Shipped.Vehicles[v].Tuning.Name,-10} top {m[v].TopSpeed * 3.6f,5:0} km/h  0-50 {m[v].ZeroToFifty,5:0.00} s  circle {m[v].TurningCircle,4:0.0} m");
        }

        for (var cheap = 0; cheap < m.Length; cheap++)
        {
            for (var dear = cheap + 1; dear < m.Length; dear++)
            {
                var (a, b) = (m[cheap], m[dear]);
                var wins = (b.TopSpeed > a.TopSpeed ? 1 : 0) + (b.ZeroToFifty < a.ZeroToFifty ? 1 : 0) + (b.TurningCircle < a.TurningCircle ? 1 : 0);
                var losses = (b.TopSpeed < a.TopSpeed ? 1 : 0) + (b.ZeroToFifty > a.ZeroToFifty ? 1 : 0) + (b.TurningCircle > a.TurningCircle ? 1 : 0);
                Assert.True(wins >= 1, $"{GameContent.Shipped.Vehicles[dear].Tuning.Name} beats {GameContent.Shipped.Vehicles[cheap].Tuning.Name} at nothing");
                Assert.True(wins >= losses, $"{GameContent.Shipped.Vehicles[dear].Tuning.Name} is worse than {GameContent.Shipped.Vehicles[cheap].Tuning.Name} on more figures than it is better");
            }
        }
    }

    // The garage's bars are drawn from the figures each vehicle record carries; driven again, every vehicle
    // still does what its record says, so a retune that forgets the figures fails here.
    [Fact]
    public void Each_vehicles_stored_figures_are_what_it_does_on_the_road()
    {
        var measured = new RoadFigures[GameContent.Shipped.Vehicles.Count];
        for (var v = 0; v < measured.Length; v++)
        {
            measured[v] = RoadMeasure.Measure(v);
            output.WriteLine($"{GameContent.Shipped.Vehicles[v].Tuning.Name,-10} road: new({measured[v].TopSpeed:0.00}f, {measured[v].ZeroToFifty:0.00}f, {measured[v].TurningCircle:0.00}f)");
        }

        for (var v = 0; v < measured.Length; v++)
        {
            var entry = GameContent.Shipped.Vehicles[v];
            var (stored, road) = (entry.Figures, measured[v]);
            Assert.True(MathF.Abs(stored.TopSpeed - road.TopSpeed) <= 0.03f * road.TopSpeed, $"{entry.Tuning.Name} top speed: stored {stored.TopSpeed:0.00} m/s, road {road.TopSpeed:0.00} m/s");
            Assert.True(
                float.IsPositiveInfinity(road.ZeroToFifty) ? float.IsPositiveInfinity(stored.ZeroToFifty) : MathF.Abs(stored.ZeroToFifty - road.ZeroToFifty) <= 0.05f * road.ZeroToFifty,
                $"{entry.Tuning.Name} 0-50 km/h: stored {stored.ZeroToFifty:0.00} s, road {road.ZeroToFifty:0.00} s");
            Assert.True(MathF.Abs(stored.TurningCircle - road.TurningCircle) <= 0.05f * road.TurningCircle, $"{entry.Tuning.Name} turning circle: stored {stored.TurningCircle:0.00} m, road {road.TurningCircle:0.00} m");
        }
    }
}
