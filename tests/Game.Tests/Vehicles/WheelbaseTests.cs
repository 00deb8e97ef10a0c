using System.Numerics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

public class WheelbaseTests
{
    private static VehicleTuning With(params float[] axles) => GameContent.Shipped.Vehicles[0].Tuning with
    {
        Wheels = [.. axles.Select((z, i) => new WheelTuning(new Vector3(i % 2 == 0 ? -0.7f : 0.7f, 0, z), Steers: z > 0, Driven: z < 0))],
    };

    [Theory]
    [InlineData(new[] { 1.3f, -1.2f }, 2.5f)]                 // a bike
    [InlineData(new[] { -1.4f, 1.5f, 1.5f, -1.4f }, 2.9f)]    // a car, rear wheels listed first and last
    [InlineData(new[] { 0.2f }, 0f)]                          // a single wheel has none
    public void The_wheelbase_spans_the_rearmost_to_the_foremost_axle(float[] axles, float expected)
    {
        var model = With(axles);

        Assert.Equal(expected, model.Wheelbase, 5);
    }

    [Fact]
    public void The_planner_turns_on_the_wheelbase_the_vehicle_drives_on()
    {
        var longer = With(1.3f, -1.2f);
        var shorter = With(0.2f, -0.1f);

        // The turning circle scales with the wheelbase; one shorter than half a metre counts as half a metre.
        var ratio = VehicleTraits.Of(longer).TurningRadius / VehicleTraits.Of(With(0.65f, -0.6f)).TurningRadius;
        Assert.Equal(2f, ratio, 4);
        Assert.Equal(VehicleTraits.Of(With(0.25f, -0.25f)).TurningRadius, VehicleTraits.Of(shorter).TurningRadius, 5);
    }
}
