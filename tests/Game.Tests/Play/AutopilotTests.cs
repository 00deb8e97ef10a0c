using CheckpointRush.Engine;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

public class AutopilotTests
{
    // A whole run at 60 frames a second: well beyond any level's clock with every checkpoint passed.
    private const int MaxFrames = 60 * 300;

    private static GameHost StartDriven(int level, int vehicle)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, RepeatablePhysics = true });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        host.Scenes.Load(SceneNames.Gameplay);
        return host;
    }

    /// <summary>
    /// One run of <paramref name="level"/> with a vehicle that must finish it: the objective confirmed,
    /// the intro skipped, enough pickups collected, every checkpoint and the end point passed, and the
    /// completed level stored.
    /// </summary>
    internal static void FinishesTheLevel(int level, int vehicle)
    {
        using var host = StartDriven(level, vehicle);
        var finished = host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, MaxFrames);

        Assert.True(finished, "the run did not end");
        Assert.Equal(ResultReasons.LevelComplete, host.Store.GetString(ProgressKeys.GameOver));
        Assert.Equal(300, host.Store.GetInt(ProgressKeys.Earning));
        Assert.True(host.Store.GetInt(ProgressKeys.Time) > 0);
    }

    [Fact]
    public void Without_the_option_nothing_confirms_or_drives()
    {
        var host = PlayHost.Start(level: 4, vehicle: 5);
        using (host)
        {
            host.RunFrames(120);

            Assert.Null(host.Scenes.FindComponent<Autopilot>(includeHidden: true));
            Assert.True(host.Hud().objective!.IsLive);
            Assert.Null(host.Scenes.FindComponent<DrivingControls>(includeHidden: true)!.Assist);
        }
    }

    // The intro's countdown hands over the controls; until then the vehicle stays parked.
    [Fact]
    public void The_autopilot_drives_only_once_the_controls_are_out()
    {
        using var host = StartDriven(level: 2, vehicle: 1);
        host.RunFrames(30);
        var hud = HudCameraScript.instance!;
        var vehicle = hud.Loader!.GetComponent<Vehicle>()!;
        var controls = hud.controlls!.GetComponent<DrivingControls>()!;

        Assert.False(hud.objective!.IsLive);
        Assert.False(hud.skipbutton!.IsLive);
        Assert.False(controls.IsLive);
        Assert.Null(controls.Assist);

        Assert.True(host.RunUntil(() => controls.IsLive, 60 * 5));
        host.RunFrames(60);

        // It drives through the player's controls, not around them.
        Assert.NotNull(controls.Assist);
        Assert.Null(vehicle.Override);
        Assert.True(vehicle.ForwardSpeed > 2f);
    }
}

// One run per level with a vehicle that must finish it: levels 1 to 4 with the bicycle, the vehicle a new
// player owns, and from level 5 with the buggy, which four levels' pay buys. Each row is a class of its
// own, so xunit runs them side by side (a class is a collection); in one class the runs took turns. The
// whole matrix of levels, vehicles and frame times is the bench's proof command.
public abstract class AutopilotRunTests(int level, int vehicle)
{
    [Fact]
    public void The_autopilot_finishes_the_level() => AutopilotTests.FinishesTheLevel(level, vehicle);
}

public sealed class AutopilotLevel1Tests() : AutopilotRunTests(level: 1, vehicle: 1);

public sealed class AutopilotLevel2Tests() : AutopilotRunTests(level: 2, vehicle: 1);

public sealed class AutopilotLevel3Tests() : AutopilotRunTests(level: 3, vehicle: 1);

public sealed class AutopilotLevel4Tests() : AutopilotRunTests(level: 4, vehicle: 1);

public sealed class AutopilotLevel5Tests() : AutopilotRunTests(level: 5, vehicle: 3);

public sealed class AutopilotLevel6Tests() : AutopilotRunTests(level: 6, vehicle: 3);

public sealed class AutopilotLevel7Tests() : AutopilotRunTests(level: 7, vehicle: 3);

public sealed class AutopilotLevel8Tests() : AutopilotRunTests(level: 8, vehicle: 3);

public sealed class AutopilotLevel9Tests() : AutopilotRunTests(level: 9, vehicle: 3);

public sealed class AutopilotLevel10Tests() : AutopilotRunTests(level: 10, vehicle: 3);
