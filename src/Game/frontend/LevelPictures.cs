using System.Globalization;
using System.Numerics;
using System.Security.Cryptography;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The level list's pictures, each drawn from its course: the course built out of sight with its
/// environment (the snow's for the Snow mode) and photographed from above and behind its start, looking on
/// down the road. A picture is made once and kept in the data folder under a name that holds a hash of
/// the course file and <see cref="RendererVersion"/>, so it is made again only when the course or the way
/// pictures are drawn changes. One picture is made a frame while any is missing. Where no picture can be
/// made (a run without a window, no data folder, a course that cannot be read) the button keeps its plain
/// colour blocks. The player's own courses get theirs the same way, after the levels', in the Classic
/// mode they play by, kept under a hash of their file's name.
/// </summary>
public sealed class LevelPictures : Component
{
    /// <summary>Raise when what a picture shows changes: every kept picture is then made again.</summary>
    public const int RendererVersion = 2;

    /// <summary>Size of a picture in pixels: twice the button's picture area.</summary>
    public const int Width = 332;

    /// <summary>Height of a picture in pixels.</summary>
    public const int Height = 240;

    /// <summary>The folder under the data folder the pictures are kept in.</summary>
    public const string FolderName = "level-pictures";

    // The course is built this far from the menu's own scene, beyond any camera's far clip distance, so
    // neither shows in the other's view.
    private static readonly Vector3 StudioOffset = new(0, 0, 40000f);

    private static readonly string[] ModeNames = ["classic", "snow"];

    /// <summary>One picture frame: the course file it shows, the name its pictures are kept under, how it is read.</summary>
    /// <param name="CoursePath">The course file drawn.</param>
    /// <param name="Key">The start of its pictures' names: "level03", or "own-" and a hash of an own course's file name.</param>
    /// <param name="Own">A course of the player's own: read as one, and drawn in the Classic mode only.</param>
    /// <param name="What">How the log names it: "level 3", "your course \"canyon.json\"".</param>
    /// <param name="Image">Where the picture shows.</param>
    public readonly record struct Frame(string CoursePath, string Key, bool Own, string What, UiImage Image);

    private Frame[] _frames = [];
    private string?[,] _made = new string?[0, 2];
    private string?[,] _wanted = new string?[0, 2];
    private int _shownMode = -1;
    private bool _failed;
    private int _drawn;

    /// <summary>The folder the pictures are kept in; null or empty keeps none, and none are made.</summary>
    public string? Folder { get; set; }

    /// <summary>Each level's picture, in level order, then each playable own course's: its <see cref="UiImage.Picture"/> is set once the picture is there.</summary>
    public UiImage[] Images { get; private set; } = [];

    /// <summary>What each of <see cref="Images"/> shows, in their order.</summary>
    public Frame[] Frames
    {
        get => _frames;
        set
        {
            _frames = value;
            Images = [.. value.Select(f => f.Image)];
        }
    }

    /// <summary>The pickup kinds an own course is read with.</summary>
    public IReadOnlyList<PickupKind>? Kinds { get; set; }

    /// <summary>
    /// Adds the pictures to the level list built in <paramref name="scene"/>, over each button's colour
    /// blocks, the levels' and those of <paramref name="ownCourseButtons"/> whose course can be played.
    /// </summary>
    public static LevelPictures Attach(Scene scene, IReadOnlyList<UiButton>? ownCourseButtons = null)
    {
        ArgumentNullException.ThrowIfNull(scene);
        var content = GameContent.Of(scene.Host);
        var frames = new List<Frame>();
        for (var level = 1; level <= content.Levels.Count; level++)
        {
            if (scene.Find("Level" + level.ToString(CultureInfo.InvariantCulture) + "Button") is not { } button || PictureIn(scene, button) is not { } image)
            {
                break;
            }

            frames.Add(new Frame(Path.Combine(content.CourseFolder, CourseLoader.FileName(level)), LevelKey(level), Own: false, "level " + level.ToString(CultureInfo.InvariantCulture), image));

            // A locked level's picture is dimmed with the rest of its button.
            if (button.GetComponent<LevelButtonLook>() is { } look)
            {
                look.Images = [.. look.Images, image];
            }
        }

        // A course the checker refuses shows its reason where the picture would be.
        foreach (var button in ownCourseButtons ?? [])
        {
            if (button.SceneObject.GetComponent<OwnCourseButton>()?.Course is { Playable: true } own && PictureIn(scene, button.SceneObject) is { } image)
            {
                frames.Add(new Frame(own.Path, OwnKey(own.FileName), Own: true, $"your course \"{own.FileName}\"", image));
            }
        }

        var data = scene.Host.Registry.Get<PlayerOptions>()?.DataFolder;
        return scene.Create("LevelPictures").Add(new LevelPictures
        {
            Folder = string.IsNullOrEmpty(data) ? null : Path.Combine(data, FolderName),
            Frames = [.. frames],
            Kinds = content.Pickups,
        });
    }

    /// <summary>
    /// The name a picture of a course is kept under: the level, the mode and a hash of the course file's
    /// bytes with <see cref="RendererVersion"/>.
    /// </summary>
    public static string FileName(int level, bool snow, ReadOnlySpan<byte> course) => FileName(LevelKey(level), snow, course);

    /// <summary>
    /// The name the picture of the player's own course in <paramref name="fileName"/> is kept under: a hash
    /// of the file's name (which may hold any character) in place of the level, then as a level's.
    /// </summary>
    public static string OwnFileName(string fileName, ReadOnlySpan<byte> course) => FileName(OwnKey(fileName), snow: false, course);

    private static string FileName(string key, bool snow, ReadOnlySpan<byte> course)
    {
        Span<byte> hash = stackalloc byte[32];
        SHA256.HashData(course, hash);
        var content = Convert.ToHexStringLower(hash[..8]);
        return string.Create(CultureInfo.InvariantCulture, $"{key}-{ModeNames[snow ? 1 : 0]}-{content}-r{RendererVersion}.png");
    }

    private static string LevelKey(int level) => string.Create(CultureInfo.InvariantCulture, $"level{level:00}");

    private static string OwnKey(string fileName) =>
        "own-" + Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(fileName))[..8]);

    // The frame a course picture is laid in on a list button, hidden until its picture is there.
    private static UiImage? PictureIn(Scene scene, SceneObject button)
    {
        if (button.FindDescendant("Picture") is not { } frame)
        {
            return null;
        }

        var picture = scene.Create("CoursePicture", frame);
        picture.Add(UiRect.Fill());
        var image = picture.Add(new UiImage { Color = Rgba.White });
        picture.Hide();
        return image;
    }

    /// <summary>
    /// Where the camera stands for a course's picture: high above, behind and to one side of its start,
    /// looking at the road some way on, so the start, the first stretch and the scenery round it are in view.
    /// </summary>
    public static (Vector3 Eye, Quaternion Rotation) CameraPose(CourseData course)
    {
        ArgumentNullException.ThrowIfNull(course);
        var start = course.Spawn.Position with { Y = 0 };
        var forward = Vector3.Transform(Vector3.UnitZ, course.Spawn.Rotation) with { Y = 0 };
        forward = forward.LengthSquared() > 1e-6f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        var right = new Vector3(forward.Z, 0, -forward.X);
        var ahead = course.Road.Count >= 2 ? RoadLine.PointAt(course.Road, RoadLine.Project(course.Road, start).Along + 70f) with { Y = 0 } : start + (forward * 70f);
        var eye = start - (forward * 22f) + (right * 14f) + new Vector3(0, 26f, 0);
        var look = Vector3.Normalize(ahead - eye);
        var yaw = MathF.Atan2(look.X, look.Z);
        var pitch = MathF.Asin(Math.Clamp(-look.Y, -1f, 1f));
        return (eye, Quaternion.CreateFromYawPitchRoll(yaw, pitch, 0f));
    }

    /// <inheritdoc/>
    protected override void Start()
    {
        var count = Images.Length;
        _made = new string?[count, 2];
        _wanted = new string?[count, 2];
        if (string.IsNullOrEmpty(Folder))
        {
            return;
        }

        for (var i = 0; i < count; i++)
        {
            byte[] bytes;
            try
            {
                bytes = File.ReadAllBytes(Frames[i].CoursePath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                continue;
            }

            for (var mode = 0; mode < (Frames[i].Own ? 1 : 2); mode++)
            {
                var path = Path.Combine(Folder, FileName(Frames[i].Key, mode == 1, bytes));
                if (File.Exists(path))
                {
                    _made[i, mode] = path;
                }
                else
                {
                    _wanted[i, mode] = path;
                }
            }
        }
    }

    /// <inheritdoc/>
    protected override void Update()
    {
        var mode = Host.Store.GetInt(ProgressKeys.SelectedMode) == PlayModes.Snow ? 1 : 0;
        if (!_failed && Host.Registry.Get<IPictureTaker>() is { } taker && NextWanted() is var (level, wantedMode))
        {
            var path = _wanted[level, wantedMode]!;
            _wanted[level, wantedMode] = null;
            if (Make(taker, level, wantedMode == 1, path))
            {
                _made[level, wantedMode] = path;
                _shownMode = -1;
                _drawn++;
            }

            if (NextWanted() is null && _drawn > 0)
            {
                Host.Log.Info(string.Create(CultureInfo.InvariantCulture, $"Level pictures: drew {_drawn} from the courses, one a frame, kept in {Folder}."));
            }
        }

        if (mode == _shownMode)
        {
            return;
        }

        _shownMode = mode;
        for (var i = 0; i < Images.Length; i++)
        {
            // An own course plays by the Classic rules whatever the mode, and shows so.
            var shown = Frames[i].Own ? _made[i, 0] : _made[i, mode];
            Images[i].Picture = shown;
            Images[i].SceneObject.SetShown(shown is not null);
        }
    }

    // The next picture to make: the shown mode's first, level by level.
    private (int Level, int Mode)? NextWanted()
    {
        var first = Host.Store.GetInt(ProgressKeys.SelectedMode) == PlayModes.Snow ? 1 : 0;
        for (var pass = 0; pass < 2; pass++)
        {
            var mode = pass == 0 ? first : 1 - first;
            for (var i = 0; i < Images.Length; i++)
            {
                if (_wanted[i, mode] is not null)
                {
                    return (i, mode);
                }
            }
        }

        return null;
    }

    private bool Make(IPictureTaker taker, int index, bool snow, string path)
    {
        var frame = Frames[index];
        CourseData course;
        try
        {
            course = frame.Own ? CourseLoader.LoadOwn(frame.CoursePath, Kinds) : CourseLoader.Load(frame.CoursePath);
        }
        catch (Exception e) when (e is CourseFormatException or IOException or UnauthorizedAccessException)
        {
            Host.Log.Warn($"No picture of {frame.What}: {e.Message}");
            return false;
        }

        var scene = SceneObject.Scene;
        var look = Host.Rendering;
        var (skyTop, skyHorizon, ambient, sun, fog) = (look.SkyTop, look.SkyHorizon, look.Ambient, look.SunDirection, look.FogDensity);
        var studio = scene.Create("PictureStudio");
        try
        {
            var group = scene.Create("Level" + course.Level + "Course", studio);
            CourseBuilder.Build(scene, course, group, scene.Create("Spawns", studio), scene.Create("Parkings", studio));
            CourseBounds.Add(scene, course, group);
            var environment = snow ? PlayModeScenes.SnowEnvironment : course.Environment;
            if (EnvironmentTemplates.Build(scene, environment).GetValueOrDefault(environment) is { } template)
            {
                SceneObject.Instantiate(template, scene, studio);
            }

            var (eye, rotation) = CameraPose(course);
            var cameraObject = scene.Create("PictureCamera", studio);
            cameraObject.Position = eye;
            cameraObject.Rotation = rotation;
            var camera = cameraObject.Add(new Camera { FieldOfView = 50f, Depth = int.MinValue });
            studio.Position = StudioOffset;

            // Written under another name first (one the clean-up of older pictures passes over), then
            // renamed: a cut never leaves half a picture under the kept name.
            var temporary = Path.Combine(Path.GetDirectoryName(path)!, "new-" + Path.GetFileName(path));
            if (!taker.Take(Host, camera, Width, Height, temporary))
            {
                // The backend logged why; it will not do better on the next try this session.
                _failed = true;
                return false;
            }

            RemoveOlder(frame.Key, snow, path);
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.Log.Warn($"Could not keep the picture of {frame.What} at {path}: {e.Message}");
            return false;
        }
        finally
        {
            studio.Destroy();
            (look.SkyTop, look.SkyHorizon, look.Ambient, look.SunDirection, look.FogDensity) = (skyTop, skyHorizon, ambient, sun, fog);
        }
    }

    // Pictures of an earlier version of the course, or drawn the way pictures were drawn before, are removed
    // once the new one is made.
    private void RemoveOlder(string key, bool snow, string keep)
    {
        if (Folder is null || !Directory.Exists(Folder))
        {
            return;
        }

        var prefix = key + "-" + ModeNames[snow ? 1 : 0] + "-";
        foreach (var file in Directory.EnumerateFiles(Folder, prefix + "*.png"))
        {
            if (!string.Equals(file, keep, StringComparison.Ordinal))
            {
                File.Delete(file);
            }
        }
    }
}
