/*
 * Drives the player's own courses through a full GameHost, with real files in a temporary data
 * folder. A test usually writes files with Put or PutBroken, starts the game with Install, turns
 * to the own courses' page with ToOwnPage, and then reads button texts or clicks and runs frames.
 * Most files are text edits of the one example course, so each case differs from a good course by
 * a known change. Progress, records and proof verdicts are read back through the host's store and
 * archive to show what a run leaves behind. Hosts installed within one test share the data folder,
 * which is how a second visit is played out.
 */
using System.Diagnostics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Result;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Tests.Frontend;
using CheckpointRush.Game.Tests.Play;

namespace CheckpointRush.Game.Tests.Content;

/// <summary>
/// Courses of the player's own: files dropped in the data folder's courses folder, listed on pages of
/// their own, checked like the shipped levels, played without touching the levels' progress.
/// </summary>
public sealed class OwnCourseTests : IDisposable
{
    /// <summary>
    /// Cases edit this text by exact string replacement, so the spacing and wording of the example
    /// file matter to them as well as its values.
    /// </summary>
    private static readonly string Example = File.ReadAllText(Path.Combine(Repository.Root, "docs", "example-course.json"));

    /// <summary>
    /// xUnit makes a new instance for each test case, so each one gets its own folder. The field is
    /// set before the constructor body runs, which already needs its path through Courses.
    /// </summary>
    private readonly TempFolder _data = new("cr-own-");

    public OwnCourseTests() => Directory.CreateDirectory(Courses);

    public void Dispose() => _data.Dispose();

    private string Courses => Path.Combine(_data.Path, OwnCourses.FolderName);

    /// <summary>
    /// Overwrites a file of the same name, which the tests use to edit a course between two loads.
    /// </summary>
    private string Put(string name, string json)
    {
        var path = Path.Combine(Courses, name);
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// Autopilot and repeatable physics go together, so that driving the same course a second time
    /// gives the same run, which the test of the record's split depends on.
    /// </summary>
    private GameHost Install(bool autopilot = false)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions
        {
            Autopilot = autopilot,
            RepeatablePhysics = autopilot,
            Options = new PlayerOptions { AdsEnabled = false, DataFolder = _data.Path },
        });
        return host;
    }

    /// <summary>
    /// Needs an installed host and hands the same one back, so that calls can be chained inside a
    /// using declaration. The frame after the load lets the menu scene come up before its levels
    /// are opened. The two presses go past the levels' pages; one press left from there shows the
    /// levels again.
    /// </summary>
    private static GameHost ToOwnPage(GameHost host)
    {
        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.OpenLevels();
        host.Press(Key.Right);
        host.Press(Key.Right);
        return host;
    }

    /// <summary>
    /// A missing button, part or text component ends the test with a null reference rather than an
    /// empty string.
    /// </summary>
    private static string TextOf(GameHost host, string button, string part) =>
        host.Scenes.FindObject(button)!.FindDescendant(part)!.GetComponent<UiText>()!.Text;

    // Each case breaks one rule of the example course; the reason names the file, the field and the rule.
    public static TheoryData<string, string> Broken => new()
    {
        { "{ \"level\": 4, ", "bad.json: line " },
        { "\"level\": 4|\"level\": 0", "bad.json: level: is 0; a course of your own plays as one of the levels 1 to 10" },
        { "\"levelTime\": 60|\"levelTime\": -5", "bad.json: levelTime: must be more than 0 seconds, not -5" },
        { "\"kind\": \"football\", \"position\": [1, 0, 30]|\"kind\": \"rocket\", \"position\": [1, 0, 30]", "bad.json: pickups[0].kind" },
        { "\"levelscore\": 150|\"levelscore\": 240", "bad.json: pickups: are worth 245 points in all; levelscore 240 needs at least 312" },
        { "\"end\": { \"position\": [40, 0, 290]|\"end\": { \"position\": [90, 0, 290]", "bad.json: end" },
        { "huge", "bad.json: is over 4194304 bytes" },
        { "link", "bad.json: cannot be read (it is a link" },
        { "pipe", "bad.json: cannot be read (it is a named pipe, not a regular file)" },
    };

    /// <summary>
    /// Writes bad.json as the case asks. The words huge, link and pipe make a file that is wrong
    /// before its contents matter; "old|new" swaps one piece of the example; text without a bar
    /// becomes the whole file, as with the JSON that is cut off.
    /// </summary>
    private void PutBroken(string how)
    {
        var path = Path.Combine(Courses, "bad.json");
        switch (how)
        {
            case "huge":
                // Trailing spaces are valid JSON, so the size is the only thing wrong: the file is
                // over the limit by the length of the example.
                File.WriteAllText(path, Example + new string(' ', (int)CourseLoader.MaxFileBytes));
                break;
            case "link":
                // The link's target is a good course, so only the link itself can be the reason.
                // Its name ends in .txt, and the test expects it to take neither of the first two
                // buttons.
                File.CreateSymbolicLink(path, Put("..target.json.txt", Example));
                break;
            case "pipe":
                // A named pipe can only be made by the system's tool here. Waiting for it to exit
                // makes sure the pipe is there before the game lists the folder.
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            default:
                var parts = how.Split('|');
                // Without this check, a change to the example could make Replace find nothing, and
                // the case would silently test a good course.
                Assert.True(parts.Length == 1 || Example.Contains(parts[0], StringComparison.Ordinal), "the case's text is not in the example: " + parts[0]);
                File.WriteAllText(path, parts.Length == 1 ? parts[0] : Example.Replace(parts[0], parts[1], StringComparison.Ordinal));
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_course_that_breaks_a_rule_shows_its_reason_on_its_button_and_cannot_be_started_while_the_others_play(string how, string reason)
    {
        // There is no mkfifo to run on Windows, so this case passes there without checking
        // anything.
        if (how == "pipe" && OperatingSystem.IsWindows())
        {
            return;
        }

        PutBroken(how);
        // The page is expected to list bad.json before good.json, which is why button 1 is the
        // broken course and button 2 the good one.
        Put("good.json", Example);
        using var host = ToOwnPage(Install());

        Assert.True(host.Shows("OwnCoursesTitle"));
        Assert.Equal(MenuScene.OwnCoursesTitle, host.Scenes.FindLiveObject("OwnCoursesTitle")!.GetComponent<UiText>()!.Text);
        Assert.True(host.Shows("OwnCourse1Button") && host.Shows("OwnCourse2Button"));
        Assert.Equal("bad.json", TextOf(host, "OwnCourse1Button", "Name"));
        Assert.StartsWith(reason, TextOf(host, "OwnCourse1Button", "Reason"), StringComparison.Ordinal);
        Assert.False(host.Scenes.FindObject("OwnCourse1Button")!.FindDescendant("Picture")!.IsShown);
        // On a course that loads, the Number text carries the course's name and the Name text its
        // file; the Reason part is not there at all.
        Assert.Equal(("Example Bend", "good.json"), (TextOf(host, "OwnCourse2Button", "Number"), TextOf(host, "OwnCourse2Button", "Name")));
        Assert.Null(host.Scenes.FindObject("OwnCourse2Button")!.FindDescendant("Reason"));

        // The broken one starts nothing; the good one plays.
        Assert.True(host.Click("OwnCourse1Button"));
        // Waits as long as a real start takes; checked straight after the click, the menu would
        // still be showing even if the course were about to start.
        host.Wait(Levelselection.PlayWaitSeconds);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
        Assert.Null(OwnCourseChoice.Of(host));

        Assert.True(host.Click("OwnCourse2Button"));
        host.Wait(Levelselection.PlayWaitSeconds);
        host.RunFrames(2);
        Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
        Assert.Equal("Your course: Example Bend", host.Scenes.FindLiveObject("ObjectiveTitle")!.GetComponent<UiText>()!.Text);
    }

    // The modes and the unlock button act on the shipped levels: the own courses' pages show their one
    // set of rules in their place, and turning back brings them again.
    [Fact]
    public void The_own_courses_pages_show_their_rules_in_place_of_the_modes_and_the_unlock_button()
    {
        Put("good.json", Example);
        using var host = Install();
        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.OpenLevels();
        // Checked three times: shown on the levels' page, hidden on the own courses' page, and
        // shown again after turning back.
        string[] levelsOnly = ["ClassicMode", "SnowMode", "FreeRideMode", "ModeHint", "UnlockNextLevelButton"];
        Assert.All(levelsOnly, name => Assert.True(host.Shows(name), name));
        Assert.False(host.Shows("OwnCoursesRules"));

        host.Press(Key.Right);
        host.Press(Key.Right);
        Assert.True(host.Shows("OwnCourse1Button"));
        Assert.All(levelsOnly, name => Assert.False(host.Shows(name), name));
        Assert.Equal(MenuScene.OwnCoursesRules, host.Scenes.FindLiveObject("OwnCoursesRules")!.GetComponent<UiText>()!.Text);

        host.Press(Key.Left);
        Assert.All(levelsOnly, name => Assert.True(host.Shows(name), name));
        Assert.False(host.Shows("OwnCoursesRules"));
    }

    /// <summary>
    /// The store is seeded with level 4 unlocked and 500 coins before the run, because the example
    /// also calls itself level 4: if its result were saved as a level's, these are the values that
    /// would change.
    /// </summary>
    [Fact]
    public void The_example_course_plays_to_its_end_pays_nothing_leaves_the_levels_keys_alone_and_keeps_its_own_record()
    {
        var path = Put("example.json", Example);
        using var host = Install(autopilot: true);
        var store = host.Store;
        store.SetInt(ProgressKeys.UnlockedLevel, 4);
        store.SetInt(ProgressKeys.Level, 4);
        store.SetInt(ProgressKeys.TotalEarning, 500);
        store.SetInt("4", 1);
        ToOwnPage(host);
        // Taken after the menu has opened and before the course is picked, so only what the run
        // itself writes can make a difference.
        var before = LevelKeys(store);

        // Picked in the snow mode, it still plays under the classic rules.
        store.SetInt(ProgressKeys.SelectedMode, PlayModes.Snow);
        Assert.True(host.Click("OwnCourse1Button"));
        host.Wait(Levelselection.PlayWaitSeconds);
        host.RunFrames(2);
        Assert.Equal(SceneNames.Gameplay, host.Scenes.Current.Name);
        // The bound makes a run that never reaches the result screen fail instead of hanging the
        // test.
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 200), "the run did not end");
        host.RunFrames(2);

        var shown = new List<UiText>();
        host.Scenes.FindComponents(shown);
        Assert.Contains(shown, t => t.Text == "Level complete!");
        Assert.Equal(" $ 0", host.Scenes.FindLiveObject("earningTxt")!.GetComponent<UiText>()!.Text);
        Assert.Equal(FinalGameOver.OwnCourseNoCoins, host.Scenes.FindLiveObject("LevelCompletePanelTip")!.GetComponent<UiText>()!.Text);
        Assert.False(host.Shows("NextButton"));
        Assert.Equal(before, LevelKeys(store));
        Assert.Equal(500, store.GetInt(ProgressKeys.TotalEarning));

        Assert.True(host.Log.Contains("New record for your course \"Example Bend\" (example.json) with vehicle 1: "), "the log does not name the course");

        // Its record is its file's, not level 4's.
        var own = OwnCourses.Load(path);
        // Records are kept by level and vehicle number. The own course is filed under a number
        // made from its file, so level 4 has to stay without a record.
        var records = RunArchive.Records(host);
        Assert.Null(records.Best(4, 1));
        var best = records.Best(own.RecordLevel, 1);
        // Besides being found under the record level, the record must carry the checksum of this
        // very file.
        Assert.True(best is not null && best.IsFor(ReplayFile.Checksum(path)));
        Assert.True(RunArchive.IsOwnName(best.Replay), best.Replay);
        var replay = RunArchive.For(host).Load(best.Replay, host.Log)!;
        Assert.Equal(own.RecordLevel, replay.Level);

        // Its replay is a friend's ghost for a player with the same file in their courses folder, and is
        // refused, with a line that says why, for one without it.
        Assert.Null(FriendGhost.Check(replay, GameContent.Shipped, "friend.replay", _data.Path));
        // Check returns null for a ghost that may be used and otherwise the line to show. Nothing
        // is put in this second folder, so no file there can match the replay's checksum.
        using (var elsewhere = new TempFolder("cr-own-other-"))
        {
            Assert.Equal(
                $"The ghost friend.replay is refused: it was recorded on a course of your own with the checksum {replay.CourseChecksum}, and no course in {Path.Combine(elsewhere.Path, OwnCourses.FolderName)} has that file.",
                FriendGhost.Check(replay, GameContent.Shipped, "friend.replay", elsewhere.Path));
        }

        // Played again, the same drive meets its record at the first checkpoint, with the record's ghost out.
        Assert.True(host.Click("RestartButton"));
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.Gameplay && host.Shows("SplitLine"), 60 * 100), "no split at the first checkpoint");
        // Repeatable physics makes the second drive reach the checkpoint at the same time as the
        // record, so the split has to read as even.
        Assert.EndsWith("even with the best", host.Scenes.FindComponent<RunRecorder>()!.splitText!.Text, StringComparison.Ordinal);
        Assert.True(host.Scenes.FindComponent<GhostRunner>()!.SceneObject.IsShown, "the record's ghost is not out");

        // One added space leaves the course the same but changes the file, and that alone must
        // give another record level. It overwrites example.json, so it has to come after the
        // checks that need the file as it was recorded.
        Assert.NotEqual(own.RecordLevel, OwnCourses.Load(Put("example.json", Example + " ")).RecordLevel);

        // Every course's record level is clear of the levels and fits the nine digits of a replay's name.
        Assert.All(Enumerable.Range(0, 200), i => Assert.InRange(OwnCourses.RecordLevelOf(i.ToString("x16", System.Globalization.CultureInfo.InvariantCulture)), OwnCourses.FirstRecordLevel, 999_999_999));
    }

    /// <summary>
    /// Lists the stored entries for the level keys and for levels 1 to 10, in the store's order. A
    /// key that is not stored is simply absent, so a newly written key changes the list just as a
    /// changed value does.
    /// </summary>
    private static List<ProgressEntry> LevelKeys(IProgressStore store)
    {
        string[] keys = [ProgressKeys.UnlockedLevel, ProgressKeys.Level, "1", "2", "3", "4", "5", "6", "7", "8", "9", "10"];
        return [.. store.Entries().Where(e => keys.Contains(e.Key))];
    }

    [Fact]
    public void An_edited_file_plays_at_the_next_quick_retry_and_a_broken_edit_shows_its_reason()
    {
        var path = Put("mine.json", Example);
        using var host = Install();
        // Chooses the course directly, without the menu, so the scene load below starts it at
        // once.
        OwnCourseChoice.Choose(host, OwnCourses.Load(path));
        host.Scenes.Load(SceneNames.Gameplay);
        host.RunFrames(2);
        Assert.Equal("Your course: Example Bend", host.Scenes.FindLiveObject("ObjectiveTitle")!.GetComponent<UiText>()!.Text);
        host.Hud().ok();
        host.RunFrames(2);

        // Both the name and the time are changed, one seen in the title and the other in the rules
        // the run uses.
        File.WriteAllText(path, Example.Replace("Example Bend", "Edited Bend", StringComparison.Ordinal).Replace("\"levelTime\": 60", "\"levelTime\": 75", StringComparison.Ordinal));
        host.InputState.Tap(Key.F5);
        host.RunFrames(3);
        Assert.Equal("Your course: Edited Bend", host.Scenes.FindLiveObject("ObjectiveTitle")!.GetComponent<UiText>()!.Text);
        // The course is level 4 and the array counts from 0, so its settings are at index 3.
        Assert.Equal(75f, host.Hud().levels[3].levelTime);
        Assert.DoesNotContain(host.Store.Entries(), e => e.Key == ProgressKeys.Level);

        host.Hud().ok();
        host.RunFrames(2);
        // Built from the example again and not from the edited file, so the time is the only thing
        // wrong with it.
        File.WriteAllText(path, Example.Replace("\"levelTime\": 60", "\"levelTime\": -1", StringComparison.Ordinal));
        host.InputState.Tap(Key.F5);
        host.RunFrames(3);
        Assert.True(host.Shows("ErrorTitle"));
        Assert.Equal("mine.json: levelTime: must be more than 0 seconds, not -1", host.Scenes.FindLiveObject("ErrorText")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void Each_course_on_the_screen_is_proven_in_the_background_and_marked_and_the_verdict_is_kept_for_the_next_visit()
    {
        // One second on the clock: nobody finishes, and each of the proof's runs ends at once.
        Put("short.json", Example.Replace("\"levelTime\": 60", "\"levelTime\": 1", StringComparison.Ordinal));
        // The first host is disposed at the end of this block, before the second is made, so the
        // verdict can only reach the second through the data folder.
        using (var host = ToOwnPage(Install()))
        {
            Assert.Equal(OwnCourseProofMarks.ProvingText, TextOf(host, "OwnCourse1Button", "Marker"));
            // The proof runs in the background in real time, while the marker is read between
            // frames. So the loop keeps drawing frames, sleeps a little to leave time for the
            // work, and gives up after 60 seconds, when the assertion below fails on the text
            // still showing.
            var clock = Stopwatch.StartNew();
            while (TextOf(host, "OwnCourse1Button", "Marker") == OwnCourseProofMarks.ProvingText && clock.Elapsed < TimeSpan.FromSeconds(60))
            {
                host.Frame(GameHost.DefaultFrameSeconds);
                Thread.Sleep(5);
            }

            Assert.Equal(OwnCourseProofMarks.UnprovenText, TextOf(host, "OwnCourse1Button", "Marker"));
        }

        // No waiting loop this time: the verdict must already be on the button when the page
        // opens, where a new proof would show the proving text first.
        using var again = ToOwnPage(Install());
        Assert.Equal(OwnCourseProofMarks.UnprovenText, TextOf(again, "OwnCourse1Button", "Marker"));
    }
}
