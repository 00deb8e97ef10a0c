/*
 * Checks the particle effects that follow a pickup in the play scene. Driving starts a level and
 * confirms the objective, then a test reports a contact between the vehicle and a tagged pickup,
 * runs a frame and looks at the effect. Point markers leave a new object in the scene, while balls
 * switch on an effect that is already part of the vehicle.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>The effects a player sees at pickups in the play scene.</summary>
public class PickupEffectTests
{
    /// <summary>
    /// Hands the host over to the caller, which must dispose it; the tests do so with using (host).
    /// </summary>
    private static (GameHost Host, SceneObject Car) Driving()
    {
        var host = PlayHost.Start(level: 4, vehicle: 3);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        return (host, hud.Loader!);
    }

    /// <summary>
    /// Looks at the scene's root objects and not below them. A burst placed under its marker would
    /// not be found, and would be hidden along with it.
    /// </summary>
    private static List<SceneObject> Named(GameHost host, string name) => [.. host.Scenes.Current.Roots.Where(r => r.Name == name)];

    [Fact]
    public void Passing_a_point_marker_leaves_a_burst_of_sparks_where_it_stood()
    {
        var (host, car) = Driving();
        using (host)
        {
            var marker = host.Scenes.FindWithTag("point")!;
            host.Contacts.Trigger(car, marker);
            host.Frame(GameHost.DefaultFrameSeconds);

            var burst = Assert.Single(Named(host, "PointBurst"));
            Assert.Equal(marker.Position, burst.Position);
            Assert.True(burst.IsLive);
            Assert.Equal(40, burst.GetComponent<ParticleEmitter>()!.PendingBurst);
            Assert.False(marker.IsShown);
        }
    }

    [Theory]
    [InlineData("football", "FootballEffect")]
    [InlineData("football12", "BigBallEffect")]
    public void Knocking_a_ball_bursts_confetti_at_the_nose_for_two_seconds(string tag, string effect)
    {
        var (host, car) = Driving();
        using (host)
        {
            var ball = host.Scenes.FindWithTag(tag)!;
            var shown = car.FindDescendant(effect)!;
            // The effect must be off beforehand, otherwise its being live after the hit would
            // prove nothing.
            Assert.False(shown.IsShown);

            host.Contacts.Trigger(car, ball);
            host.Frame(GameHost.DefaultFrameSeconds);
            Assert.True(shown.IsLive);
            Assert.True(shown.GetComponent<ParticleEmitter>()!.PendingBurst > 0);
            // A ball that is no longer kinematic is moved by the physics, so the hit really sets
            // it rolling.
            Assert.False(ball.GetComponent<RigidBody>()!.IsKinematic);

            // Two seconds are 120 frames at 60 a second; the few extra let the effect's timer run
            // out before it is checked.
            host.RunFrames(125);
            Assert.False(shown.IsShown);
        }
    }
}
