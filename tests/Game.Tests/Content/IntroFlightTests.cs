using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Tests;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

public class IntroFlightTests
{
    [Fact]
    public void The_camera_flies_the_path_in_real_time_facing_its_targets_and_starts_over_at_the_end()
    {
        SceneObject? camera = null;
        using var host = TestHosts.WithScene(scene =>
        {
            camera = scene.Create("CharCam1");
            camera.Add(new IntroFlight
            {
                Speed = 10f,
                Path = [new(new Vector3(0, 20, 0), new Vector3(0, 0, 50)), new(new Vector3(0, 20, 30), new Vector3(0, 0, 50))],
            });
        });
        Assert.Equal(new Vector3(0, 20, 0), camera!.Position);

        // Paused or not, 1.5 s of real time is 15 m along the 30 m leg.
        host.Clock.TimeScale = 0f;
        host.RunFrames(90);
        Assert.True(Vector3.Distance(new Vector3(0, 20, 15), camera.Position) < 0.05f, $"at {camera.Position}");
        var toTarget = Vector3.Normalize(new Vector3(0, 0, 50) - camera.Position);
        Assert.True(Vector3.Dot(toTarget, camera.Forward) > 0.999f);

        // Past the end of the path it starts again from the first shot.
        host.RunFrames(96);
        Assert.True(camera.Position.Z < 2f, $"at {camera.Position}");
    }
}
