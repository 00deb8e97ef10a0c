/*
 * Drives PlayerTriggerController and the GameOver obstacle inside a full host that plays level 4.
 * Start puts a bare Rider object with its own controller into the running course and hands back
 * the host, which each test then disposes. Tests queue contacts on host.Contacts and run frames to
 * have them delivered, then read the outcome from the log, the store and the current scene.
 */
using CheckpointRush.Engine;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

public class TriggerControllerTests
{
    /// <summary>
    /// The host is returned undisposed, so a caller has to wrap it in a using block.
    /// </summary>
    private static (GameHost Host, HudCameraScript Hud, PlayerTriggerController Controller) Start()
    {
        var host = PlayHost.Start(level: 4, vehicle: 1);
        var rider = host.Scenes.Current.Create("Rider");
        var controller = rider.Add(new PlayerTriggerController());
        host.Frame(GameHost.DefaultFrameSeconds);
        return (host, host.Hud(), controller);
    }

    [Fact]
    public void The_simple_handler_finishes_even_with_a_short_score_and_ignores_water()
    {
        var (host, hud, controller) = Start();
        using (host)
        {
            var water = host.Scenes.Current.Create("Water");
            // Tag case matters here: this lowercase tag is ignored, while the wall tagged
            // "GameOver" in the next test ends the run.
            water.Tag = "gameover";
            host.Contacts.Trigger(controller.SceneObject, water);
            // Levels are numbered from 1 and the array from 0, so index 3 is level 4, the one
            // Start loads.
            var end = hud.levels[3].EndPoint!;
            end.Show();
            host.Contacts.Trigger(controller.SceneObject, end);
            host.Frame(GameHost.DefaultFrameSeconds);
            Assert.Equal(1, host.Log.Count("enter"));
            Assert.False(host.Scenes.HasPendingLoad);

            // Five seconds later the finish stores a completed level (the score check stored "itemcollect"
            // on every frame before, and will again on the next one, until the result scene replaces this).
            host.RunUntil(() => host.Scenes.HasPendingLoad, 400);
            Assert.Equal(300, host.Store.GetInt(ProgressKeys.Earning));
            Assert.Equal(ResultReasons.LevelComplete, host.Store.GetString(ProgressKeys.GameOver));
            host.Frame(GameHost.DefaultFrameSeconds);
            Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
        }
    }

    [Fact]
    public void The_simple_handler_counts_checkpoints_and_crashes_on_hard_obstacles()
    {
        var (host, hud, controller) = Start();
        using (host)
        {
            var first = hud.levels[3].checkPoints[0];
            host.Contacts.Trigger(controller.SceneObject, first);
            host.Frame(GameHost.DefaultFrameSeconds);
            Assert.Equal(1, controller.Count);
            Assert.True(hud.levels[3].checkPoints[1].IsLive);

            // With the score raised to the target, the short-score check has no reason to store
            // its own result over the crash.
            GetPoints.instance!.score = hud.scoress;
            var wall = host.Scenes.Current.Create("Wall");
            wall.Tag = "GameOver";
            host.Contacts.Trigger(controller.SceneObject, wall);
            host.RunFrames(2);
            Assert.Equal(ResultReasons.Crash, host.Store.GetString(ProgressKeys.GameOver));
        }
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("player", false)]
    [InlineData("gadi", false)]
    public void The_collision_obstacle_reacts_only_to_the_players_body(string tag, bool reacts)
    {
        var (host, _, _) = Start();
        using (host)
        {
            var obstacle = host.Scenes.Current.Create("Obstacle").Add(new GameOver());
            var body = host.Scenes.Current.Create("Body");
            body.Tag = tag;
            host.Contacts.Collision(obstacle.SceneObject, body);
            host.Frame(GameHost.DefaultFrameSeconds);

            // No further scene of that name is built, so the load is refused with one line and play goes on.
            Assert.Equal(reacts, host.Log.Contains("game Over"));
            // The refusal line proves the load was really attempted, which the unchanged scene
            // below could not show alone.
            Assert.Equal(reacts, host.Log.Contains("\"Game_Play\" is not a known scene"));
            Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
        }
    }
}
