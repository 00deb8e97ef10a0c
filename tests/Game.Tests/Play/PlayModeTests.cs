/*
 * Checks the three play scenes as modes of one game: the usual run, a snow run (GamePlay1) and a
 * free ride (GamePlay2). Start stores a level and vehicle, loads the wanted scene and runs one
 * frame; tests then call the HUD's methods directly and watch the scene name, the store and the
 * log. Besides the rules of the two extra modes, they check that bad stored choices are put right
 * in all three and that restarts and the result screen return to the mode being played.
 */
using CheckpointRush.Engine;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

public class PlayModeTests
{
    /// <summary>
    /// Does the same as PlayHost.Start but takes the scene as well, since that one always loads the
    /// usual play scene.
    /// </summary>
    private static GameHost Start(string scene, int level, int vehicle)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Store.SetInt(ProgressKeys.Vehicle, vehicle);
        host.Scenes.Load(scene);
        host.Frame(GameHost.DefaultFrameSeconds);
        return host;
    }

    [Fact]
    public void The_snow_mode_runs_the_chosen_level_in_the_snow_on_less_grip_under_the_usual_rules()
    {
        using var host = Start(SceneNames.GamePlay1, 2, 4);
        var hud = host.Hud();
        Assert.Equal(2, hud.levelpref);
        Assert.Equal(hud.levels[1].levelscore, hud.scoress);
        hud.ok();
        host.RunFrames(2);
        // Level 2 is being played, yet the environment is the one named for level 4: the mode sets
        // the surroundings and not the level number.
        Assert.Equal("Level4Env", hud.Environment!.Name);
        var vehicle = hud.vehicles[3].GetComponent<Vehicle>()!;
        // Vehicle 4 is entry 3. Its shipped grip times the snow factor must match the grip in the
        // running model to four decimals.
        Assert.Equal(GameContent.Shipped.Vehicles[3].Tuning.Grip * PlayModeScenes.SnowGrip, vehicle.Model.Grip, 4);

        // Same clock: the run ends on time like any other.
        hud.mytime = 0.01f;
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 30));
    }

    [Fact]
    public void A_free_ride_has_no_clock_no_score_to_reach_and_nothing_that_ends_or_records_the_run()
    {
        using var host = Start(SceneNames.GamePlay2, 3, 2);
        var hud = host.Hud();
        Assert.Equal(3, hud.levelpref);
        Assert.Equal(0, hud.scoress);
        hud.ok();
        // Ten seconds of play, after which the scene is unchanged and the stored result and
        // earnings are as they were at the start.
        host.RunFrames(600);
        Assert.Equal(SceneNames.GamePlay2, host.Scenes.Current.Name);
        Assert.Equal("", host.Store.GetString(ProgressKeys.GameOver));
        Assert.Equal(0, host.Store.GetInt(ProgressKeys.Earning));
        Assert.Null(host.Scenes.FindLiveObject("ClockPanel"));
        Assert.Equal("", hud.totalpoints!.Text);
        // The crash hazards and the end point are absent from the scene altogether, so there is
        // nothing to touch that could end the ride.
        Assert.Null(host.Scenes.FindWithTag(CourseKinds.SoftCrashTag));
        Assert.Null(host.Scenes.FindWithTag(CourseKinds.HardCrashTag));
        Assert.Null(host.Scenes.FindWithTag("EndPoint"));

        hud.Menu();
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
    }

    [Theory]
    [InlineData(SceneNames.Gameplay)]
    [InlineData(SceneNames.GamePlay1)]
    [InlineData(SceneNames.GamePlay2)]
    public void A_damaged_choice_is_played_as_level_1_and_vehicle_1_and_put_right_in_the_store_with_one_line_each(string scene)
    {
        using var host = Start(scene, 42, -1);
        host.RunFrames(2);
        Assert.Equal(1, host.Hud().levelpref);
        Assert.Same(host.Hud().vehicles[0], host.Hud().target);
        // The corrected numbers are written back, so the next start finds valid ones.
        Assert.Equal((1, 1), (host.Store.GetInt(ProgressKeys.Level), host.Store.GetInt(ProgressKeys.Vehicle)));
        // Counting to exactly one after several frames catches a warning repeated per frame or by
        // a second reader of the same value. The check on FollowCamera below rules out a line from
        // the camera about the same bad vehicle.
        Assert.Equal(1, host.Log.Count("Warning: Stored \"Level\" is 42, outside 1 to 10; playing level 1."));
        Assert.Equal(1, host.Log.Count("Warning: Stored \"Vehicle\" is -1, outside 1 to 5; driving vehicle 1."));
        Assert.DoesNotContain(host.Log.Recent, line => line.Contains("FollowCamera", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(SceneNames.GamePlay1)]
    [InlineData(SceneNames.GamePlay2)]
    [InlineData(SceneNames.Gameplay)]
    public void Restart_and_the_quick_retry_stay_in_the_mode_of_the_run(string scene)
    {
        using var host = Start(scene, 2, 1);
        host.Hud().restart();
        // Start made the first load, so a count above 1 is the restart and above 2 the quick
        // retry. The quick retry is given just 10 frames against 200.
        Assert.True(host.RunUntil(() => host.Scenes.LoadCount > 1, 200));
        Assert.Equal(scene, host.Scenes.Current.Name);
        host.RunFrames(1);

        Assert.True(host.Hud().QuickRetry());
        Assert.True(host.RunUntil(() => host.Scenes.LoadCount > 2, 10));
        Assert.Equal(scene, host.Scenes.Current.Name);
    }

    [Theory]
    [InlineData("RestartButton", 2)]
    [InlineData("NextButton", 3)]
    public void After_a_snow_run_the_result_screen_plays_on_in_the_snow(string button, int level)
    {
        using var host = Start(SceneNames.GamePlay1, 2, 1);
        // Opens level 3, so that the next button has a level to go on to after level 2.
        host.Store.SetInt(ProgressKeys.UnlockedLevel, 3);
        host.Hud().LevelComplete();
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 400));
        host.RunFrames(2);
        Assert.True(host.Click(button), button + " is not on screen");
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GamePlay1, 300));
        host.RunFrames(1);
        Assert.Equal(level, host.Hud().levelpref);
        // Checks the surroundings as well as the scene name: the snow scene holds Level4Env even
        // in the field called Level1Env.
        Assert.Equal("Level4Env", host.Hud().Level1Env!.Name);
    }
}
