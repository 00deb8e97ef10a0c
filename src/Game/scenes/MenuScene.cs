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
/// and the level selection (each a panel plus a controller object), and the loading panel.
/// </summary>
public static class MenuScene
{
    /// <summary>Coins charged (and shown) for each vehicle, in garage order; the first is free.</summary>
    public static readonly int[] Prices = [0, 500, 1200, 2000, 3200];

    /// <summary>Level buttons on each page.</summary>
    public const int LevelsPerPage = 5;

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

    private static readonly Rgba Strip = new(14, 22, 40, 215);
    private static readonly Rgba Dimmer = new(6, 10, 20, 170);

    /// <summary>A builder that names the levels from the course files in <paramref name="courseFolder"/>.</summary>
    public static Action<Scene> Builder(string courseFolder) => scene =>
    {
        Build(scene, LevelTitles(scene, courseFolder));
        LevelPictures.Attach(scene, courseFolder);
    };

    /// <summary>Fills <paramref name="scene"/>; <paramref name="levels"/> gives each level's name and environment, in level order.</summary>
    public static void Build(Scene scene, IReadOnlyList<(string Name, string Environment)> levels)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(levels);
        Light(scene);
        var show = Showroom(scene);

        var loading = LoadingPanel(scene);
        var mainPanel = UiKit.Canvas(scene, "MainMenuPanel", ScreenLayer);
        var garagePanel = UiKit.Canvas(scene, "VehicleSelectionPanel", ScreenLayer, arrowNavigation: true);
        garagePanel.GetComponent<UiCanvas>()!.SideArrowNavigation = false;
        var levelPanel = UiKit.Canvas(scene, "LevelSelectionPanel", ScreenLayer);
        levelPanel.GetComponent<UiCanvas>()!.SideArrowNavigation = false;

        var mainScript = Controller(scene, "MainMenuScript");
        var garageScript = Controller(scene, "VehicleSelectionScript");
        var levelScript = Controller(scene, "LevelSelectionScript");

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
        var garage = garageScript.Add(new VehicleSelection
        {
            click = new AudioClip("click"),
            SettingsClick = new AudioClip("browse"),
            vehicleList = show.Vehicles,
            Vehicle2Price = Prices[1],
            Vehicle3Price = Prices[2],
            Vehicle4Price = Prices[3],
            Vehicle5Price = Prices[4],
            vehiclepricetext = [.. Prices],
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

        MainMenuScreen(scene, mainPanel, menu);
        GarageScreen(scene, garagePanel, garage, garageScript);
        LevelScreen(scene, levelPanel, levelsel, levelScript, levels);

        SaveNotice.Add(scene);
        LinkNote.Add(scene);
        garagePanel.Hide();
        levelPanel.Hide();
        loading.Hide();
        garageScript.Hide();
        levelScript.Hide();
    }

    private static SceneObject Controller(Scene scene, string name)
    {
        var obj = scene.Create(name);
        obj.Add(new AudioSource());
        return obj;
    }

    private static IReadOnlyList<(string Name, string Environment)> LevelTitles(Scene scene, string courseFolder)
    {
        var titles = new (string, string)[ProgressKeys.LevelCount];
        IReadOnlyList<CourseData>? courses = null;
        try
        {
            courses = CourseLoader.LoadAll(courseFolder);
        }
        catch (CourseFormatException e)
        {
            // The play scene says what is wrong when a level starts; the list still works.
            scene.Host.Log.Warn("The level list shows levels without names: " + e.Message);
        }

        for (var i = 0; i < titles.Length; i++)
        {
            titles[i] = courses is not null && i < courses.Count
                ? (courses[i].Name, courses[i].Environment)
                : ("Level " + (i + 1), CourseKinds.EnvironmentFor(i + 1));
        }

        return titles;
    }

    private static void Light(Scene scene)
    {
        var look = scene.Host.Rendering;
        look.SkyTop = new Rgba(36, 52, 86);
        look.SkyHorizon = new Rgba(150, 170, 196);
        look.Ambient = new Rgba(110, 110, 120);
        look.SunDirection = Vector3.Normalize(new Vector3(-0.4f, -1f, 0.5f));
        look.FogDensity = 0.012f;
        look.RefreshEnvironmentLighting();
    }

    private sealed record Show(SceneObject Cam1, SceneObject Cam2, SceneObject PinPos, SceneObject[] Vehicles);

    private static Show Showroom(Scene scene)
    {
        var room = scene.Create("Showroom");
        var floor = scene.Create("Floor", room);
        floor.LocalPosition = new Vector3(0, -0.1f, 0);
        floor.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(60, 0.2f, 60), Color = new Rgba(58, 64, 78) });
        var wall = scene.Create("BackWall", room);
        wall.LocalPosition = new Vector3(0, 5, 16);
        wall.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(60, 10, 0.5f), Color = new Rgba(44, 54, 76) });
        // Tyre stacks along the back, and light bars high on the wall.
        for (var i = 0; i < 4; i++)
        {
            var x = i < 2 ? -9f - (i * 2.2f) : 9f + ((i - 2) * 2.2f);
            for (var level = 0; level < 3; level++)
            {
                var tyre = scene.Create("Tyre", room);
                tyre.LocalPosition = new Vector3(x, 0.2f + (level * 0.42f), 9f);
                tyre.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(1.3f, 0.4f, 1.3f), Color = new Rgba(34, 36, 42) });
            }
        }

        for (var i = 0; i < 3; i++)
        {
            var bar = scene.Create("LightBar", room);
            bar.LocalPosition = new Vector3(-10 + (i * 10), 9.2f, 15.6f);
            bar.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(6f, 0.3f, 0.2f), Color = new Rgba(255, 236, 196) });
        }

        var ring = scene.Create("PlatformRing", room);
        ring.LocalPosition = new Vector3(0, 0.06f, 0);
        ring.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(6.2f, 0.12f, 6.2f), Color = Palette.Accent });

        var turntable = scene.Create("Turntable", room);
        turntable.Add(new Turntable());
        var platform = scene.Create("Platform", turntable);
        platform.LocalPosition = new Vector3(0, 0.16f, 0);
        platform.Add(new MeshRenderer { Shape = MeshShape.Cylinder, Size = new Vector3(5.8f, 0.3f, 5.8f), Color = new Rgba(96, 104, 122) });
        var stripe = scene.Create("PlatformStripe", turntable);
        stripe.LocalPosition = new Vector3(0, 0.32f, 0);
        stripe.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = new Vector3(5.4f, 0.02f, 0.3f), Color = new Rgba(120, 130, 150) });

        var vehicles = new SceneObject[VehicleCatalog.All.Count];
        for (var i = 0; i < vehicles.Length; i++)
        {
            var v = VehicleFactory.CreateDisplay(scene, i, turntable);
            v.LocalPosition = new Vector3(0, 0.31f, 0);
            v.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.6f);
            v.SetShown(i == 0);
            vehicles[i] = v;
        }

        // The menu camera looks past the vehicle so that it stands beside the menu's column; the garage
        // camera comes closer and leaves room for the vehicle's card on the right.
        var pin = scene.Create("CameraHome");
        pin.Position = new Vector3(MenuCameraSide, 3.2f, -11f);
        var cam1 = scene.Create("MenuCamera");
        cam1.Position = pin.Position;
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
        var fill = UiKit.Panel(scene, bar, "LoadingFill", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1) }, Palette.Accent, roundness: 1f);
        canvas.Add(new LoadingBar { Fill = fill.GetComponent<UiRect>() });
        return canvas;
    }

    // ---- Main menu ----------------------------------------------------------------------------------

    private static void MainMenuScreen(Scene scene, SceneObject panel, MainMenu menu)
    {
        var column = UiKit.Panel(scene, panel, "MenuColumn", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(0, 1), OffsetMax = new Vector2(470, 0) }, Strip, roundness: 0);
        UiKit.Label(scene, column, "Title", TopLeft(new Vector2(40, Top + 20), new Vector2(420, 70)), "CHECKPOINT", 60, Palette.Accent, TextAlign.Left, shadow: true);
        UiKit.Label(scene, column, "Title2", TopLeft(new Vector2(40, Top + 82), new Vector2(420, 70)), "RUSH", 60, Palette.Accent, TextAlign.Left, shadow: true);
        UiKit.Label(scene, column, "Tagline", TopLeft(new Vector2(42, Top + 150), new Vector2(420, 36)), "Beat the clock. Reach the end.", 24, Palette.TextDim, TextAlign.Left);
        Coins(scene, panel, "MenuCoins", out var coins);
        panel.Add(new BalanceLabel { Label = coins });

        var play = UiKit.Button(scene, column, "PlayButton", TopLeft(new Vector2(40, 250), new Vector2(390, 92)), "Play", menu.Play, color: Palette.Go, fontSize: 40);
        play.GetComponent<UiButton>()!.Sprite = "play";
        var controls = UiKit.Button(scene, column, "ControlsButton", TopLeft(new Vector2(40, 366), new Vector2(190, 66)), "Controls", menu.OpenControlSettingPanel, fontSize: 28);
        UiKit.Button(scene, column, "SettingsButton", TopLeft(new Vector2(240, 366), new Vector2(190, 66)), "Settings", SettingsPanel.Add(scene, SettingsLayer).Open, fontSize: 28);
        var rateDialog = RateDialog(scene, panel, menu);
        var rateOpen = panel.Add(new ShowHide { Target = rateDialog });
        UiKit.Button(scene, column, "RateButton", TopLeft(new Vector2(40, 450), new Vector2(390, 66)), "Rate us", OpenWithClick(menu, rateOpen), fontSize: 30);
        if (menu.DeveloperPage.Length > 0)
        {
            UiKit.Button(scene, column, "MoreGamesButton", TopLeft(new Vector2(40, 534), new Vector2(390, 66)), "More games", menu.MoreAppsButton, fontSize: 30);
        }

        if (menu.SocialPage.Length > 0)
        {
            UiKit.Button(scene, column, "SocialButton", TopLeft(new Vector2(40, 618), new Vector2(390, 66)), "Follow us", menu.FacebookButton, fontSize: 30);
        }

        UiKit.Label(scene, panel, "MenuHint", new UiRect { AnchorMin = new Vector2(1, 1), AnchorMax = new Vector2(1, 1), OffsetMin = new Vector2(-640, -54), OffsetMax = new Vector2(-30, -20) }, "Arrows or Tab to choose · Enter to press · Esc to quit", 22, Palette.TextDim, TextAlign.Right, shadow: true);
        panel.GetComponent<UiCanvas>()!.DefaultButton = play.GetComponent<UiButton>();
        _ = controls;
        VersionLine(scene, column);

        menu.OpenControlSettPanel = ControlPanel(scene, panel, menu);
        menu.exitdialoge = ExitDialog(scene, panel, menu);
    }

    // The program's version, small in the column's bottom corner, below its last button.
    private static void VersionLine(Scene scene, SceneObject column)
    {
        if (scene.Host.Registry.Get<GameVersion>() is { } version)
        {
            UiKit.Label(scene, column, "VersionLabel", BottomLeft(new Vector2(42, 10), new Vector2(390, 24)), "Version " + version.Text, 18, Palette.TextDim, TextAlign.Left);
        }
    }

    private static Action OpenWithClick(MainMenu menu, ShowHide opener)
    {
        opener.click = menu.click;
        return opener.Open;
    }

    private static SceneObject ControlPanel(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "ControlSettingsPanel", PanelLayer, 860, 460, "Driving controls");
        var choices = new (string Name, string Label, string Sprite, Action Pick)[]
        {
            ("ButtonsChoice", "Pedals and arrows", "pedal-gas", menu.SelectButtonCont),
            ("WheelChoice", "Steering wheel", "steering-wheel", menu.SelectStearingCont),
            ("TiltChoice", "Tilt (mouse)", "arrow-right", menu.SelectTiltCont),
        };
        var stored = scene.Host.Store.GetInt(ProgressKeys.MyControl);
        var ticks = new SceneObject[3];
        UiButton? first = null;
        for (var i = 0; i < choices.Length; i++)
        {
            var c = choices[i];
            var b = UiKit.Button(scene, box, c.Name, UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(230, 190), new Vector2(-250 + (i * 250), -10)), "", c.Pick, color: Palette.Deep);
            var button = b.GetComponent<UiButton>()!;
            first ??= button;
            var icon = scene.Create(c.Name + "Icon", b);
            icon.Add(UiRect.At(new Vector2(0.5f, 0.4f), new Vector2(96, 96)));
            icon.Add(new UiImage { Color = Rgba.Transparent, Sprite = c.Sprite });
            icon.GetComponent<UiImage>()!.Color = Palette.Text;
            UiKit.Label(scene, b, c.Name + "Label", UiRect.At(new Vector2(0.5f, 0.84f), new Vector2(220, 36)), c.Label, 24, Palette.Text);
            var tick = scene.Create("TickImage" + (i + 1), b);
            tick.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(48, 48), new Vector2(-8, 8)));
            tick.Add(new UiImage { Color = Palette.Go, Sprite = "tick", Roundness = 1f });
            tick.SetShown(stored == i + 1 || (stored is < 1 or > 3 && i == 0));
            ticks[i] = tick;
        }

        menu.TickImage1 = ticks[0];
        menu.TickImage2 = ticks[1];
        menu.TickImage3 = ticks[2];
        UiKit.Label(scene, box, "TiltHint", UiRect.At(new Vector2(0.5f, 1f), new Vector2(780, 34), new Vector2(0, -118)), "Tilt steers by where the mouse pointer is across the window.", 22, Palette.TextDim);
        var done = UiKit.Button(scene, box, "ControlsDoneButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(240, 66), new Vector2(0, -58)), "Done", menu.CloseControlSettingPanel, Key.Escape, Palette.Go);
        done.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        dialog.GetComponent<UiCanvas>()!.DefaultButton = first;
        return dialog;
    }

    private static SceneObject RateDialog(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "RateUsDialog", DialogLayer, 660, 330, "Enjoying Checkpoint Rush?");
        UiKit.Label(scene, box, "RateText", UiRect.At(new Vector2(0.5f, 0.42f), new Vector2(600, 50)), "Give it five stars on the store.", 28, Palette.Text);
        for (var i = 0; i < 5; i++)
        {
            var star = scene.Create("Star" + i, box);
            star.Add(UiRect.At(new Vector2(0.5f, 0.6f), new Vector2(40, 40), new Vector2(-100 + (i * 50), 0)));
            star.Add(new UiImage { Color = Palette.Accent, Sprite = "star" });
        }

        var closer = dialog.Add(new ShowHide { Target = dialog, click = menu.click });
        var later = UiKit.Button(scene, box, "RateLaterButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(220, 66), new Vector2(-130, -56)), "Later", closer.Close, Key.Escape, Palette.Deep);
        later.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, box, "RateNowButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(220, 66), new Vector2(130, -56)), "Rate now", menu.RateUsButton, color: Palette.Go);
        dialog.GetComponent<UiCanvas>()!.DefaultButton = later.GetComponent<UiButton>();
        menu.RateUSDialog = dialog;
        return dialog;
    }

    private static SceneObject ExitDialog(Scene scene, SceneObject panel, MainMenu menu)
    {
        var (dialog, box) = Dialog(scene, panel, "ExitDialog", ExitLayer, 600, 280, "Quit the game?");
        UiKit.Label(scene, box, "ExitText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(540, 44)), "Your progress is saved.", 26, Palette.TextDim);
        var no = UiKit.Button(scene, box, "ExitNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", menu.ExitDialogNoButton, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, box, "ExitYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", menu.ExitDialogYesButton, color: Palette.Stop);
        dialog.GetComponent<UiCanvas>()!.DefaultButton = no.GetComponent<UiButton>();
        return dialog;
    }

    // ---- Garage -------------------------------------------------------------------------------------

    private static void GarageScreen(Scene scene, SceneObject panel, VehicleSelection garage, SceneObject script)
    {
        TopBar(scene, panel, "GARAGE", garage.BackButtonFun, "GarageBack");
        Coins(scene, panel, "GarageCoins", out var coins);
        garage.totalEarningTxt = coins;

        var cards = new SceneObject[VehicleCatalog.All.Count];
        for (var i = 0; i < cards.Length; i++)
        {
            cards[i] = VehicleCard(scene, panel, i);
            cards[i].SetShown(i == 0);
        }

        garage.vehicles = cards;

        var left = UiKit.Button(scene, panel, "LeftArrow", UiRect.At(new Vector2(0.04f, 0.5f), new Vector2(84, 84), new Vector2(40, 0)), "", garage.LeftFun, Key.Left, Palette.Deep);
        left.GetComponent<UiButton>()!.Sprite = "arrow-left";
        left.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadLeft;
        var right = UiKit.Button(scene, panel, "RightArrow", UiRect.At(new Vector2(0.62f, 0.5f), new Vector2(84, 84)), "", garage.RightFun, Key.Right, Palette.Deep);
        right.GetComponent<UiButton>()!.Sprite = "arrow-right";
        right.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadRight;
        garage.leftButton = left;
        garage.rightButton = right;

        // The lock badge carries the price, so the price shows exactly while the vehicle is locked.
        var badge = UiKit.Panel(scene, panel, "LockedImage", UiRect.At(new Vector2(0.33f, 0.8f), new Vector2(330, 76)), new Rgba(20, 24, 36, 230), roundness: 0.5f, border: Palette.Stop);
        var lockIcon = scene.Create("LockIcon", badge);
        lockIcon.Add(UiRect.Pinned(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(48, 48), new Vector2(18, 0)));
        lockIcon.Add(new UiImage { Color = Palette.Stop, Sprite = "lock" });
        var priceLabel = UiKit.Label(scene, badge, "Price", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(76, 0), OffsetMax = new Vector2(-70, 0) }, VehicleSelection.PriceText(Prices[0]), 38, Palette.Text);
        var coinIcon = scene.Create("PriceCoin", badge);
        coinIcon.Add(UiRect.Pinned(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(44, 44), new Vector2(-18, 0)));
        coinIcon.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        badge.Hide();
        garage.lockedImage = badge;
        garage.price = priceLabel.GetComponent<UiText>();

        var watcher = script.Add(new RewardWatcher { Garage = garage });
        UiKit.Button(scene, panel, "WatchVideoButton", BottomLeft(new Vector2(40, 40), new Vector2(330, 76)), "Watch a video: +100", watcher.Watch, color: Palette.AccentDark, fontSize: 26);
        var note = UiKit.Panel(scene, panel, "NoVideoNote", BottomLeft(new Vector2(40, 128), new Vector2(560, 52)), new Rgba(20, 24, 36, 230), roundness: 0.5f, border: Palette.PanelEdge);
        UiKit.Label(scene, note, "NoVideoText", UiRect.Fill(6), RewardWatcher.NoVideoText, 24, Palette.Text);
        note.Hide();
        watcher.NoVideoNote = note;
        var buy = UiKit.Button(scene, panel, "BuyButton", BottomRight(new Vector2(340, 40), new Vector2(220, 86)), "Buy", garage.NextBtnFun, color: Palette.Accent, fontSize: 36);
        buy.GetComponent<UiButton>()!.Sprite = "coin";
        buy.Hide();
        garage.buyBtn = buy;
        var choose = UiKit.Button(scene, panel, "ChooseButton", BottomRight(new Vector2(40, 40), new Vector2(280, 86)), "Choose", garage.NextBtnFun, color: Palette.Go, fontSize: 38);
        panel.GetComponent<UiCanvas>()!.DefaultButton = choose.GetComponent<UiButton>();

        // Dialogs.
        var (unlock, unlockBox) = Dialog(scene, panel, "UnlockDialog", DialogLayer, 640, 300, "Buy this vehicle?");
        var question = UiKit.Label(scene, unlockBox, "BuyQuestion", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 50)), "", 28, Palette.Text);
        var names = new string[VehicleCatalog.All.Count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = DisplayName(VehicleCatalog.All[i].Name);
        }

        unlock.Add(new BuyQuestion { Garage = garage, Question = question.GetComponent<UiText>(), Names = names });
        var no = UiKit.Button(scene, unlockBox, "UnlockNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", garage.UnlockNoBtn, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        var yes = UiKit.Button(scene, unlockBox, "UnlockYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", garage.UnlockYesFun, color: Palette.Go);
        unlock.GetComponent<UiCanvas>()!.DefaultButton = yes.GetComponent<UiButton>();
        garage.unlockDialog = unlock;

        var (cash, cashBox) = Dialog(scene, panel, "InsufficientCashDialog", DialogLayer, 640, 300, "Not enough coins");
        var cashText = UiKit.Label(scene, cashBox, "CashText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 80)), "Finish levels or watch a video to earn more coins.", 26, Palette.Text);
        cashText.GetComponent<UiText>()!.Wrap = true;
        var ok = UiKit.Button(scene, cashBox, "CashOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", garage.CashOKBtnFun, Key.Escape, Palette.Go);
        ok.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        cash.GetComponent<UiCanvas>()!.DefaultButton = ok.GetComponent<UiButton>();
        garage.insuficientCash = cash;

        var (reward, rewardBox) = Dialog(scene, panel, "RewardedSucceed", DialogLayer, 560, 300, "Thanks for watching!");
        var coinBig = scene.Create("RewardCoin", rewardBox);
        coinBig.Add(UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(60, 60), new Vector2(-90, 0)));
        coinBig.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        UiKit.Label(scene, rewardBox, "RewardText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(300, 60), new Vector2(30, 0)), "+100 coins", 36, Palette.Accent);
        var thanks = UiKit.Button(scene, rewardBox, "RewardOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", garage.rewardBtnFun, Key.Escape, Palette.Go);
        thanks.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        reward.GetComponent<UiCanvas>()!.DefaultButton = thanks.GetComponent<UiButton>();
        garage.RewardedSucceed = reward;
    }

    private static SceneObject VehicleCard(Scene scene, SceneObject panel, int index)
    {
        var model = VehicleCatalog.All[index];
        var card = UiKit.Panel(scene, panel, "VehicleCard" + (index + 1), UiRect.Pinned(new Vector2(1, 0.5f), new Vector2(1, 0.5f), new Vector2(400, 330), new Vector2(-40, -30)), Strip, roundness: 0.08f);
        UiKit.Label(scene, card, "VehicleName", TopLeft(new Vector2(28, 22), new Vector2(344, 56)), DisplayName(model.Name), 44, Palette.Accent, TextAlign.Left);
        UiKit.Label(scene, card, "VehicleKind", TopLeft(new Vector2(30, 78), new Vector2(344, 32)), (model.Kind == VehicleKind.Bike ? "Bike" : "Car") + " · vehicle " + (index + 1) + " of " + VehicleCatalog.All.Count, 22, Palette.TextDim, TextAlign.Left);
        var stats = VehicleStats.For(index);
        StatRow(scene, card, "TopSpeed", "Top speed", stats.TopSpeed, 130);
        StatRow(scene, card, "Acceleration", "Acceleration", stats.Acceleration, 200);
        StatRow(scene, card, "Grip", "Grip", stats.Grip, 270);
        return card;
    }

    private static void StatRow(Scene scene, SceneObject card, string name, string label, float fraction, float y)
    {
        UiKit.Label(scene, card, name + "Label", TopLeft(new Vector2(30, y - 6), new Vector2(340, 28)), label, 22, Palette.Text, TextAlign.Left);
        var bar = UiKit.Panel(scene, card, name + "Bar", TopLeft(new Vector2(30, y + 24), new Vector2(340, 14)), Palette.Deep, roundness: 1f);
        UiKit.Panel(scene, bar, name + "Fill", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(Math.Clamp(fraction, 0.05f, 1f), 1) }, Palette.Go, roundness: 1f);
    }

    /// <summary>A vehicle's name as the garage shows it ("SportsCar" reads "Sports car").</summary>
    public static string DisplayName(string name) => name == "SportsCar" ? "Sports car" : name;

    // ---- Level selection ----------------------------------------------------------------------------

    private static void LevelScreen(Scene scene, SceneObject panel, Levelselection levels, SceneObject script, IReadOnlyList<(string Name, string Environment)> titles)
    {
        // The garage's view stays behind the list, dimmed so that the buttons read clearly.
        UiKit.Panel(scene, panel, "LevelBackdrop", UiRect.Fill(), new Rgba(14, 22, 40, 190), roundness: 0);
        TopBar(scene, panel, "CHOOSE A LEVEL", levels.BackButton, "LevelBack");

        var mode = script.Add(new ModeSwitch { click = new AudioClip("click") });
        var modeNames = new (string Name, string Label, Action Pick)[]
        {
            ("ClassicMode", "Classic", mode.Classic),
            ("SnowMode", "Snow", mode.Snow),
            ("FreeRideMode", "Free ride", mode.FreeRide),
        };
        var modeButtons = new UiButton[3];
        for (var i = 0; i < modeNames.Length; i++)
        {
            var m = modeNames[i];
            modeButtons[i] = UiKit.Button(scene, panel, m.Name, UiRect.At(new Vector2(0.5f, 0), new Vector2(200, 54), new Vector2(-215 + (i * 215), Top + 126)), m.Label, m.Pick, fontSize: 26).GetComponent<UiButton>()!;
        }

        mode.Buttons = modeButtons;
        mode.Hint = UiKit.Label(scene, panel, "ModeHint", UiRect.At(new Vector2(0.5f, 0), new Vector2(900, 30), new Vector2(0, Top + 176)), "", 22, Palette.TextDim).GetComponent<UiText>();
        mode.Hints =
        [
            "Beat the clock and reach the score the level asks for.",
            "The level in the snow: the same clock and score, on tyres with less grip.",
            "Drive the course as you like: no clock, no score to reach, nothing recorded.",
        ];

        var page1 = scene.Create("Panel1", panel);
        page1.Add(UiRect.Fill());
        var page2 = scene.Create("Panel2", panel);
        page2.Add(UiRect.Fill());
        levels.Panel1 = page1;
        levels.Panel2 = page2;

        var template = LevelButtonTemplate(scene, levels);
        var buttons = new UiButton[titles.Count];
        for (var i = 0; i < titles.Count; i++)
        {
            var page = i < LevelsPerPage ? page1 : page2;
            var copy = SceneObject.Instantiate(template, scene, page);
            copy.Name = "Level" + (i + 1) + "Button";
            var slot = i % LevelsPerPage;
            var rect = copy.GetComponent<UiRect>()!;
            var offset = new Vector2(-2 * 206 + (slot * 206), 32);
            rect.OffsetMin = offset - new Vector2(95, 130);
            rect.OffsetMax = offset + new Vector2(95, 130);
            copy.GetComponent<LevelButtonAction>()!.Number = i + 1;
            copy.FindDescendant("Number")!.GetComponent<UiText>()!.Text = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            copy.FindDescendant("Name")!.GetComponent<UiText>()!.Text = titles[i].Name;
            var (sky, horizon, ground) = EnvironmentTemplates.Postcard(titles[i].Environment);
            copy.FindDescendant("PictureSky")!.GetComponent<UiImage>()!.Color = sky;
            copy.FindDescendant("PictureHorizon")!.GetComponent<UiImage>()!.Color = horizon;
            copy.FindDescendant("PictureGround")!.GetComponent<UiImage>()!.Color = ground;
            buttons[i] = copy.GetComponent<UiButton>()!;
        }

        levels.levelButton = buttons;

        var left = UiKit.Button(scene, panel, "LeftBtn", UiRect.At(new Vector2(0, 0.5f), new Vector2(76, 76), new Vector2(52, 32)), "", levels.SlectPanelOne, Key.Left, Palette.Deep);
        left.GetComponent<UiButton>()!.Sprite = "arrow-left";
        left.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadLeft;
        var right = UiKit.Button(scene, panel, "RightBtn", UiRect.At(new Vector2(1, 0.5f), new Vector2(76, 76), new Vector2(-52, 32)), "", levels.SlectPanelTwo, Key.Right, Palette.Deep);
        right.GetComponent<UiButton>()!.Sprite = "arrow-right";
        right.GetComponent<UiButton>()!.PadShortcut = PadButton.DpadRight;
        levels.LeftBtn = left;
        levels.RightBtn = right;
        page2.Hide();
        left.Hide();

        var unlocker = script.Add(new UnlockNextLevel { Levels = levels, click = levels.click });
        var unlockButton = UiKit.Button(scene, panel, "UnlockNextLevelButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(340, 64), new Vector2(0, -62)), "Unlock next level", unlocker.Ask, color: Palette.AccentDark, fontSize: 28);
        unlockButton.GetComponent<UiButton>()!.Sprite = "lock";
        unlocker.Button = unlockButton;

        var (confirm, confirmBox) = Dialog(scene, panel, "UnlockLevelDialog", DialogLayer, 700, 300, "Unlock a level");
        var question = UiKit.Label(scene, confirmBox, "UnlockQuestion", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(640, 60)), "", 28, Palette.Text);
        question.GetComponent<UiText>()!.Wrap = true;
        unlocker.Question = question.GetComponent<UiText>();
        unlocker.Confirm = confirm;
        var no = UiKit.Button(scene, confirmBox, "UnlockLevelNoButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(-120, -56)), "No", unlocker.No, Key.Escape, Palette.Deep);
        no.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Button(scene, confirmBox, "UnlockLevelYesButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(120, -56)), "Yes", unlocker.Yes, color: Palette.Go);
        confirm.GetComponent<UiCanvas>()!.DefaultButton = no.GetComponent<UiButton>();

        var (locked, lockedBox) = Dialog(scene, panel, "LockDialog", DialogLayer, 640, 300, "This level is locked");
        var lockText = UiKit.Label(scene, lockedBox, "LockText", UiRect.At(new Vector2(0.5f, 0.45f), new Vector2(580, 80)), "Finish the level before it to unlock this one.", 26, Palette.Text);
        lockText.GetComponent<UiText>()!.Wrap = true;
        var ok = UiKit.Button(scene, lockedBox, "LockOkButton", UiRect.At(new Vector2(0.5f, 1f), new Vector2(200, 66), new Vector2(0, -56)), "OK", levels.OkButtonClick, Key.Escape, Palette.Go);
        ok.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        locked.GetComponent<UiCanvas>()!.DefaultButton = ok.GetComponent<UiButton>();
        levels.lockDialog = locked;

        script.Add(new LevelFocus { Levels = levels, Canvas = panel.GetComponent<UiCanvas>() });
    }

    private static SceneObject LevelButtonTemplate(Scene scene, Levelselection levels)
    {
        var root = scene.CreateTemplate("LevelButton");
        root.Add(UiRect.At(new Vector2(0.5f, 0.5f), new Vector2(190, 260)));
        var action = root.Add(new LevelButtonAction { Levels = levels });
        root.Add(new UiButton { OnClick = action.Press, Color = Palette.Deep, Roundness = 0.12f });

        // The lock image comes first, as the level list expects.
        var lockImage = scene.CreateTemplateChild("Lock", root);
        lockImage.Add(UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(50, 50), new Vector2(-14, 140)));
        lockImage.Add(new UiImage { Color = Palette.Stop, Sprite = "lock" });

        var picture = scene.CreateTemplateChild("Picture", root);
        picture.Add(new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(12, 12), OffsetMax = new Vector2(-12, 132) });
        var sky = Part(scene, picture, "PictureSky", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0.55f) });
        var horizon = Part(scene, picture, "PictureHorizon", new UiRect { AnchorMin = new Vector2(0, 0.45f), AnchorMax = new Vector2(1, 0.62f) });
        var ground = Part(scene, picture, "PictureGround", new UiRect { AnchorMin = new Vector2(0, 0.62f), AnchorMax = Vector2.One });
        var road = Part(scene, picture, "PictureRoad", new UiRect { AnchorMin = new Vector2(0.42f, 0.62f), AnchorMax = new Vector2(0.58f, 1f) });
        road.Color = Palette.Road;

        var number = TemplateLabel(scene, root, "Number", new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(14, 138), OffsetMax = new Vector2(-14, 192) }, 46, Palette.Accent, TextAlign.Left);
        var name = TemplateLabel(scene, root, "Name", new UiRect { AnchorMin = new Vector2(0, 0), AnchorMax = new Vector2(1, 0), OffsetMin = new Vector2(14, 192), OffsetMax = new Vector2(-14, 250) }, 22, Palette.Text, TextAlign.Left);
        name.Wrap = true;
        root.Add(new LevelButtonLook { Images = [sky, horizon, ground, road], Texts = [number, name] });
        return root;
    }

    private static UiImage Part(Scene scene, SceneObject parent, string name, UiRect rect)
    {
        var obj = scene.CreateTemplateChild(name, parent);
        obj.Add(rect);
        return obj.Add(new UiImage { Color = Rgba.White });
    }

    private static UiText TemplateLabel(Scene scene, SceneObject parent, string name, UiRect rect, float size, Rgba color, TextAlign align)
    {
        var obj = scene.CreateTemplateChild(name, parent);
        obj.Add(rect);
        return obj.Add(new UiText { FontSize = size, Color = color, Align = align });
    }

    // ---- Shared pieces ------------------------------------------------------------------------------

    private static void TopBar(Scene scene, SceneObject panel, string title, Action back, string backName)
    {
        UiKit.Panel(scene, panel, backName + "Bar", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = new Vector2(1, 0), OffsetMax = new Vector2(0, Top + 84) }, Strip, roundness: 0);
        var b = UiKit.Button(scene, panel, backName + "Button", TopLeft(new Vector2(30, Top + 12), new Vector2(170, 62)), "Back", back, Key.Escape, Palette.Deep, 28);
        b.GetComponent<UiButton>()!.Sprite = "arrow-left";
        b.GetComponent<UiButton>()!.PadShortcut = PadButton.East;
        UiKit.Label(scene, panel, backName + "Title", UiRect.At(new Vector2(0.5f, 0), new Vector2(600, 70), new Vector2(0, Top + 42)), title, 46, Palette.Accent, shadow: true);
    }

    private static void Coins(Scene scene, SceneObject panel, string name, out UiText label)
    {
        var box = UiKit.Panel(scene, panel, name, UiRect.Pinned(new Vector2(1, 0), new Vector2(1, 0), new Vector2(230, 62), new Vector2(-30, Top + 12)), Strip, roundness: 0.5f, border: Palette.Accent);
        var icon = scene.Create(name + "Icon", box);
        icon.Add(UiRect.Pinned(new Vector2(0, 0.5f), new Vector2(0, 0.5f), new Vector2(40, 40), new Vector2(14, 0)));
        icon.Add(new UiImage { Color = Palette.Accent, Sprite = "coin" });
        label = UiKit.Label(scene, box, name + "Text", new UiRect { AnchorMin = Vector2.Zero, AnchorMax = Vector2.One, OffsetMin = new Vector2(60, 0), OffsetMax = new Vector2(-18, 0) }, "0", 32, Palette.Text, TextAlign.Right).GetComponent<UiText>()!;
    }

    private static (SceneObject Dialog, SceneObject Box) Dialog(Scene scene, SceneObject panel, string name, int layer, float width, float height, string title)
    {
        var dialog = scene.Create(name, panel);
        dialog.Add(new UiCanvas { SortOrder = layer, Modal = true, Bands = ReservedBands.Fit });
        UiKit.Panel(scene, dialog, name + "Dimmer", UiRect.Fill(), Dimmer, roundness: 0);
        var box = UiKit.Panel(scene, dialog, name + "Box", UiRect.Centered(width, height), Palette.Panel, roundness: 0.08f, border: Palette.PanelEdge);
        UiKit.Label(scene, box, name + "Title", UiRect.At(new Vector2(0.5f, 0), new Vector2(width - 40, 56), new Vector2(0, 46)), title, 36, Palette.Accent);
        dialog.Hide();
        return (dialog, box);
    }

    private static UiRect TopLeft(Vector2 offset, Vector2 size) => UiRect.Pinned(Vector2.Zero, Vector2.Zero, size, offset);

    private static UiRect BottomLeft(Vector2 offset, Vector2 size) => UiRect.Pinned(new Vector2(0, 1), new Vector2(0, 1), size, new Vector2(offset.X, -offset.Y));

    private static UiRect BottomRight(Vector2 offset, Vector2 size) => UiRect.Pinned(Vector2.One, Vector2.One, size, -offset);
}

/// <summary>The garage's stat bars from the vehicles' own tuning, each as a fraction of the best in the garage.</summary>
public readonly record struct VehicleStats(float TopSpeed, float Acceleration, float Grip)
{
    /// <summary>The bars of the vehicle at <paramref name="index"/> (garage order).</summary>
    public static VehicleStats For(int index)
    {
        float speed = 0, accel = 0, grip = 0;
        foreach (var v in VehicleCatalog.All)
        {
            speed = MathF.Max(speed, v.TopSpeed);
            accel = MathF.Max(accel, v.Acceleration);
            grip = MathF.Max(grip, v.Grip);
        }

        var m = VehicleCatalog.All[index];
        return new VehicleStats(m.TopSpeed / speed, m.Acceleration / accel, m.Grip / grip);
    }
}
