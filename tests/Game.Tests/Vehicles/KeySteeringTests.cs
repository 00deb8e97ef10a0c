using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Tests.Play;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Vehicles;

/// <summary>The steering keys at speed: a short tap nudges the vehicle, it does not throw it off the road.</summary>
public class KeySteeringTests
{
    private const float Dt = GameHost.DefaultFrameSeconds;
    private const float Speed = 60f / 3.6f;

    // Rolling straight up level 4's first straight at 60 km/h (the bicycle at its top speed) with the gas
    // held, one tap of Right on the keyboard: the most it strays sideways in the 1.5 s from the tap. At 30
    // frames a second the tap's first frame steers twice as long, so the ease-in has to hold from centre.
    private static float Drift(int vehicle, float tapSeconds, float dt = Dt)
    {
        using var host = PlayHost.Start(level: 4, vehicle: vehicle);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.RunUntil(() => hud.controlls is { IsLive: true }, 600);
        var car = hud.Loader!;
        var model = car.GetComponent<Vehicle>()!.Model;
        var speed = MathF.Min(Speed, model.TopSpeed * 0.95f);
        var body = car.GetComponent<RigidBody>()!;
        const float X = -23.8f;
        body.Teleport(new Vector3(X, 0.02f, -245f), Quaternion.Identity);
        host.RunFrames(20);
        body.Velocity = new Vector3(0, body.Velocity.Y, speed);
        body.AngularVelocity = Vector3.Zero;
        host.RunFrames(5);
        body.Velocity = new Vector3(0, body.Velocity.Y, speed);
        var startX = car.Position.X;

        var drift = 0f;
        for (var f = 0; f * dt < 1.5f; f++)
        {
            host.InputState.SetKey(Key.Right, f * dt < tapSeconds);
            host.InputState.SetKey(Key.Up, true);
            host.Frame(dt);
            drift = MathF.Max(drift, MathF.Abs(car.Position.X - startX));
        }

        return drift;
    }

    [Theory]
    [InlineData(1, 60)]
    [InlineData(2, 60)]
    [InlineData(3, 60)]
    [InlineData(4, 60)]
    [InlineData(5, 60)]
    [InlineData(1, 30)]
    [InlineData(2, 30)]
    [InlineData(3, 30)]
    [InlineData(4, 30)]
    [InlineData(5, 30)]
    public void A_short_tap_at_speed_moves_the_vehicle_a_little_sideways(int vehicle, int hz)
    {
        Assert.InRange(Drift(vehicle, 0.1f, 1f / hz), 0.05f, 1.5f);
    }

    // Held, the key still turns the vehicle off its line well within the time: the ease-in does not take
    // the steering away.
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    public void A_held_key_still_turns_at_speed(int vehicle)
    {
        Assert.True(Drift(vehicle, 1.5f) > 4f);
    }
}
