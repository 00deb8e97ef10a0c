using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Props;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Builds the play scene: the shared ground, one level group per level (hidden until the head-up display
/// shows the chosen one, the only one whose course is built), the garage's vehicles, the follow camera, the intro cameras, the
/// environment templates, the driving controls and the head-up display.
/// </summary>
public static class GameplayScene
{
    private static readonly Vector3 ArrowSize = MeshNames.NaturalSize(MeshNames.Arrow) * 0.75f;
    private static readonly Vector3 ArrowOffset = new(0, 2.5f, 0);

    /// <summary>Half the side of the shared flat ground.</summary>
    public const float GroundHalfSize = 700f;

    /// <summary>
    /// A builder that takes the courses of the content the game plays each time the scene loads (a file is
    /// parsed again only once it has changed on disk); with <paramref name="autopilot"/> the run is
    /// confirmed and driven by an <see cref="Autopilot"/>. Each course stands on its own: a broken one shows
    /// its message when it is chosen (and is passed to <paramref name="onCourseError"/>), and the others play.
    /// With <paramref name="keyboard"/> the autopilot drives as a person at the keyboard does.
    /// </summary>
    public static Action<Scene> Builder(bool autopilot = false, Action<string>? onCourseError = null, bool keyboard = false) => scene =>
    {
        var content = GameContent.Of(scene.Host);
        var loaded = CourseLoader.LoadEach(content);
        var chosen = PlayChoice.Level(scene.Host);
        var own = OwnCourseChoice.Of(scene.Host);
        var courses = new CourseData?[loaded.Count];
        for (var i = 0; i < loaded.Count; i++)
        {
            courses[i] = loaded[i].Course;
            if (loaded[i].Error is { } e && (i != chosen - 1 || own is not null))
            {
                scene.Host.Log.Warn($"Level {i + 1} cannot be played: {e.Message}");
            }
        }

        if (own is not null)
        {
            // A course of one's own is read again at every load of the scene (the quick retry too), so an
            // edit saved to its file plays at the next retry; an unchanged file is not parsed again.
            var course = own.Reload(content.Pickups);
            if (course.Error is { } ownError)
            {
                scene.Host.Log.Error($"Your course {course.FileName} cannot be played: {ownError.Message}");
                BuildCourseError(scene, ownError.Message);
                onCourseError?.Invoke(ownError.Message);
                return;
            }

            chosen = PlayChoice.Level(scene.Host);
            courses[chosen - 1] = course.Course;
        }
        else if (loaded[chosen - 1].Error is { } error)
        {
            scene.Host.Log.Error($"Level {chosen} cannot be played: {error.Message}");
            BuildCourseError(scene, error.Message);
            onCourseError?.Invoke(error.Message);
            return;
        }

        Build(scene, courses);
        if (autopilot)
        {
            scene.Create("Autopilot").Add(new Autopilot { Course = courses[chosen - 1], Keyboard = keyboard ? new KeyboardPlayer() : null });
        }
    };

    /// <summary>Builds the play scene for <paramref name="courses"/>, one per level in level order.</summary>
    /// <remarks>A null course (one that cannot be played) leaves its level group empty; it must not be the chosen level.</remarks>
    public static void Build(Scene scene, IReadOnlyList<CourseData?> courses)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(courses);
        JitterPhysics.For(scene.Host);

        // A damaged choice is put right in the store before anything reads it, with one line for each.
        PlayChoice.CorrectOutOfRange(scene.Host);
        AddGround(scene);

        // Only the chosen level is ever shown in this scene, so only its course is built, fence and all;
        // the others keep their level table entry, their intro flight and their road (for the put-back),
        // which come from the course data.
        var chosen = PlayChoice.Level(scene.Host);
        var spawnParent = scene.Create("Spawnpoints");
        var parkingParent = scene.Create("ParkingPoints");
        var levels = new LevelInfo[courses.Count];
        var intros = new IReadOnlyList<IntroShot>[courses.Count];
        for (var i = 0; i < courses.Count; i++)
        {
            var group = scene.Create("Level" + (i + 1) + "Course");
            group.Hide();
            var data = courses[i];
            if (data is null || i != chosen - 1)
            {
                // Empty stand-ins keep the spawn and parking lists in level order.
                var spawn = scene.Create("Spawn" + (i + 1), spawnParent);
                scene.Create("Parking" + (i + 1), parkingParent).Hide();
                levels[i] = data is null ? new LevelInfo() : new LevelInfo
                {
                    levelno = data.Name,
                    startPoint = spawn,
                    levelTime = data.LevelTime,
                    levelscore = data.LevelScore,
                };
                intros[i] = data?.Intro ?? [];
                continue;
            }

            var built = CourseBuilder.Build(scene, data, group, spawnParent, parkingParent);
            CourseBounds.Add(scene, data, group);
            levels[i] = built.ToLevelInfo(data);
            intros[i] = built.IntroPath;
        }

        var controls = DrivingControls.Create(scene, "controlls", PlayHud.HudLayer + 1);
        var vehicles = AddVehicles(scene, controls);
        var followCamera = VehicleFactory.CreateFollowCamera(scene, vehicles);
        var course = courses[Math.Min(chosen, courses.Count) - 1]
            ?? throw new ArgumentException($"The chosen level {chosen} has no course.", nameof(courses));
        var envs = EnvironmentTemplates.Build(scene, course.Environment);

        var hudObject = scene.Create("HudCamera");
        hudObject.Add(new AudioSource());
        var hud = hudObject.Add(new HudCameraScript
        {
            click = new AudioClip(GameSounds.Click),
            parkingPoint = parkingParent,
            loaderspawnobj = spawnParent,
            BicycleList = vehicles,
            vehicles = vehicles,
            levels = levels,
            controlls = controls.SceneObject,
            Level1Env = envs.GetValueOrDefault("Level1Env"),
            Level2Env = envs.GetValueOrDefault("Level2Env"),
            Level3Env = envs.GetValueOrDefault("Level3Env"),
            Level4Env = envs.GetValueOrDefault("Level4Env"),
            Level5Env = envs.GetValueOrDefault("Level5Env"),
            Level6Env = envs.GetValueOrDefault("Level6Env"),
            Level7Env = envs.GetValueOrDefault("Level7Env"),
            Level7ToOnward = envs.GetValueOrDefault("Level7ToOnward"),
            levelEnvironment = course.Environment,
            CharCam1 = IntroCamera(scene, "CharCam1", intros, 0),
            CharCam2 = IntroCamera(scene, "CharCam2", intros, 1),
            CharCam3 = IntroCamera(scene, "CharCam3", intros, 2),
        });

        // An intro that has been flown through hands over as the skip button does.
        foreach (var cam in (ReadOnlySpan<SceneObject?>)[hud.CharCam1, hud.CharCam2, hud.CharCam3])
        {
            if (cam?.GetComponent<IntroFlight>() is { } flight)
            {
                flight.Flown = hud.Skip;
            }
        }

        AddRoadRecovery(hudObject, hud, courses, vehicles);
        var (football, smash) = PlayHud.Build(scene, hud, PlayChoice.IsOwnCourse(scene.Host) ? $"Your course: {course.Name}" : $"Level {course.Level}: {course.Name}", course.Objective);
        foreach (var v in vehicles)
        {
            v.GetComponent<GetPoints>()!.foot = football;
            v.GetComponent<GetPoints>()!.tri = smash;
        }

        AddGuideArrows(scene, hudObject, controls.SceneObject, followCamera, hud);
        hudObject.Add(new PlayKeys { Hud = hud });
        DriveInfoHud.Build(scene, hud, hudObject, controls.SceneObject, course, levels[Math.Min(chosen, courses.Count) - 1]);
        RecordsHud.Build(scene);
        if (course.Level == HelicopterScene.Level && scene.Find("Level" + course.Level + "Course") is { } helicopterCourse)
        {
            HelicopterScene.Build(scene, course, helicopterCourse, controls.SceneObject, followCamera.SceneObject);
        }

        var wheel = scene.Host.Store.GetInt(ProgressKeys.MyControl) == 2;
        hud.TickImage1?.SetShown(!wheel);
        hud.TickImage2?.SetShown(wheel);
    }

    private static void AddGround(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        var size = new Vector3(GroundHalfSize * 2, 1, GroundHalfSize * 2);
        ground.Add(new BoxCollider { Size = size, Friction = 1f });

        // The plain ground shows until the level's environment, which brings ground tiles of its own,
        // is built; two surfaces at nearly one height would flicker against each other in the distance.
        var surface = scene.Create("GroundSurface", ground);
        surface.LocalPosition = new Vector3(0, -0.05f, 0);
        surface.Add(new MeshRenderer { Mesh = MeshNames.Ground, Size = size with { Y = 0.9f }, Color = Palette.Grass });
        ground.Add(new PlainGround { Surface = surface });
    }

    private static SceneObject[] AddVehicles(Scene scene, DrivingControls controls)
    {
        var vehicles = VehicleFactory.CreateAll(scene, tag: GameTags.Player);
        var pointBurst = Effects.PointBurstTemplate(scene);
        foreach (var v in vehicles)
        {
            v.GetComponent<Vehicle>()!.Controls = controls;

            // The object the head-up display looks up each frame; its first child is the display piece
            // that the finish shows and spins.
            var marker = scene.Create("Gadi", v);
            marker.Tag = GameTags.Vehicle;
            v.FindDescendant("Trophy")?.SetParent(marker);

            var model = v.GetComponent<Vehicle>()!.Model;
            v.Add(new GetPoints { prefab = pointBurst });
            v.Add(new PlayerTriger { controlls = controls.SceneObject });
            var knock = v.Add(new items());
            Effects.AddReleaseEffects(scene, v, knock, new Vector3(0, model.Clearance + (model.BodySize.Y * 0.6f), (model.BodySize.Z / 2) + 0.3f));
            v.Add(KnockVolume(model));
        }

        return vehicles;
    }

    /// <summary>
    /// The trigger around the body through which the vehicle's <see cref="items"/> releases the balls and
    /// boxes it meets: a little longer than the body, so a pickup is let go the step before the body
    /// reaches it and is knocked away instead of stopping the vehicle like a post, and tall enough to
    /// release a whole stack of boxes. Its floor is the body's, so it never rests on the ground. It senses
    /// solid props only: the course's crash volumes, checkpoints and markers answer to the body itself.
    /// </summary>
    private static BoxCollider KnockVolume(VehicleTuning model)
    {
        var size = model.BodySize + new Vector3(0.3f, 2.0f, 1.6f);
        return new BoxCollider { IsTrigger = true, SolidsOnly = true, Size = size, Center = new Vector3(0, model.Clearance + (size.Y / 2), 0) };
    }

    private static void AddRoadRecovery(SceneObject hudObject, HudCameraScript hud, IReadOnlyList<CourseData?> courses, SceneObject[] vehicles)
    {
        // A course that cannot be played has no road: its level is never driven.
        var roads = new IReadOnlyList<Vector3>[courses.Count];
        var widths = new float[courses.Count];
        for (var i = 0; i < courses.Count; i++)
        {
            roads[i] = courses[i]?.Road ?? [];
            widths[i] = courses[i]?.RoadWidth ?? 0f;
        }

        var recovery = hudObject.Add(new RoadRecovery { Hud = hud, Roads = roads, RoadWidths = widths });
        foreach (var v in vehicles)
        {
            v.GetComponent<Vehicle>()!.Placer = recovery;
        }
    }

    private static SceneObject? IntroCamera(Scene scene, string name, IReadOnlyList<IntroShot>[] intros, int level)
    {
        if (level >= intros.Length || intros[level].Count == 0)
        {
            return null;
        }

        var cam = scene.Create(name);
        cam.Add(new Camera { FieldOfView = 55, Depth = 10 });
        cam.Add(new IntroFlight { Path = intros[level] });
        cam.Hide();
        return cam;
    }

    private static void AddGuideArrows(Scene scene, SceneObject hudObject, SceneObject controls, FollowCamera camera, HudCameraScript hud)
    {
        // Above the vehicle: one arrow towards the next checkpoint, and the end-point arrow, which looks
        // its target up when it comes alive, so it is shown only once the end point is out. The meshes
        // are children tipped nose-up, so the follow camera sees their face rather than their edge. The
        // arrows show only while the player drives: not over the objective panel or the finish.
        var guides = scene.Create("GuideArrows", hudObject);
        guides.Add(new GuidePlacement { Camera = camera, Hud = hud, ChaseHeight = ArrowOffset.Y });
        var toCheckpoint = scene.Create("CheckpointArrow", guides);
        toCheckpoint.LocalPosition = ArrowOffset;
        toCheckpoint.Add(new TagPointer { TargetTag = GameTags.CheckPoint, Visual = ArrowMesh(scene, toCheckpoint, Palette.Accent) });

        var toEnd = scene.Create("EndArrow", guides);
        toEnd.LocalPosition = ArrowOffset;
        ArrowMesh(scene, toEnd, Palette.Go);
        toEnd.Add(new arrow());
        toEnd.Hide();
        hudObject.Add(new ShowWhenTagLive { Target = toEnd, Tag = GameTags.EndPoint });
        hudObject.Add(new ShowWhileLive { Target = guides, Source = controls });
    }

    private static SceneObject ArrowMesh(Scene scene, SceneObject parent, Rgba color)
    {
        var mesh = scene.Create(parent.Name + "Mesh", parent);
        mesh.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -35f * MathF.PI / 180f);
        mesh.Add(new MeshRenderer { Mesh = MeshNames.Arrow, Size = ArrowSize, Color = color });
        return mesh;
    }

    private static void BuildCourseError(Scene scene, string message)
    {
        var canvas = UiKit.Canvas(scene, "CourseErrorCanvas", bands: ReservedBands.Fit);
        UiKit.Panel(scene, canvas, "Background", UiRect.Fill(), Palette.Night, 0);
        UiKit.Label(scene, canvas, "ErrorTitle", UiRect.Centered(1100, 90, new Vector2(0, -150)), "This course cannot be played", 52, Palette.Stop);
        var text = UiKit.Label(scene, canvas, "ErrorText", UiRect.Centered(1000, 180, new Vector2(0, -10)), message, 26, Palette.Text);
        text.GetComponent<UiText>()!.Wrap = true;
        var back = scene.Create("MenuLoader").Add(new LoadSceneByName { SceneName = SceneNames.MainMenu });
        var button = UiKit.Button(scene, canvas, "BackToMenu", UiRect.Centered(320, 76, new Vector2(0, 150)), "Back to menu", back.LoadLevel, Key.Enter);
        canvas.GetComponent<UiCanvas>()!.DefaultButton = button.GetComponent<UiButton>();
    }
}
