/*
 * Measures the angle between the camera's line of sight and the direction to the guide arrow, in
 * the chase and hood views, and fails at 25 degrees or more.
 */
using System.Numerics;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

public class GuideArrowTests
{
    // The arrow to the next checkpoint stands in the camera's view in either view, well inside the picture.
    [Theory]
    [InlineData(CameraView.Chase, 1)]
    [InlineData(CameraView.Hood, 1)]
    [InlineData(CameraView.Hood, 4)]
    public void The_guide_arrow_is_in_front_of_the_camera_in_every_view(CameraView view, int vehicle)
    {
        using var host = PlayHost.Start(4, vehicle);
        Assert.True(host.Click("ObjectiveOk"));
        host.RunFrames(2);
        var camera = host.Scenes.FindComponent<FollowCamera>()!;
        camera.View = view;
        // Gives the camera and the arrow time to take up their places for the new view before they
        // are measured.
        host.RunFrames(3);

        var arrow = host.Scenes.FindLiveObject("CheckpointArrowMesh");
        Assert.NotNull(arrow);
        var eye = camera.SceneObject.Position;
        // The camera looks along its own +Z axis. An arrow 3 m ahead and 1 m to the side is about
        // 18 degrees off and passes.
        var look = Vector3.Transform(Vector3.UnitZ, camera.SceneObject.Rotation);
        var toArrow = arrow.Position - eye;
        var degrees = MathF.Acos(Vector3.Dot(Vector3.Normalize(toArrow), look)) * 180f / MathF.PI;
        Assert.True(degrees < 25f, $"the arrow is {degrees:0} degrees off the {view} camera's line of sight, {toArrow.Length():0.0} m away");
    }
}
