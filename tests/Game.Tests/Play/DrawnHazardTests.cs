using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>Hazards stop and end a run where they are drawn: a pass with daylight is no crash, a touch is.</summary>
public class DrawnHazardTests
{
    // The car drives past the hazard along a line whose near side is <gap> metres from the drawn surface
    // (negative: that far into it), heading along the line at a walking pace.
    [Theory]
    [InlineData("water", 4, 0.2f, false)]
    [InlineData("water", 4, -0.3f, true)]
    [InlineData("pit", 3, 0.2f, false)]
    [InlineData("pit", 3, -0.3f, true)]
    [InlineData("wall", 2, 0.2f, false)]
    [InlineData("wall", 2, -0.3f, true)]
    [InlineData("barrier", 5, 0.2f, false)]
    [InlineData("barrier", 5, -0.3f, true)]
    [InlineData("rock", 3, 0.2f, false)]
    [InlineData("rock", 3, -0.3f, true)]
    [InlineData("rock", 4, 0.2f, false)]
    [InlineData("rock", 4, -0.3f, true)]
    public void A_pass_beside_the_drawn_hazard_crashes_only_when_it_touches(string kind, int level, float gap, bool crashes)
    {
        var crashed = Pass(kind, level, across: new Vector2(-1, 0), gap);

        Assert.Equal(crashes, crashed);
    }

    // Diagonally past a rock's box corner: the pass cuts through the box's corner, but the drawn rock is
    // well clear of it, so nothing happens; the same line moved onto the drawn rock crashes.
    [Theory]
    [InlineData(3, 0.3f, false)]
    [InlineData(3, -0.2f, true)]
    [InlineData(4, 0.3f, false)]
    [InlineData(4, -0.2f, true)]
    public void A_pass_through_a_rocks_box_corner_crashes_only_on_the_drawn_rock(int level, float gap, bool crashes)
    {
        var across = Vector2.Normalize(new Vector2(1, 1));
        var volume = Volume("rock", level);
        var corner = Vector2.Dot(new Vector2(volume.Size.X, volume.Size.Z) / 2, across);
        Assert.True(Surface(volume, across) + gap < corner - 0.2f, "the pass does not clip the box's corner");

        Assert.Equal(crashes, Pass("rock", level, across, gap));
    }

    private static CrashVolume Volume(string kind, int level)
    {
        var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(level)));
        return course.CrashVolumes.First(v => v.Kind == kind);
    }

    // How far the drawn surface reaches from the hazard's centre towards <across> on the ground.
    private static float Surface(CrashVolume volume, Vector2 across)
    {
        if (volume.Kind != "rock")
        {
            return (MathF.Abs(across.X) * volume.Size.X / 2) + (MathF.Abs(across.Y) * volume.Size.Z / 2);
        }

        var reach = float.MinValue;
        foreach (var p in DrawnHull.Points(MeshNames.Rock, volume.Size))
        {
            reach = MathF.Max(reach, Vector2.Dot(new Vector2(p.X, p.Z), across));
        }

        return reach;
    }

    // Whether the run ended in a crash while the car drove past the hazard on the <across> side.
    private static bool Pass(string kind, int level, Vector2 across, float gap)
    {
        using var host = PlayHost.Start(level: level, vehicle: 5);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(GameHost.DefaultFrameSeconds);
        GetPoints.instance!.score = hud.scoress;

        var volume = Volume(kind, level);
        var car = hud.Loader!;
        var vehicle = car.GetComponent<Vehicle>()!;
        var half = vehicle.Model.BodySize.X / 2;
        var along = new Vector2(across.Y, -across.X);
        var centre = new Vector2(volume.Position.X, volume.Position.Z) + (across * (Surface(volume, across) + gap + half));
        var start = centre - (along * 7);
        var yaw = MathF.Atan2(along.X, along.Y);
        var body = car.GetComponent<RigidBody>()!;
        body.Teleport(new Vector3(start.X, 0.02f, start.Y), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        body.Velocity = new Vector3(along.X, 0, along.Y) * 5;
        vehicle.Override = new VehicleInput(0.3f, 0, 0);

        for (var f = 0; f < 60 * 3 && !host.Scenes.HasPendingLoad && host.Scenes.Current.Name != SceneNames.GameOver; f++)
        {
            host.Frame(GameHost.DefaultFrameSeconds);
        }

        var ended = host.Scenes.HasPendingLoad || host.Scenes.Current.Name == SceneNames.GameOver;
        if (ended)
        {
            Assert.Equal(ResultReasons.Crash, host.Store.GetString(ProgressKeys.GameOver));
        }

        return ended;
    }
}
