/*
 * Tests how the menu turns course files into pictures for its level buttons, with no real window.
 * Each test gets a temporary folder with a copy of the courses and room for player data; Menu
 * starts a host on it, hands over a picture taker and runs enough frames for the drawing to
 * finish. FakeTaker records the paths it was asked for, and the tests compare these with the files
 * on disk and with what the buttons show. A second host on the same folder plays the next start of
 * the game, which must find the pictures the first one left.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Frontend;

/// <summary>The level list's pictures are drawn from the courses once, kept, and drawn again when a course changes.</summary>
public sealed class LevelPicturesTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so tests do not see one another's
    /// courses or pictures, while two hosts started within one test share them.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("level-pictures-").FullName;

    /// <summary>
    /// Works on copies because one test appends to a course file, which must not change the folder
    /// that other tests load from.
    /// </summary>
    public LevelPicturesTests()
    {
        Directory.CreateDirectory(Courses);
        foreach (var file in Directory.EnumerateFiles(CourseLoader.DefaultFolder, "*.json"))
        {
            File.Copy(file, Path.Combine(Courses, Path.GetFileName(file)));
        }
    }

    private string Courses => Path.Combine(_root, "courses");

    /// <summary>
    /// Not created here: the test without a window relies on this folder being absent until a
    /// picture is taken.
    /// </summary>
    private string Pictures => Path.Combine(_root, "data", LevelPictures.FolderName);

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // Stands in for the window: writes a file for each picture and notes what the camera had in view.
    private sealed class FakeTaker : IPictureTaker
    {
        /// <summary>
        /// Repeats are kept, so the length of the list also gives away a picture drawn twice.
        /// </summary>
        public List<string> Paths { get; } = [];

        public List<string> Problems { get; } = [];

        /// <summary>
        /// Inspects the scene at the moment of the shot, because the studio is gone again once the
        /// drawing is over. The three bytes it writes need not be an image: the tests look at names
        /// and at whether files exist.
        /// </summary>
        public bool Take(GameHost host, Camera camera, int width, int height, string path)
        {
            Paths.Add(path);
            if (host.Scenes.FindLiveObject("PictureStudio") is null || host.Scenes.FindLiveObject("RoadPiece") is null)
            {
                Problems.Add("no course built for " + path);
            }

            if (Vector3.Distance(camera.SceneObject.Position, Vector3.Zero) < 10000f)
            {
                Problems.Add("the camera stands among the menu's own things for " + path);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, [1, 2, 3]);
            return true;
        }
    }

    /// <summary>
    /// Hosts started in the same test share one data folder, which is what lets a later one find
    /// earlier pictures. The taker is registered before the menu scene loads; null stands for a
    /// game without a window.
    /// </summary>
    private GameHost Menu(IPictureTaker? taker)
    {
        var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, CourseFolder = Courses, Options = new PlayerOptions { DataFolder = Path.Combine(_root, "data") } });
        host.Registry.Set(taker);
        host.Scenes.Load(SceneNames.MainMenu);
        // The frame count grows with the work: ten levels in two modes make 20 pictures and get 26
        // frames, which also leaves room for a player's own course.
        host.RunFrames((2 * GameContent.Shipped.Levels.Count) + 6);
        return host;
    }

    /// <summary>
    /// One entry per level button, in button order; a hidden image gives null, so a missing picture
    /// fails the checks on names.
    /// </summary>
    private static string?[] Shown(GameHost host) => [.. host.Scenes.FindComponent<LevelPictures>()!.Images.Select(i => i.SceneObject.IsShown ? i.Picture : null)];

    [Fact]
    public void Each_course_is_drawn_once_in_both_modes_kept_and_shown_for_the_chosen_mode()
    {
        var taker = new FakeTaker();
        using (var host = Menu(taker))
        {
            var sky = host.Rendering.SkyTop;
            Assert.Empty(taker.Problems);
            Assert.Equal(2 * GameContent.Shipped.Levels.Count, taker.Paths.Distinct().Count());
            // The pattern matches finished names. The taker is given names that start with "new-",
            // so a picture left under that name would not be counted.
            Assert.Equal(2 * GameContent.Shipped.Levels.Count, Directory.GetFiles(Pictures, "level*.png").Length);
            Assert.Null(host.Scenes.FindLiveObject("PictureStudio"));
            Assert.Equal(sky, host.Rendering.SkyTop);

            var classic = Shown(host);
            Assert.All(classic, p => Assert.Contains("-classic-", p));
            host.Store.SetInt(ProgressKeys.SelectedMode, PlayModes.Snow);
            host.RunFrames(1);
            Assert.All(Shown(host), p => Assert.Contains("-snow-", p));
            // Index 3 is level 4. Its two names differ in the mode alone, since both are made from
            // the same course file.
            Assert.Equal(Path.GetFileName(classic[3])!.Replace("-classic-", "-snow-", StringComparison.Ordinal), Path.GetFileName(Shown(host)[3]));
        }

        // The next start finds them all and draws none.
        var again = new FakeTaker();
        using (var host = Menu(again))
        {
            Assert.Empty(again.Paths);
            Assert.All(Shown(host), p => Assert.True(File.Exists(p)));
        }
    }

    [Fact]
    public void A_changed_course_is_drawn_again_and_its_old_pictures_removed()
    {
        using (Menu(new FakeTaker()))
        {
        }

        var old = Directory.GetFiles(Pictures, "level03-*.png");
        // A trailing newline leaves the JSON's meaning alone but changes the file's bytes, and the
        // bytes are what the name depends on.
        File.AppendAllText(Path.Combine(Courses, CourseLoader.FileName(3)), "\n");
        var taker = new FakeTaker();
        using (Menu(taker))
        {
            // Two, one for each mode of level 3; the other levels keep the pictures of the first
            // run.
            Assert.Equal(2, taker.Paths.Count);
            Assert.All(taker.Paths, p => Assert.Contains("level03-", Path.GetFileName(p), StringComparison.Ordinal));
        }

        Assert.All(old, p => Assert.False(File.Exists(p), p));
        Assert.Equal(2, Directory.GetFiles(Pictures, "level03-*.png").Length);
        // Counts without a name pattern, so stale pictures or files still called "new-" would
        // raise the total.
        Assert.Equal(2 * GameContent.Shipped.Levels.Count, Directory.GetFiles(Pictures).Length);
    }

    [Fact]
    public void Without_a_window_no_picture_is_made_and_the_buttons_keep_their_colour_blocks()
    {
        using var host = Menu(taker: null);

        Assert.False(Directory.Exists(Pictures));
        Assert.All(Shown(host), Assert.Null);
        Assert.All(host.Scenes.FindComponent<LevelPictures>()!.Images, i => Assert.NotNull(i.SceneObject.Parent!.FindDescendant("PictureSky")));
    }

    [Fact]
    public void A_picture_is_named_by_its_level_its_mode_and_the_course_file_it_shows()
    {
        // The two differ by a single space, 12 bytes against 13, and still have to get different
        // names.
        byte[] course = [.. "{\"level\": 1}"u8];
        byte[] changed = [.. "{\"level\": 1 }"u8];

        Assert.Equal(LevelPictures.FileName(1, snow: false, course), LevelPictures.FileName(1, snow: false, course));
        Assert.NotEqual(LevelPictures.FileName(1, snow: false, course), LevelPictures.FileName(1, snow: false, changed));
        Assert.NotEqual(LevelPictures.FileName(1, snow: false, course), LevelPictures.FileName(1, snow: true, course));
        Assert.StartsWith("level01-snow-", LevelPictures.FileName(1, snow: true, course), StringComparison.Ordinal);
        // The renderer's version is part of the name, so raising it makes the pictures kept so far
        // stop matching.
        Assert.EndsWith("-r" + LevelPictures.RendererVersion + ".png", LevelPictures.FileName(1, snow: true, course), StringComparison.Ordinal);
    }

    // The player's own courses are drawn after the levels, once, in the Classic mode they play by; a
    // course the checker refuses keeps its reason and gets no picture.
    [Fact]
    public void An_own_course_is_drawn_once_in_the_classic_mode_and_a_refused_one_not_at_all()
    {
        var own = OwnCourses.FolderIn(Path.Combine(_root, "data"))!;
        Directory.CreateDirectory(own);
        var example = File.ReadAllText(Path.Combine(Repository.Root, "docs", "example-course.json"));
        // The name has a space and an accented letter on purpose: the picture's file name must
        // come out without the space.
        File.WriteAllText(Path.Combine(own, "bend dé.json"), example);
        File.WriteAllText(Path.Combine(own, "broken.json"), "{ not json");

        var taker = new FakeTaker();
        using (var host = Menu(taker))
        {
            Assert.Empty(taker.Problems);
            var name = LevelPictures.OwnFileName("bend dé.json", File.ReadAllBytes(Path.Combine(own, "bend dé.json")));
            Assert.StartsWith("own-", name, StringComparison.Ordinal);
            Assert.DoesNotContain(" ", name, StringComparison.Ordinal);
            Assert.Equal((2 * GameContent.Shipped.Levels.Count) + 1, taker.Paths.Count);
            Assert.Single(taker.Paths, p => Path.GetFileName(p) == "new-" + name);

            // Gives null both when the button has no picture object and when that object is
            // hidden.
            string? PictureOn(string button) =>
                host.Scenes.FindObject(button)!.FindDescendant("CoursePicture") is { IsShown: true } p ? p.GetComponent<UiImage>()!.Picture : null;
            var button = host.Scenes.FindObject("OwnCourse1Button")!;
            Assert.Equal("bend dé.json", button.FindDescendant("Name")!.GetComponent<UiText>()!.Text);
            Assert.Equal(name, Path.GetFileName(PictureOn("OwnCourse1Button")));
            // The refused course still has its button, but no picture object was ever added to it.
            Assert.Null(host.Scenes.FindObject("OwnCourse2Button")!.FindDescendant("CoursePicture"));

            // Own courses have a single picture, so switching to Snow must leave it in place.
            host.Store.SetInt(ProgressKeys.SelectedMode, PlayModes.Snow);
            host.RunFrames(1);
            Assert.Equal(name, Path.GetFileName(PictureOn("OwnCourse1Button")));
        }

        // Kept: the next start draws nothing.
        var again = new FakeTaker();
        using (Menu(again))
        {
            Assert.Empty(again.Paths);
        }
    }
}
