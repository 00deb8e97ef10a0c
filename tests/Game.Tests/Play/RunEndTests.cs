/*
 * Tests how a run ends and what is left behind for the result screen. Each test starts a hosted
 * level, closes the objective panel, and then sets the clock or the score, raises a contact or
 * clicks a button before stepping frames. The ending passes through the store: the game scene
 * writes reason, earnings, time and cause, and the GameOver scene is loaded on a later frame. The
 * score lives in the static GetPoints.instance, so it has to be set after the level has started.
 * RunEndTests covers the rules and the log, RunCauseTests the sentence shown to the player.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

public class RunEndTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    /// <summary>
    /// Returns after one frame of play with the clock running. The caller must dispose the host.
    /// </summary>
    private static (GameHost Host, HudCameraScript Hud) Driving(int level = 4)
    {
        var host = PlayHost.Start(level, vehicle: 1);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(Frame);
        return (host, hud);
    }

    /// <summary>
    /// A requested scene is loaded on a later frame, so this tells "asked for" apart from
    /// "arrived". It does not say which scene is pending; the tests check the name afterwards.
    /// </summary>
    private static bool ResultRequested(GameHost host) => host.Scenes.HasPendingLoad;

    /// <summary>
    /// The seconds are cut towards zero: 0.3 - 0.5 = -0.2 shows 0Sec, 0.5 - 2.0 = -1.5 shows -1Sec,
    /// and 60.2 - 0.1 = 60.1 shows 1:00.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 0.5f, "0Sec")]
    [InlineData(0.0f, 0.1f, "0Sec")]
    [InlineData(0.5f, 2.0f, "-1Sec")]
    [InlineData(60.2f, 0.1f, "1:00")]
    public void The_clock_counts_down_in_one_frame_and_times_out_on_the_next(float start, float dt, string shown)
    {
        var (host, hud) = Driving();
        using (host)
        {
            hud.mytime = start;
            host.Frame(dt);
            Assert.Equal(shown, hud.timeRemaning!.Text);
            Assert.False(ResultRequested(host));

            // The 60.2 row still has time left and stops here. For the others one frame requests
            // the result, with the text unchanged, and the next one loads it.
            if (hud.mytime < 0)
            {
                host.Frame(Frame);
                Assert.True(ResultRequested(host));
                Assert.Equal(shown, hud.timeRemaning.Text);
                host.Frame(Frame);
                Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
            }
        }
    }

    // Precedence: the score check runs after the clock and the contacts in the same frame.
    [Theory]
    [InlineData(false, "itemcollect")]
    [InlineData(true, "TimeUp")]
    public void A_time_out_is_reported_by_the_score(bool enoughScore, string reason)
    {
        var (host, hud) = Driving();
        using (host)
        {
            // Seeded with 7 so that the zeros below prove the failed run wrote them, rather than
            // that nothing was ever stored.
            host.Store.SetInt(ProgressKeys.Earning, 7);
            host.Store.SetInt(ProgressKeys.Time, 7);
            // One point short is the boundary case: it turns the reason from TimeUp into
            // itemcollect.
            GetPoints.instance!.score = enoughScore ? hud.scoress : hud.scoress - 1;
            hud.mytime = -0.01f;
            host.RunFrames(3);

            Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
            Assert.Equal(reason, host.Store.GetString(ProgressKeys.GameOver));
            Assert.Equal(0, host.Store.GetInt(ProgressKeys.Earning));
            Assert.Equal(0, host.Store.GetInt(ProgressKeys.Time));
        }
    }

    /// <summary>
    /// Two spellings of the tag count, "gameover" and "GameOver"; the comparison is exact, so
    /// "Gameover" is ignored. With a short score the crash is reported as itemcollect, by the same
    /// precedence as a time out.
    /// </summary>
    [Theory]
    [InlineData("gameover", false, "itemcollect")]
    [InlineData("gameover", true, "Crash")]
    [InlineData("GameOver", true, "Crash")]
    [InlineData("Gameover", true, null)]
    public void A_crash_volume_ends_the_run_unless_its_tag_differs_in_case(string tag, bool enoughScore, string? reason)
    {
        var (host, hud) = Driving();
        using (host)
        {
            GetPoints.instance!.score = enoughScore ? hud.scoress : 0;
            var water = host.Scenes.Current.Create("Water");
            water.Tag = tag;
            host.Contacts.Trigger(hud.Loader!, water);
            host.RunFrames(2);

            // A null reason means that the volume must do nothing, so the run is still in the game
            // scene after the same two frames.
            if (reason is null)
            {
                Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
                return;
            }

            Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
            Assert.Equal(reason, host.Store.GetString(ProgressKeys.GameOver));
        }
    }

    /// <summary>
    /// Walks the checkpoints in order. Taking one hides it and makes the next one live, and the end
    /// point appears after the last.
    /// </summary>
    [Fact]
    public void Checkpoints_reveal_one_after_another_add_25_seconds_each_and_count_once()
    {
        var (host, hud) = Driving();
        using (host)
        {
            var level = hud.levels[hud.levelpref - 1];
            var checkpoints = level.checkPoints;
            Assert.True(checkpoints[0].IsLive);
            Assert.All(checkpoints.Skip(1), c => Assert.False(c.IsShown));
            Assert.False(level.EndPoint!.IsShown);

            for (var i = 0; i < checkpoints.Length; i++)
            {
                var before = hud.mytime;
                host.Contacts.Trigger(hud.Loader!, checkpoints[i]);
                // The second contact in the same frame must not count, as a vehicle can touch a
                // trigger more than once.
                host.Contacts.Trigger(hud.Loader!, checkpoints[i]);
                host.Frame(Frame);
                // One bonus of 25 less the frame that has just run; counting the contact twice
                // would give 50.
                Assert.Equal(before + 25f - Frame, hud.mytime, 3);
                Assert.False(checkpoints[i].IsShown);
                if (i + 1 < checkpoints.Length)
                {
                    Assert.True(checkpoints[i + 1].IsLive);
                }
            }

            Assert.True(level.EndPoint.IsLive);
            // Each checkpoint was touched twice, so equality with the array's length shows that
            // repeats add nothing here either.
            Assert.Equal(checkpoints.Length, hud.Loader!.GetComponent<PlayerTriger>()!.Count);
        }
    }

    [Fact]
    public void The_end_point_with_enough_score_finishes_five_seconds_of_game_time_later()
    {
        var (host, hud) = Driving();
        using (host)
        {
            var end = hud.levels[hud.levelpref - 1].EndPoint!;
            // Shown directly, which spares the test from taking the checkpoints first.
            end.Show();
            GetPoints.instance!.score = hud.scoress;
            host.Contacts.Trigger(hud.Loader!, end);
            host.Frame(Frame);

            // The controls go at once, while the result comes five seconds later.
            Assert.False(hud.controlls!.IsLive);
            Assert.True(host.Log.Contains("ok ho gya"));
            var trophy = hud.car!.GetChild(0);
            Assert.True(trophy.IsLive);
            // Two frames are compared to show that the trophy keeps turning during the wait.
            var turned = trophy.LocalRotation;
            host.Frame(Frame);
            Assert.NotEqual(turned, trophy.LocalRotation);

            // Paused for a while: the finish waits in game time.
            host.Clock.TimeScale = 0f;
            // At 60 frames a second this is ten seconds, twice the wait, so a finish timed in real
            // time would already have fired.
            host.RunFrames(600);
            Assert.False(ResultRequested(host));
            host.Clock.TimeScale = 1f;

            // Five seconds need about 300 frames; the 400 are a cap against a finish that does not
            // come.
            host.RunUntil(() => ResultRequested(host), 400);
            // Read while the game scene is still there, because the next frame replaces it. The
            // cast drops the fraction, as the stored time does.
            var secondsLeft = (int)hud.mytime;
            host.Frame(Frame);
            Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
            Assert.Equal("LevelComplete", host.Store.GetString(ProgressKeys.GameOver));
            Assert.Equal(300, host.Store.GetInt(ProgressKeys.Earning));
            Assert.Equal(secondsLeft, host.Store.GetInt(ProgressKeys.Time));
        }
    }

    [Fact]
    public void Once_the_end_point_accepts_the_run_the_clock_holds_and_the_finish_cannot_be_lost()
    {
        var (host, hud) = Driving();
        using (host)
        {
            var end = hud.levels[hud.levelpref - 1].EndPoint!;
            end.Show();
            GetPoints.instance!.score = hud.scoress;
            // Less than the five seconds the finish takes, so a clock that kept running would time
            // the run out first.
            hud.mytime = 2.5f;
            host.Contacts.Trigger(hud.Loader!, end);
            host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 7);

            Assert.Equal("LevelComplete", host.Store.GetString(ProgressKeys.GameOver));
            Assert.Equal(300, host.Store.GetInt(ProgressKeys.Earning));
            // 2.5 seconds cut to whole seconds, which also shows that the clock stood still from
            // the contact on.
            Assert.Equal(2, host.Store.GetInt(ProgressKeys.Time));
        }
    }

    // One line per run end says what ended it, with the score, the clock and the place.
    [Theory]
    [InlineData("crash", "Crash", "Run ended: crashed into the Water (tag \"gameover\"); score ")]
    [InlineData("short", "itemcollect", "Run ended: reached the end point short of the score; score 0 of ")]
    [InlineData("time", "itemcollect", "Run ended: the clock ran out; score 0 of ")]
    [InlineData("finish", "LevelComplete", "Run ended: finished at the end point; score ")]
    public void The_log_says_why_the_run_ended(string how, string reason, string line)
    {
        var (host, hud) = Driving();
        using (host)
        {
            var end = hud.levels[hud.levelpref - 1].EndPoint!;
            end.Show();
            // A short end point and a time out store the same reason, itemcollect, so the log line
            // is what tells them apart.
            switch (how)
            {
                case "crash":
                    // The full score is needed here; with a short one the stored reason would be
                    // itemcollect and not Crash.
                    GetPoints.instance!.score = hud.scoress;
                    var water = host.Scenes.Current.Create("Water");
                    water.Tag = "gameover";
                    host.Contacts.Trigger(hud.Loader!, water);
                    break;
                case "short":
                    host.Contacts.Trigger(hud.Loader!, end);
                    break;
                case "time":
                    hud.mytime = -1f;
                    break;
                default:
                    GetPoints.instance!.score = hud.scoress;
                    host.Contacts.Trigger(hud.Loader!, end);
                    break;
            }

            // Seven seconds of frames cover the slowest case, the finish with its five-second
            // wait; the loop stops as soon as the result scene is there.
            host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 7);
            Assert.Equal(reason, host.Store.GetString(ProgressKeys.GameOver));
            var ends = host.Log.Recent.Where(l => l.Contains("Run ended:", StringComparison.Ordinal)).ToList();
            // Single also fails when an ending is logged twice, for example by the clock and the
            // score check in the same run.
            var only = Assert.Single(ends);
            Assert.Contains(line, only, StringComparison.Ordinal);
            Assert.Contains(" s; vehicle at (", only, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Slow_motion_slows_the_game_to_a_fifth_after_three_tenths_of_a_second_and_stays_slow()
    {
        var (host, hud) = Driving();
        using (host)
        {
            var trigger = hud.Loader!.GetComponent<PlayerTriger>()!;
            trigger.StartSequence(trigger.slowmotion());
            // Three tenths of a second are 18 frames at 60 a second, so checks after 17 and 19
            // frames enclose the change without depending on the exact one.
            host.RunFrames(17);
            Assert.Equal(1f, host.Clock.TimeScale);
            host.RunFrames(2);
            Assert.Equal(0.2f, host.Clock.TimeScale);

            // comp waits two seconds of slowed game time (ten of real time) and changes nothing.
            host.RunFrames(60 * 12);
            Assert.Equal(0.2f, host.Clock.TimeScale);
        }
    }

    /// <summary>
    /// The score is left at its starting value, below what the level asks for, so touching the end
    /// point fails the run at once with no five-second wait.
    /// </summary>
    [Fact]
    public void The_end_point_with_a_short_score_is_reported_as_a_short_score()
    {
        var (host, hud) = Driving();
        using (host)
        {
            var end = hud.levels[hud.levelpref - 1].EndPoint!;
            end.Show();
            host.Contacts.Trigger(hud.Loader!, end);
            host.RunFrames(2);
            Assert.True(host.Log.Contains("nai score hoi"));
            Assert.Equal("itemcollect", host.Store.GetString(ProgressKeys.GameOver));
            Assert.Equal(SceneNames.GameOver, host.Scenes.Current.Name);
        }
    }

    [Fact]
    public void Pausing_freezes_the_clock_but_the_countdown_runs_on_in_real_time()
    {
        var (host, hud) = Driving(level: 1);
        using (host)
        {
            // The clicks are asserted because a button that was not there would otherwise let the
            // test pass without pausing.
            Assert.True(host.Click("SkipButton"));
            host.Frame(Frame);
            Assert.False(hud.skipbutton!.IsShown);
            Assert.False(hud.CharCam1!.IsShown);
            Assert.True(host.Click("PauseButton"));
            host.Frame(Frame);
            Assert.True(hud.pauseMenu!.IsLive);
            Assert.Equal(0f, host.Clock.TimeScale);
            // Taken once the pause holds, and compared exactly below, as a frozen clock must not
            // lose even a fraction.
            var frozen = hud.mytime;

            var texts = new List<string>();
            for (var i = 0; i < 250; i++)
            {
                host.Frame(Frame);
                // Records a text when it differs from the last one, so each stage of the countdown
                // is listed once however many frames it lasts.
                if (texts.Count == 0 || texts[^1] != hud.GoText!.Text)
                {
                    texts.Add(hud.GoText!.Text);
                }
            }

            // Other texts are filtered out first. The order and the absence of repeats are both
            // checked, which shows the countdown reached its end while the time scale was 0.
            Assert.Equal(["2", "1", "GO"], texts.Where(t => t is "2" or "1" or "GO").ToArray());
            Assert.True(hud.controlls!.IsShown);
            Assert.False(hud.GoText!.SceneObject.IsShown);
            Assert.Equal(frozen, hud.mytime);

            host.Click("ResumeButton");
            host.Frame(Frame);
            Assert.False(hud.pauseMenu.IsLive);
            Assert.Equal(1f, host.Clock.TimeScale);
        }
    }

    [Fact]
    public void Restart_from_the_pause_panel_reloads_the_level_two_seconds_later_at_normal_speed()
    {
        var (host, hud) = Driving();
        using (host)
        {
            host.Click("PauseButton");
            host.Frame(Frame);
            host.Click("RestartButton");
            host.Frame(Frame);
            // The speed is restored by the click itself and not by the reload, so the two-second
            // wait can run.
            Assert.Equal(1f, host.Clock.TimeScale);
            Assert.True(hud.Loading!.IsLive);
            // Counted after the click, so the level's first load is not mistaken for the restart.
            var loads = host.Scenes.LoadCount;

            // Two seconds are 120 frames: after 100 nothing may have loaded, after 130 exactly one
            // load must have happened.
            host.RunFrames(100);
            Assert.Equal(loads, host.Scenes.LoadCount);
            host.RunFrames(30);
            Assert.Equal(loads + 1, host.Scenes.LoadCount);
            Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
            Assert.Equal(0, GetPoints.instance!.score);
        }
    }

    [Fact]
    public void Menu_leaves_for_the_main_menu_at_once_and_the_control_choice_is_stored()
    {
        var (host, hud) = Driving();
        using (host)
        {
            host.Click("PauseButton");
            host.Frame(Frame);
            // The choice is made while the game is paused; it is stored as 2 and moves the tick
            // from the first image to the second.
            host.Click("ControlWheel");
            host.Frame(Frame);
            Assert.Equal(2, host.Store.GetInt(ProgressKeys.MyControl));
            Assert.True(hud.TickImage2!.IsShown);
            Assert.False(hud.TickImage1!.IsShown);

            host.Click("MenuButton");
            host.RunFrames(2);
            Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
            // The menu is left from a paused game, so the time scale has to be set back or the
            // main menu would stand still.
            Assert.Equal(1f, host.Clock.TimeScale);
        }
    }
}

/// <summary>The result screen's line that says what ended the run, carried over the scene change by the store.</summary>
public class RunCauseTests
{
    private const float Frame = GameHost.DefaultFrameSeconds;

    /// <summary>
    /// Reads the draw list instead of the scene's objects, so a test sees the texts that are drawn.
    /// The length pattern skips empty texts and null ones.
    /// </summary>
    private static List<string> TextsOnScreen(GameHost host)
    {
        var texts = new List<string>();
        foreach (var item in host.Ui.DrawList)
        {
            if (item.Widget is UiText { Text.Length: > 0 } text)
            {
                texts.Add(text.Text);
            }
        }

        return texts;
    }

    /// <summary>
    /// The wording depends on the vehicle as well as on the cause: vehicle 1 rode into the water,
    /// vehicle 3 drove into it. The last row leaves the score short.
    /// </summary>
    [Theory]
    [InlineData("idle", 1, "The clock ran out before you set off.")]
    [InlineData("driving", 1, "The clock ran out.")]
    [InlineData("water", 1, "You rode into the water.")]
    [InlineData("water", 3, "You drove into the water.")]
    [InlineData("rock", 4, "You crashed into the rock.")]
    [InlineData("short", 2, "You reached the end point short of the score.")]
    public void The_result_screen_says_what_ended_the_run(string how, int vehicle, string line)
    {
        using var host = PlayHost.Start(4, vehicle);
        var hud = host.Hud();
        host.Click("ObjectiveOk");
        host.Frame(Frame);
        var end = hud.levels[hud.levelpref - 1].EndPoint!;
        end.Show();
        switch (how)
        {
            case "idle":
                hud.mytime = -1f;
                break;
            case "driving":
                // Twice the set-off distance is clearly beyond the threshold. The frame after it
                // lets the game notice the move before the clock runs out; without it this case
                // would read like the idle one.
                hud.Loader!.Position += new System.Numerics.Vector3(0, 0, 2 * HudCameraScript.SetOffDistance);
                host.Frame(Frame);
                hud.mytime = -1f;
                break;
            case "water":
            case "rock":
                // A full score keeps the crash as the reported reason, since a short one takes
                // precedence.
                GetPoints.instance!.score = hud.scoress;
                // The object is named after the case, and that name turns up in the expected
                // sentence.
                var volume = host.Scenes.Current.Create(how);
                volume.Tag = how == "water" ? GameTags.SoftCrash : GameTags.HardCrash;
                host.Contacts.Trigger(hud.Loader!, volume);
                break;
            default:
                host.Contacts.Trigger(hud.Loader!, end);
                break;
        }

        host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 7);
        // One more frame, so the result screen has been drawn before its texts are read.
        host.Frame(Frame);

        var texts = TextsOnScreen(host);
        Assert.Contains(line, texts);

        // The panel's own texts stay as written.
        Assert.Contains(texts, t => t is "Time's up!" or "Crashed!" or "Mission incomplete");
    }

    [Fact]
    public void A_new_run_clears_the_last_runs_cause()
    {
        using var host = PlayHost.Start(4, vehicle: 1);
        // Planted after Start has already loaded a level, so it is the second load that has to
        // clear it. Left in place, it would explain the next run's end with the last run's cause.
        host.Store.SetString(ProgressKeys.RunCause, "You rode into the water");
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(Frame);
        Assert.Equal("", host.Store.GetString(ProgressKeys.RunCause));
    }
}
