using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>A crash is the vehicle's body touching the hazard, never a near miss.</summary>
public class CrashFairnessTests
{
    [Theory]
    [InlineData("water", 0.10f, false)]
    [InlineData("water", -0.30f, true)]
    [InlineData("rock", 0.30f, false)]
    [InlineData("rock", -0.02f, true)]
    public void A_vehicle_beside_a_hazard_crashes_only_when_its_body_reaches_it(string kind, float gap, bool crashes)
    {
        using var host = PlayHost.Start(level: 4, vehicle: 5);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        GetPoints.instance!.score = hud.scoress;

        // Park the car with its right side <gap> metres from the hazard's left edge, as the course file has it.
        var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(4)));
        var volume = course.CrashVolumes.First(v => v.Kind == kind);
        var car = hud.Loader!;
        var half = car.GetComponent<Vehicle>()!.Model.BodySize.X / 2;
        var edge = volume.Position.X - (volume.Size.X / 2);
        car.GetComponent<RigidBody>()!.Teleport(new Vector3(edge - gap - half, 0.02f, volume.Position.Z), Quaternion.Identity);
        host.RunFrames(30);

        Assert.Equal(crashes, host.Scenes.HasPendingLoad || host.Scenes.Current.Name == SceneNames.GameOver);
        if (crashes)
        {
            Assert.Equal("Crash", host.Store.GetString(ProgressKeys.GameOver));
        }
    }
}
