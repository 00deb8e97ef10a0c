/*
 * Checks that a course, vehicle or pickup can be added through content alone. Each test works on
 * its own copy of the shipped level files, adds a file or a record, and loads the result as a
 * GameContent. Install hands that content to a new host, and the tests follow it through the menu,
 * the garage and the play scene. Progress such as the level, the vehicle and the unlocked level is
 * written to the host's store before the scene that reads it is loaded.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Tests.Frontend;
using CheckpointRush.Game.Tests.Play;

namespace CheckpointRush.Game.Tests.Content;

/// <summary>
/// Content added the way the next course, vehicle or pickup is added: a file in a content folder and a
/// record in the catalogue, with no other code touched.
/// </summary>
public sealed class ContentCatalogueTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder and no
    /// test sees files another has changed.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "cr-content-" + Guid.NewGuid().ToString("N"));

    public ContentCatalogueTests()
    {
        Directory.CreateDirectory(_folder);
        // Copies are used because the tests add and rewrite level files, and the shipped ones must
        // stay as they are.
        foreach (var file in Directory.GetFiles(CourseLoader.DefaultFolder, "level*.json"))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }
    }

    /// <summary>
    /// xUnit calls this after each test, which removes the copy whether the test passed or failed.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    // A sixth vehicle: the buggy's handling under another name and colour.
    private static VehicleEntry Tractor => new()
    {
        Tuning = ShippedVehicles.All[2].Tuning with { Name = "Tractor", Color = new Rgba(40, 140, 60), TopSpeed = 24 },
        DisplayName = "Farm tractor",
        Figures = new(TopSpeed: 20f, ZeroToFifty: 6f, TurningCircle: 9f),
    };

    // Level 10's course copied as level 11.
    private GameContent WithEleventhLevelAndSixthVehicle()
    {
        // The text match needs the exact spacing used in the file; the number inside must agree
        // with the new file name.
        var json = File.ReadAllText(Path.Combine(_folder, CourseLoader.FileName(10)))
            .Replace("\"level\": 10", "\"level\": 11", StringComparison.Ordinal);
        File.WriteAllText(Path.Combine(_folder, CourseLoader.FileName(11)), json);
        // The order of the list gives the numbers, so the tractor, added last, becomes vehicle 6.
        return GameContent.Load(_folder, [.. ShippedVehicles.All, Tractor]);
    }

    private static GameHost Install(GameContent content, bool autopilot = false)
    {
        var host = new GameHost();
        // Driving by autopilot also turns on repeatable physics, so that a whole run ends the same
        // way each time.
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = autopilot, RepeatablePhysics = autopilot, Content = content });
        return host;
    }

    /// <summary>
    /// Pins the numbers that the other tests build on: five levels to a page, five vehicles with
    /// ownership keys, and stats scaled to the best vehicle.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_numbers_its_levels_and_vehicles_and_keys_only_the_first_five()
    {
        var content = GameContent.Shipped;
        Assert.Equal(10, content.Levels.Count);
        Assert.Equal(2, content.PageCount);
        // Pages and slots count from 0. Level 10 has index 9, so its page is 9 / 5 = 1 and its
        // slot 9 % 5 = 4; level 6 has index 5 and opens that page at slot 0.
        Assert.Equal((1, 0, 4), (content.Levels[9].Page, content.Levels[5].Slot, content.Levels[9].Slot));
        Assert.Equal("level07", content.Levels[6].Thumbnail);
        Assert.Equal([true, true, true, false], content.Levels.Take(4).Select(l => l.HasIntro));
        Assert.Equal(["Vehicle1", "Vehicle2", "Vehicle3", "Vehicle4", "Vehicle5"], content.Vehicles.Select(v => v.UnlockKey));
        // Top speed is divided by the highest figure in the catalogue, so the fastest vehicle
        // scores exactly 1.
        Assert.Equal(1f, content.Vehicles.Max(v => v.Stats.TopSpeed));
        Assert.Equal(ShippedVehicles.All[0].Figures.TopSpeed / ShippedVehicles.All[4].Figures.TopSpeed, content.Vehicles[0].Stats.TopSpeed, 4);

        var sixth = GameContent.Load(_folder, [.. ShippedVehicles.All, Tractor]).Vehicles[5];
        // Without an ownership key there is nowhere to record a purchase, so such a vehicle has to
        // be free.
        Assert.Equal((6, null, 0), (sixth.Number, sixth.UnlockKey, sixth.Price));
        // A price on a vehicle without a key is refused when the content loads, before a player
        // could meet it.
        var priced = Assert.Throws<ArgumentException>(() => GameContent.Load(_folder, [.. ShippedVehicles.All, Tractor with { Price = 900 }]));
        Assert.Contains("no ownership key and no price", priced.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void An_eleventh_course_gets_a_button_on_a_third_page_clear_of_everything_else()
    {
        using var host = Install(WithEleventhLevelAndSixthVehicle());
        // Opens all eleven levels, so that the new button can be pressed.
        host.Store.SetInt(ProgressKeys.UnlockedLevel, 11);
        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.OpenLevels();

        // Index 10 gives page 10 / 5 = 2, counted from 0, which is the panel named Panel3.
        Assert.Equal("Panel3", host.Scenes.FindObject("Level11Button")!.Parent!.Name);
        Assert.False(host.Shows("Level11Button"));
        host.Press(Key.Right);
        // On the second of three pages there is still one to the right; with the shipped ten
        // levels this would be the last page.
        Assert.True(host.Shows("RightBtn"));
        host.Press(Key.Right);
        Assert.Equal((false, false, true), (host.Shows("Panel1"), host.Shows("Panel2"), host.Shows("Panel3")));
        Assert.Equal((false, true), (host.Shows("RightBtn"), host.Shows("LeftBtn")));
        Assert.True(host.Shows("Level11Button"));
        Assert.Equal("11", host.Scenes.FindObject("Level11Button")!.FindDescendant("Number")!.GetComponent<UiText>()!.Text);

        var eleventh = host.Scenes.FindObject("Level11Button")!.GetComponent<UiRect>()!.ScreenRect;
        var buttons = new List<UiButton>();
        host.Scenes.FindComponents(buttons);
        // Only live buttons count, since the hidden pages put their buttons in the same places.
        var others = buttons.Where(b => b.SceneObject.Name != "Level11Button" && b.SceneObject.IsLive).ToList();
        // Guards the loop below: with an empty list it would pass without comparing anything.
        Assert.Contains(others, b => b.SceneObject.Name == "LeftBtn");
        foreach (var other in others)
        {
            Assert.False(Overlap(eleventh, other.SceneObject.GetComponent<UiRect>()!.ScreenRect), other.SceneObject.Name + " overlaps the level 11 button");
        }

        // Its button plays it.
        host.Press(Key.Left);
        // Leaves the third page and comes back, so the button is tried after its page has been
        // hidden and shown again.
        host.Press(Key.Right);
        Assert.True(host.Click("Level11Button"));
        host.RunFrames(2);
        Assert.Equal(11, host.Store.GetInt(ProgressKeys.Level));
    }

    /// <summary>
    /// Plays the added course from start to finish by autopilot, which shows that the copied file
    /// is complete enough to drive and that the added vehicle can finish it.
    /// </summary>
    [Fact]
    public void The_eleventh_level_plays_in_its_scenery_to_level_complete_with_the_sixth_vehicle()
    {
        using var host = Install(WithEleventhLevelAndSixthVehicle(), autopilot: true);
        host.Store.SetInt(ProgressKeys.UnlockedLevel, 11);
        host.Store.SetInt(ProgressKeys.Level, 11);
        // Stored vehicle numbers count from 1, so 6 is the sixth entry, at index 5.
        host.Store.SetInt(ProgressKeys.Vehicle, 6);
        host.Scenes.Load(SceneNames.Gameplay);
        host.RunFrames(10);

        var hud = host.Hud();
        // Level 11 has no scenery entry of its own and falls under the one that serves level 7 and
        // up.
        Assert.Equal("Level7ToOnward", hud.Environment!.Name);
        Assert.NotNull(hud.Environment.FindDescendant("Scenery"));
        // The object in the scene takes the tuning's name; "Farm tractor" is the display name,
        // used in the garage.
        Assert.Equal("Tractor", hud.Loader!.Name);

        // Allows up to 60 * 300 = 18,000 frames and stops early when the game-over scene appears,
        // so a stuck run fails instead of hanging.
        Assert.True(host.RunUntil(() => host.Scenes.Current.Name == SceneNames.GameOver, 60 * 300), "the run did not end");
        host.RunFrames(2);
        var shown = new List<UiText>();
        host.Scenes.FindComponents(shown);
        Assert.Contains(shown, t => t.Text == "Level complete!");
        // Finishing level 11 stores 11 + 1 = 12 even though there is no level 12, so readers of
        // this value must allow for one past the end.
        Assert.Equal(12, host.Store.GetInt(ProgressKeys.UnlockedLevel));

        // The last level offers no next one.
        Assert.False(host.Shows("NextButton"));
    }

    /// <summary>
    /// Steps left from the first vehicle, which wraps round to the last, and so also shows that the
    /// garage counts the vehicles in the catalogue and not a fixed five.
    /// </summary>
    [Fact]
    public void A_sixth_vehicle_shows_in_the_garage_with_its_name_and_stats_and_is_never_locked()
    {
        var content = WithEleventhLevelAndSixthVehicle();
        using var host = Install(content);
        host.Scenes.Load(SceneNames.MainMenu);
        host.Frame(GameHost.DefaultFrameSeconds);
        host.OpenGarage();
        var garage = host.Garage();
        garage.LeftFun(); // from the first vehicle round to the last
        host.RunFrames(1);

        // The garage index counts from 0 while card names and stored numbers count from 1, so
        // index 5 goes with VehicleCard6.
        Assert.Equal(5, garage.activeObjectIdx);
        Assert.True(host.Shows("VehicleCard6"));
        var card = host.Scenes.FindLiveObject("VehicleCard6")!;
        Assert.Equal("Farm tractor", card.FindDescendant("VehicleName")!.GetComponent<UiText>()!.Text);
        Assert.Equal("Car · vehicle 6 of 6", card.FindDescendant("VehicleKind")!.GetComponent<UiText>()!.Text);
        // A stat bar is drawn by its right anchor, so a stat between 0 and 1 is directly the
        // filled share of the bar.
        Assert.Equal(content.Vehicles[5].Stats.Turning, card.FindDescendant("TurningFill")!.GetComponent<UiRect>()!.AnchorMax.X, 4);
        // The stat comes from the display figure of 20, not from the tuning's 24 that the vehicle
        // drives with.
        Assert.Equal(20f / ShippedVehicles.All[4].Figures.TopSpeed, content.Vehicles[5].Stats.TopSpeed, 4);

        Assert.False(garage.isLocked);
        Assert.False(host.Shows("LockedImage") || host.Shows("BuyButton"));
        Assert.Equal(0, garage.ChargedPrice(5));
        // Showing a vehicle that has no key must not create an ownership entry for it in the
        // store.
        Assert.DoesNotContain(host.Store.Entries(), e => e.Key == "Vehicle6");

        garage.NextBtnFun();
        // The choice is acted on only after the garage's own delay, so the test waits that long
        // before it reads the store and the next panel.
        host.Wait(VehicleSelectionWait);
        Assert.Equal(6, host.Store.GetInt(ProgressKeys.Vehicle));
        Assert.True(host.Shows("LevelSelectionPanel"));
    }

    /// <summary>
    /// Takes a new pickup kind all the way: its record, a line in a course file, the built object,
    /// and the score when a vehicle hits it.
    /// </summary>
    [Fact]
    public void A_pickup_kind_worth_75_is_one_record_and_its_mesh()
    {
        var star = new PickupKind
        {
            Kind = "star",
            Tag = "star",
            Score = 75,
            Mesh = "star",
            Color = new Rgba(255, 220, 0),
            Body = PickupBody.Ball,
            Size = new Vector3(0.8f),
            Mass = 0.5f,
            ObjectName = "Star",
            Release = PickupRelease.SmallBurst,
            Feedback = PickupFeedback.Smash,
            OnEveryCourse = false,
        };
        var path = Path.Combine(_folder, CourseLoader.FileName(1));
        var json = File.ReadAllText(path);
        // Finds the place just after the opening bracket, so the new entry becomes the first in
        // the list.
        var at = json.IndexOf("\"pickups\": [", StringComparison.Ordinal) + "\"pickups\": [".Length;
        // The comma at the end joins the entry to the pickups that follow it.
        File.WriteAllText(path, json.Insert(at, "\n    {\"kind\": \"star\", \"position\": [-34.8, 0, -230.0]},"));

        // The shipped kinds do not know it; the catalogue that has its record does.
        var unknown = Assert.Throws<CourseFormatException>(() => CourseLoader.Parse(File.ReadAllText(path), "level01.json"));
        // The error names the entry by its place in the list; the star went in first, so its index
        // is 0.
        Assert.Equal("pickups[0].kind", unknown.Field);
        var content = GameContent.Load(_folder, pickups: [.. ShippedPickups.All, star]);
        var course = CourseLoader.Load(path, content.Pickups);
        // The untouched shipped course is the yardstick: the same course with one star added must
        // be worth exactly 75 more.
        Assert.Equal(CourseLoader.Load(Path.Combine(CourseLoader.DefaultFolder, CourseLoader.FileName(1))).PickupTotal(ShippedPickups.All) + 75, course.PickupTotal(content.Pickups));

        using var host = Install(content);
        // Registered before the play scene loads, because the course's objects are built then and
        // look their mesh up by name. The shape is borrowed from the football.
        host.Meshes.Register("star", () => MeshLibrary.Build(MeshNames.Football)!, MeshLook.Plain);
        host.Store.SetInt(ProgressKeys.Level, 1);
        host.Scenes.Load(SceneNames.Gameplay);
        host.Frame(GameHost.DefaultFrameSeconds);

        var found = new List<SceneObject>();
        host.Scenes.FindAllWithTag("star", found);
        var built = Assert.Single(found);
        Assert.Equal("Star", built.Name);
        Assert.Equal("star", built.GetComponent<MeshRenderer>()!.Mesh);
        // Size is the full width, so 0.8 gives a radius of 0.4.
        Assert.Equal(0.4f, built.GetComponent<SphereCollider>()!.Radius);
        // The pickup is held in place until a vehicle releases it.
        Assert.True(built.GetComponent<RigidBody>()!.IsKinematic);

        // The vehicle's knock volume releases it as its record says, and touching it scores 75, once.
        var vehicle = host.Hud().Loader!;
        var points = vehicle.GetComponent<GetPoints>()!;
        var before = points.score;
        // The trigger frees the body and the collisions score. The second collision repeats the
        // touch, so a total of 150 would show up as a double payment.
        host.Contacts.Trigger(vehicle, built);
        host.Contacts.Collision(vehicle, built);
        host.Contacts.Collision(vehicle, built);
        host.Frame(GameHost.DefaultFrameSeconds);
        Assert.False(built.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Equal(before + 75, points.score);
        // Losing its tag marks the star as spent, so it no longer counts as a pickup on later
        // contacts.
        Assert.Equal(GameTags.Untagged, built.Tag);
    }

    private const float VehicleSelectionWait = CheckpointRush.Game.Frontend.VehicleSelection.WaitSeconds;

    /// <summary>
    /// The comparisons are strict, so rectangles that only share an edge do not overlap: with one
    /// from 0 to 10 and the next starting at 10, the test 10 &lt; 10 fails.
    /// </summary>
    private static bool Overlap(ScreenRect a, ScreenRect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
