using System.Runtime.CompilerServices;
using CheckpointRush.Engine;
using CheckpointRush.Game;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// The scripted human-like drive of human-drive.txt (throttle, late and overshooting steering, a brake, a
/// put-back) on every course with every vehicle: the vehicle stays inside the course's fence, on drawn
/// ground, never falls, and whenever it is put back it faces along the road.
/// </summary>
public sealed class HumanDriveTests
{
    private const int Frames = 2400;

    /// <summary>Every level with every vehicle (levels 1, 5 and 9 with the bicycle and the sports car among them).</summary>
    public static TheoryData<int, int> Runs()
    {
        var runs = new TheoryData<int, int>();
        for (var level = 1; level <= GameContent.Shipped.Levels.Count; level++)
        {
            for (var vehicle = 1; vehicle <= GameContent.Shipped.Vehicles.Count; vehicle++)
            {
                runs.Add(level, vehicle);
            }
        }

        return runs;
    }

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_human_like_drive_stays_in_the_drawn_world_and_is_only_put_back_facing_along_the_road(int level, int vehicle)
    {
        var script = InputScript.Load(ScriptPath());
        var course = CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(level)));
        var (min, max) = CourseBounds.Area(course);
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        host.Scenes.Load(SceneNames.Gameplay);

        Vehicle? driven = null;
        var recoveries = 0;
        var lowest = float.MaxValue;
        for (var frame = 0; frame < Frames && host.Scenes.Current.Name == SceneNames.Gameplay; frame++)
        {
            script.Apply(frame, host);
            host.Frame(GameHost.DefaultFrameSeconds);
            driven ??= host.Scenes.FindComponent<HudCameraScript>()?.Loader?.GetComponent<Vehicle>();
            if (driven is null)
            {
                continue;
            }

            var at = driven.SceneObject.Position;
            var where = $"level {level}, vehicle {vehicle}, frame {frame}: at {at}";
            Assert.True(at.X > min.X - 1 && at.X < max.X + 1 && at.Z > min.Y - 1 && at.Z < max.Y + 1, $"{where}, outside the fence {min}..{max}");
            Assert.True(MathF.Max(MathF.Abs(at.X), MathF.Abs(at.Z)) < EnvironmentTemplates.HalfExtent, $"{where}, off the drawn ground");
            lowest = MathF.Min(lowest, at.Y);

            if (driven.Recoveries != recoveries)
            {
                recoveries = driven.Recoveries;
                var (_, along) = RoadLine.Project(course.Road, at);
                var road = RoadLine.HeadingAt(course.Road, along);
                var off = MathF.Abs(((Headings.Of(driven.SceneObject.Forward) - road + 540f) % 360f) - 180f);
                Assert.True(off < 20f, $"{where}, put back facing {off:0} degrees away from the road");
            }
        }

        Assert.NotNull(driven);
        Assert.True(lowest > -2f, $"level {level}, vehicle {vehicle}: fell to {lowest:0.0} m");
        Assert.False(host.Log.Contains("left the course"), "the vehicle fell off the world");
        if (host.Clock.FrameCount > 1600)
        {
            // The run lasted past the script's R press (a crash into a hazard ends it sooner).
            Assert.True(recoveries >= 1, "the script's R press put nothing back");
        }
    }

    private static string ScriptPath([CallerFilePath] string here = "") => Path.Combine(Path.GetDirectoryName(here)!, "human-drive.txt");
}
