/*
 * Checks what happens when one course file among the shipped ones is broken: its own level shows
 * an error with a way back, and other levels still play. The constructor copies the courses into a
 * temporary folder and damages level 4's copy, Play starts a level from that folder, and Dispose
 * deletes it.
 */
using CheckpointRush.Engine;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

public sealed class CourseErrorTests : IDisposable
{
    /// <summary>
    /// xunit builds a new instance for each test case, and the random name gives each its own
    /// folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-courses-" + Guid.NewGuid().ToString("N"));

    public CourseErrorTests()
    {
        // The shipped courses with level 4's broken.
        Directory.CreateDirectory(_folder);
        foreach (var file in Directory.GetFiles(CourseLoader.DefaultFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        var broken = Path.Combine(_folder, CourseLoader.FileName(4));
        // Misspells the key and leaves the rest alone, so the file is still readable JSON with an
        // unknown field.
        File.WriteAllText(broken, File.ReadAllText(broken).Replace("\"levelTime\"", "\"levelTme\"", StringComparison.Ordinal));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Loads the level and runs its first frame. The caller owns the host and must dispose it;
    /// course errors are collected in the given list.
    /// </summary>
    private GameHost Play(int level, List<string> reported)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, CourseFolder = _folder, OnCourseError = reported.Add });
        host.Store.SetInt(ProgressKeys.Level, level);
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(GameHost.DefaultFrameSeconds);
        return host;
    }

    [Fact]
    public void The_broken_course_shows_what_is_wrong_with_a_way_back_to_the_menu()
    {
        var reported = new List<string>();
        using var host = Play(4, reported);

        var text = host.Scenes.FindLiveObject("ErrorText")!.GetComponent<UiText>()!.Text;
        Assert.Contains("level04.json", text, StringComparison.Ordinal);
        Assert.Contains("levelTme", text, StringComparison.Ordinal);
        Assert.True(host.Log.Contains("Error: Level 4 cannot be played: level04.json"));
        // The callback gets the same text the player sees, exactly once.
        Assert.Equal([text], reported);

        Assert.True(host.Click("BackToMenu"));
        host.RunFrames(2);
        Assert.Equal(SceneNames.MainMenu, host.Scenes.Current.Name);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(10)]
    public void The_other_levels_play_with_one_log_line_about_the_broken_one(int level)
    {
        var reported = new List<string>();
        using var host = Play(level, reported);

        Assert.Null(host.Scenes.FindLiveObject("ErrorText"));
        Assert.NotNull(host.Scenes.FindLiveObject("ObjectiveOk"));
        Assert.Contains($"Level {level}:", host.Scenes.FindLiveObject("ObjectiveTitle")!.GetComponent<UiText>()!.Text, StringComparison.Ordinal);
        Assert.Single(host.Log.Recent, l => l.StartsWith("Warning: Level 4 cannot be played: level04.json", StringComparison.Ordinal));
        // The callback is for the level being played; a broken neighbour only earns the warning in
        // the log.
        Assert.Empty(reported);

        // The vehicle stands at the chosen level's own start, not a neighbour's.
        var hud = host.Scenes.FindLiveObject("HudCamera")!.GetComponent<Game.Play.HudCameraScript>()!;
        // The start is the first child of the level's spawn object, so the order of its children
        // matters here.
        var start = host.Scenes.FindLiveObject("Spawn" + level)!.GetChild(0).Position;
        Assert.Equal(start, hud.Loader!.Position);
    }
}
