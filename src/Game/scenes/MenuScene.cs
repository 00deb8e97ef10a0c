/*
 * Assembles the menu scene in one pass through Build, then leaves it to the controller components.
 * The order matters: the showroom, panels and empty controller objects come first, then the
 * components that refer to them, then the screens whose buttons bind to those components, and last
 * the hiding of what should not show at the start. The three controllers share the same panels,
 * cameras and loading panel by reference. The helpers at the end give the screens their common top
 * bar, coin box, dialog frame and corner placement.
 */
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Frontend;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// Builds the menu scene: the showroom with its turntable and two cameras, the main menu, the garage
/// and the level selection (each a panel plus a controller object, each built in its own file), and the
/// loading panel. The vehicles and levels are those of the content the game plays.
/// </summary>
public static partial class MenuScene
{
    /// <summary>
    /// Sort orders, higher in front: screens, then the control panel, the rate and exit dialogs,
    /// settings, and loading over them. The gaps of ten leave room for a layer in between.
    /// </summary>
    private const int ScreenLayer = 10;
    private const int PanelLayer = 20;
    private const int DialogLayer = 30;
    private const int ExitLayer = 40;
    private const int SettingsLayer = 50;
    private const int LoadingLayer = 60;

    /// <summary>Top of the screens' content: below the banner strip the menus show at the top.</summary>
    private const float Top = 56;

    // How far beside the turntable the cameras stand, in metres (+x is to the right on screen): the menu
    // camera stands left of it so the vehicle appears right of the menu's column; the garage camera stands
    // right of it so the vehicle leaves room for its card.
    private const float MenuCameraSide = -3.4f;
    private const float GarageCameraSide = 2.1f;

    /// <summary>
    /// The fourth number is the opacity out of 255: the strips let a little of the showroom
    /// through, the dimmer behind dialogs about a third.
    /// </summary>
    private static readonly Rgba Strip = new(14, 22, 40, 215);
    private static readonly Rgba Dimmer = new(6, 10, 20, 170);

    /// <summary>Fills <paramref name="scene"/>, naming the levels from their course files.</summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);

        // Back at the menu, the play scenes play the chosen level again, not the last course of one's own.
        OwnCourseChoice.Clear(scene.Host);
        var content = GameContent.Of(scene.Host);
        // Read once here and passed to the level screen, so a broken course file is logged before
        // any panel exists and the build still goes on.
        var levels = LevelTitles(scene, content);
        Light(scene);
        var show = Showroom(scene, content);

        // Made before the controllers because each of the three is given it.
        var loading = LoadingPanel(scene);
        var mainPanel = UiKit.Canvas(scene, "MainMenuPanel", ScreenLayer);
        var garagePanel = UiKit.Canvas(scene, "VehicleSelectionPanel", ScreenLayer, arrowNavigation: true);
        garagePanel.GetComponent<UiCanvas>()!.SideArrowNavigation = false;
        var levelPanel = UiKit.Canvas(scene, "LevelSelectionPanel", ScreenLayer);
        levelPanel.GetComponent<UiCanvas>()!.SideArrowNavigation = false;

        // The objects are made empty first because the components point at one another's objects:
        // the main menu needs the garage's, and the garage needs both the main menu's and the
        // level list's.
        var mainScript = Controller(scene, "MainMenuScript");
        var garageScript = Controller(scene, "VehicleSelectionScript");
        var levelScript = Controller(scene, "LevelSelectionScript");

        // cam1 and cam2 are the same two objects the garage gets, so a change made to a camera by
        // one controller is seen by the other.
        var menu = mainScript.Add(new MainMenu
        {
            Loading = loading,
            VehicleSelction = garagePanel,
            MainMenupanel = mainPanel,
            vehicleselectionscript = garageScript,
            mainmenuscript = mainScript,
            click = new AudioClip("click"),
            cam1 = show.Cam1,
            cam2 = show.Cam2,
        });
        // Prices go in twice: singly for vehicles 2 to 5, where a vehicle that does not exist gets
        // 0, and as a list covering the whole garage. Both come from the same content, so they
        // agree.
        var garage = garageScript.Add(new VehicleSelection
        {
            click = new AudioClip("click"),
            SettingsClick = new AudioClip("browse"),
            vehicleList = show.Vehicles,
            Vehicle2Price = PriceOf(content, 2),
            Vehicle3Price = PriceOf(content, 3),
            Vehicle4Price = PriceOf(content, 4),
            Vehicle5Price = PriceOf(content, 5),
            vehiclepricetext = Prices(content),
            vehcicleselectionPanel = garagePanel,
            mainMenuPanel = mainPanel,
            levelSelectionPanel = levelPanel,
            loading = loading,
            mainMenuScript = mainScript,
            levelSelectionScript = levelScript,
            vehicleSelectionScript = garageScript,
            cam1 = show.Cam1,
            cam2 = show.Cam2,
            pinpos = show.PinPos,
        });
        // Gets cam2 but not cam1 or the main menu's objects: its links lead back to the garage.
        var levelsel = levelScript.Add(new Levelselection
        {
            click = new AudioClip("click"),
            loading = loading,
            levelSelectionPanel = levelPanel,
            VehicleSelectionScript = garageScript,
            VehiclePanel = garagePanel,
            levelSelectionScript = levelScript,
            cam2 = show.Cam2,
        });

        // The screens come after the controllers because their buttons take delegates to the
        // controllers' methods.
        MainMenuScreen(scene, mainPanel, menu);
        GarageScreen(scene, garagePanel, garage, garageScript, content);
        LevelScreen(scene, levelPanel, levelsel, levelScript, content, levels);
        // OwnCourseButtons is read at this call, so whatever LevelScreen puts there has to be in
        // place by now.
        LevelPictures.Attach(scene, levelsel.OwnCourseButtons);

        SaveNotice.Add(scene);
        LinkNote.Add(scene);
        // Hidden last, once everything is wired. The main panel and its controller are left
        // showing; the garage and level controllers are hidden along with their panels.
        garagePanel.Hide();
        levelPanel.Hide();
        loading.Hide();
        garageScript.Hide();
        levelScript.Hide();
    }

    /// <summary>
    /// The AudioSource is added first, so it is already on the object when Build adds the
    /// controller component.
    /// </summary>
    private static SceneObject Controller(Scene scene, string name)
    {
        var obj = scene.Create(name);
        obj.Add(new AudioSource());
        return obj;
    }

    // The coins charged for vehicle <paramref name="number"/>; 0 for one the garage does not have.
    private static int PriceOf(GameContent content, int number) => content.Vehicles.Count >= number ? content.Vehicles[number - 1].Price : 0;

    // The price shown for each vehicle, in garage order.
    private static int[] Prices(GameContent content)
    {
        // Index 0 is vehicle 1, whereas PriceOf takes the number counted from 1.
        var prices = new int[content.Vehicles.Count];
        for (var i = 0; i < prices.Length; i++)
        {
            prices[i] = content.Vehicles[i].Price;
        }

        return prices;
    }

    // Each level's name and environment, in level order.
    private static IReadOnlyList<(string Name, string Environment)> LevelTitles(Scene scene, GameContent content)
    {
        // The content's level list sets the length, so there is one title per level even when the
        // courses fail to load or are fewer.
        var titles = new (string, string)[content.Levels.Count];
        IReadOnlyList<CourseData>? courses = null;
        // Loading is all or nothing: one badly formed course leaves courses null and every level
        // falls back to its number. Exceptions of other types are not caught and stop the build.
        try
        {
            courses = CourseLoader.LoadAll(content);
        }
        catch (CourseFormatException e)
        {
            // The play scene says what is wrong when a level starts; the list still works.
            scene.Host.Log.Warn("The level list shows levels without names: " + e.Message);
        }

        for (var i = 0; i < titles.Length; i++)
        {
            // With no course for index 2, the title is "Level 3" and the environment comes from
            // the content's level entry instead of the course.
            titles[i] = courses is not null && i < courses.Count
                ? (courses[i].Name, courses[i].Environment)
                : ("Level " + (i + 1), content.Levels[i].Environment);
        }

        return titles;
    }

    /// <summary>
    /// Changes the host's rendering settings, which do not belong to the scene object, so they are
    /// not undone here for the scenes that follow.
    /// </summary>
    private static void Light(Scene scene)
    {
        var look = scene.Host.Rendering;
        look.SkyTop = new Rgba(36, 52, 86);
        look.SkyHorizon = new Rgba(150, 170, 196);
        look.Ambient = new Rgba(110, 110, 120);
        // The direction points down, to the left and away from the cameras, scaled to length 1.
        look.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        look.FogDensity = 0.012f;
        // Called after the colours and the sun are set, so that the refresh works from the new
        // values.
        look.RefreshEnvironmentLighting();
    }

    /// <summary>
    /// Carries what the controllers need out of Showroom; Vehicles is in the content's order, so
    /// index 0 is vehicle 1.
    /// </summary>
    private sealed record Show(SceneObject Cam1, SceneObject Cam2, SceneObject PinPos, SceneObject[] Vehicles);

    /// <summary>
    /// Builds the room around the origin, where the turntable stands; the cameras are on the
    /// negative z side and look towards the back wall at z 16.
    /// </summary>
    private static Show Showroom(Scene scene, GameContent content)
    {
        var room = scene.Create("Showroom");
        var floor = scene.Create("Floor", room);
        // Shapes are centred on their position: 0.2 high at y -0.1 puts the floor's top at exactly
        // 0.
        floor.LocalPosition = new Vector3(0, -0.1f, 0);
        floor.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(60, 0.2f, 60), Color = new Rgba(58, 64, 78) });
        var wall = scene.Create("BackWall", room);
        wall.LocalPosition = new Vector3(0, 5, 16);
        wall.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(60, 10, 0.5f), Color = new Rgba(44, 54, 76) });
        // Tyre stacks along the back, and light bars high on the wall.
        for (var i = 0; i < 4; i++)
        {
            // Two stacks on either side: x is -9, -11.2, 9 and 11.2 for i from 0 to 3.
            var x = i < 2 ? -9f - (i * 2.2f) : 9f + ((i - 2) * 2.2f);
            for (var level = 0; level < 3; level++)
            {
                var tyre = scene.Create("Tyre", room);
                // Tyres are 0.4 high and step by 0.42, so the lowest rests on the floor and a thin
                // gap separates the rest.
                tyre.LocalPosition = new Vector3(x, 0.2f + (level * 0.42f), 9f);
                tyre.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(1.3f, 0.4f, 1.3f), Color = new Rgba(34, 36, 42) });
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var bar = scene.Create("LightBar", room);
            // The wall's face is at z 15.75 and the bars end at 15.7, just in front of it, so the
            // two surfaces do not coincide.
            bar.LocalPosition = new Vector3(-10 + (i * 10), 9.2f, 15.6f);
            bar.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(6f, 0.3f, 0.2f), Color = new Rgba(255, 236, 196) });
        }

        // A child of the room, not of the turntable. It is wider than the platform and shows as a
        // rim around it.
        var ring = scene.Create("PlatformRing", room);
        ring.LocalPosition = new Vector3(0, 0.06f, 0);
        ring.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(6.2f, 0.12f, 6.2f), Color = Palette.Accent });

        // The platform, stripe and vehicles are its children, so they move with it as one.
        var turntable = scene.Create("Turntable", room);
        turntable.Add(new Turntable());
        var platform = scene.Create("Platform", turntable);
        platform.LocalPosition = new Vector3(0, 0.16f, 0);
        platform.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(5.8f, 0.3f, 5.8f), Color = new Rgba(96, 104, 122) });
        var stripe = scene.Create("PlatformStripe", turntable);
        // The platform's top is at 0.16 + 0.15 = 0.31. The stripe lies on it, and the vehicles
        // below are placed at the same height.
        stripe.LocalPosition = new Vector3(0, 0.32f, 0);
        stripe.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(5.4f, 0.02f, 0.3f), Color = new Rgba(120, 130, 150) });

        var vehicles = new SceneObject[content.Vehicles.Count];
        for (var i = 0; i < vehicles.Length; i++)
        {
            var v = VehicleFactory.CreateDisplay(scene, i, turntable);
            v.LocalPosition = new Vector3(0, 0.31f, 0);
            // Turned 0.6 radians, about 34 degrees, relative to the turntable.
            v.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            // The vehicles share one spot, so just the first starts shown; showing two would put
            // them inside each other.
            v.SetShown(i == 0);
            vehicles[i] = v;
        }

        // The menu camera looks past the vehicle so that it stands beside the menu's column; the garage
        // camera comes closer and leaves room for the vehicle's card on the right.
        var pin = scene.Create("CameraHome");
        // The pin marks the menu camera's starting place and stays separate from it, so the place
        // is still known if the camera moves.
        pin.Position = new Vector3(MenuCameraSide, 3.2f, -11f);
        var cam1 = scene.Create("MenuCamera");
        cam1.Position = pin.Position;
        // The target has the camera's own x, so the view runs straight along z and the turntable
        // at x 0 stays off-centre.
        cam1.LookAt(new Vector3(MenuCameraSide, 1.1f, 0));
        cam1.Add(new Camera { FieldOfView = 50 });
        var cam2 = scene.Create("GarageCamera");
        cam2.Position = new Vector3(GarageCameraSide, 2.7f, -8.4f);
        cam2.LookAt(new Vector3(GarageCameraSide, 0.9f, 0));
        cam2.Add(new Camera { FieldOfView = 50 });
        return new Show(cam1, cam2, pin, vehicles);
    }

    private static SceneObject LoadingPanel(Scene scene)
    {
        var canvas = UiKit.Canvas(scene, "LoadingPanel", LoadingLayer, modal: true);
        UiKit.Panel(scene, canvas, "LoadingBackground", UiRect.Fill(), Palette.Night, roundness: 0);
        UiKit.Label(scene, canvas, "LoadingTitle", UiRect.Centered(900, 80, new Vector2(0, -40)), "Loading…", 48, Palette.Text);
        var bar = UiKit.Panel(scene, canvas, "LoadingBar", UiRect.Centered(520, 18, new Vector2(0, 40)), Palette.Deep, roundness: 1f);
        // Both anchors are at x 0, so the fill starts with no width; LoadingBar receives its
        // rectangle to work on.
        var fill = UiKit.Panel(scene, bar, "LoadingFill", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1) }, Palette.Accent, roundness: 1f);
        canvas.Add(new LoadingBar { Fill = fill.GetComponent<UiRect>() });
        // Returned still showing; Build hides it at the end with the other panels.
        return canvas;
    }
    // ---- Shared pieces ------------------------------------------------------------------------------

    private static void TopBar(Scene scene, SceneObject panel, string title, Action back, string backName)
    {
        // Reaches from the very top to Top + 84 = 140, so the bar also backs the banner strip. The
        // names of its parts are built from backName, which keeps them distinct between screens.
        UiKit.Panel(scene, panel, backName + "Bar", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMax = new Vector2(0, Top + 84) }, Strip, roundness: 0);
        var b = UiKit.Button(scene, panel, backName + "Button", TopLeft(new Vector2(30, Top + 12), new Vector2(170, 62)), "Back", back, Key.Escape, Palette.Deep, 28);
        b.GetComponent<UiButton>()!.Sprite = "arrow-left";
        b.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        // Its centre, Top + 42 = 98, is the middle of the space between the banner strip and the
        // bar's lower edge.
        UiKit.Label(scene, panel, backName + "Title", UiRect.At(new Vector2(0.5f, 0), new Vector2(600, 70), new Vector2(0, Top + 42)), title, 46, Palette.Accent, shadow: true);
    }

    /// <summary>
    /// Returns the number's text through label, because the caller decides what keeps it up to
    /// date.
    /// </summary>
    private static void Coins(Scene scene, SceneObject panel, string name, out UiText label)
    {
        var box = UiKit.Panel(scene, panel, name, UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(230, 62), new Vector2(-30, Top + 12)), Strip, roundness: 0.5f, border: Palette.Accent);
        var icon = scene.Create(name + "Icon", box);
        icon.Add(UiRect.Pinned(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(14, 0)));
        icon.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        // Starts 60 from the left, past the icon that ends at 14 + 40 = 54, and grows leftwards
        // from the right edge.
        label = UiKit.Label(scene, box, name + "Text", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(60, 0), OffsetMax = new Vector2(-18, 0) }, "0", 32, Palette.Text, TextAlign.Right).GetComponent<UiText>()!;
    }

    /// <summary>
    /// Makes the frame the menu's dialogs share. Callers show, hide and set the default button on
    /// Dialog, and place their widgets in Box.
    /// </summary>
    private static (SceneObject Dialog, SceneObject Box) Dialog(Scene scene, SceneObject panel, string name, int layer, float width, float height, string title)
    {
        var dialog = scene.Create(name, panel);
        // The dialog has a canvas of its own although it is a child of the panel, which gives it
        // its own layer.
        dialog.Add(new UiCanvas { SortOrder = layer, Modal = true, Bands = ReservedBands.Fit });
        UiKit.Panel(scene, dialog, name + "Dimmer", UiRect.Fill(), Dimmer, roundness: 0);
        var box = UiKit.Panel(scene, dialog, name + "Box", UiRect.Centered(width, height), Palette.Panel, roundness: 0.08f, border: Palette.PanelEdge);
        UiKit.Label(scene, box, name + "Title", UiRect.At(new Vector2(0.5f, 0), new Vector2(width - 40, 56), new Vector2(0, 46)), title, 36, Palette.Accent);
        // Hidden before the callers add their contents, so they need not do it themselves.
        dialog.Hide();
        return (dialog, box);
    }

    private static UiRect TopLeft(Vector2 offset, Vector2 size) => UiRect.Pinned(Vector2.Zero, Vector2.Zero, size, offset);

    /// <summary>
    /// Only y changes sign, so a positive offset moves up from the corner: (42, 10) becomes (42,
    /// -10).
    /// </summary>
    private static UiRect BottomLeft(Vector2 offset, Vector2 size) => UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(offset.X, -offset.Y));

    /// <summary>
    /// Both signs flip, so positive offsets move inwards: (30, 20) becomes (-30, -20).
    /// </summary>
    private static UiRect BottomRight(Vector2 offset, Vector2 size) => UiRect.Pinned(Vector2.One, Vector2.One, size, -offset);
}
