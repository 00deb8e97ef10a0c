using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Ads;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The two further play scenes the level list's modes lead to. Both are the play scene, reading the
/// stored level and vehicle the same way, changed after it is built: "Game Play 1" runs the chosen level
/// in the snow on tyres with less grip, under the usual clock, score and result; "Game Play" is a free
/// ride on the chosen course with no clock and no score to reach, that never ends a run or stores a
/// result, and that the pause panel's Menu leaves.
/// </summary>
public static class PlayModeScenes
{
    /// <summary>The tyres' grip in the snow, as a share of the vehicle's own.</summary>
    public const float SnowGrip = 0.7f;

    /// <summary>The environment the snow mode drives in.</summary>
    public const string SnowEnvironment = "Level4Env";

    /// <summary>Seconds on a free ride's clock: more than anyone drives, so it never runs out.</summary>
    public const float FreeRideSeconds = 1e7f;

    /// <summary>The snow mode's builder; <paramref name="onCourseError"/> as the play scene's.</summary>
    public static Action<Scene> Snow(Action<string>? onCourseError = null) => scene =>
    {
        GameplayScene.Builder(onCourseError: onCourseError)(scene);
        AddBannerOff(scene);
        if (Hud(scene) is { } hud)
        {
            MakeSnowy(scene, hud);
        }
    };

    /// <summary>The free ride's builder; <paramref name="onCourseError"/> as the play scene's.</summary>
    public static Action<Scene> FreeRide(Action<string>? onCourseError = null) => scene =>
    {
        GameplayScene.Builder(onCourseError: onCourseError)(scene);
        AddBannerOff(scene);
        if (Hud(scene) is { } hud)
        {
            MakeFreeRide(scene, hud);
        }
    };

    // The level list's route to these scenes leaves the menus' top banner up; over the head-up display's
    // top row it would hide the clock and the score, so the scenes take it down themselves.
    private static void AddBannerOff(Scene scene) => scene.Create("TopBannerOff").Add(new TopBannerOff());

    private static HudCameraScript? Hud(Scene scene) => scene.Find("HudCamera")?.GetComponent<HudCameraScript>();

    private static void MakeSnowy(Scene scene, HudCameraScript hud)
    {
        // The play scene builds only the chosen level's environment; the snow needs its own.
        var snow = hud.Level4Env ??= EnvironmentTemplates.Build(scene, SnowEnvironment)[SnowEnvironment];
        hud.Level1Env = hud.Level2Env = hud.Level3Env = hud.Level5Env = hud.Level6Env = hud.Level7Env = hud.Level7ToOnward = snow;
        foreach (var v in hud.vehicles)
        {
            if (v.GetComponent<Vehicle>() is { } vehicle)
            {
                vehicle.Model = vehicle.Model with { Grip = vehicle.Model.Grip * SnowGrip };
            }
        }
    }

    private static void MakeFreeRide(Scene scene, HudCameraScript hud)
    {
        foreach (var level in hud.levels)
        {
            level.levelscore = 0;
            level.levelTime = FreeRideSeconds;
            if (level.EndPoint is { } end)
            {
                end.Tag = SceneObject.Untagged;
            }
        }

        // Nothing ends the ride: the crash volumes are scenery, the end point a gate like any other.
        foreach (var root in scene.Roots)
        {
            Untag(root);
        }

        scene.Find("ClockPanel")?.Hide();
        hud.SceneObject.Add(new FreeRideScore { Hud = hud });

        if (scene.Find("ObjectiveText")?.GetComponent<UiText>() is { } objective)
        {
            objective.Text = "Free ride: no clock, no score to reach. Drive where you like; pause and press Menu to leave.";
        }
    }

    private static void Untag(SceneObject obj)
    {
        if (obj.Tag is CourseKinds.SoftCrashTag or CourseKinds.HardCrashTag)
        {
            obj.Tag = SceneObject.Untagged;
        }

        for (var i = 0; i < obj.ChildCount; i++)
        {
            Untag(obj.GetChild(i));
        }
    }
}

/// <summary>On a free ride the score counts what was knocked over, with no target after it.</summary>
public sealed class FreeRideScore : Component
{
    /// <summary>The head-up display whose target text is cleared.</summary>
    public HudCameraScript? Hud;

    /// <inheritdoc/>
    protected override void Start()
    {
        // Runs after the display's own first frame, which writes the target.
        if (Hud?.totalpoints is { } target)
        {
            target.Text = "";
        }
    }
}

/// <summary>Takes the menus' top banner down when its scene comes alive.</summary>
public sealed class TopBannerOff : Component
{
    /// <inheritdoc/>
    protected override void Awake() => FBManager.Instance?.HideBanner();
}
