using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// A proving ground for the vehicles, outside the game's flow: flat ground inside a wall, a ramp, boxes and
/// balls to knock over, the garage's vehicles (the number keys pick one), the driving controls and a follow camera.
/// </summary>
public static class TestTrackScene
{
    /// <summary>The name the scene is registered under.</summary>
    public const string Name = "testtrack";

    /// <summary>Where the vehicles start.</summary>
    public static readonly Vector3 Start = new(0, 0.05f, -20);

    /// <summary>The builder with a few dozen props.</summary>
    public static void Build(Scene scene) => Build(scene, props: 40);

    /// <summary>A builder with <paramref name="props"/> loose boxes and balls.</summary>
    public static Action<Scene> WithProps(int props) => scene => Build(scene, props);

    /// <summary>
    /// A builder with <paramref name="props"/> loose boxes and balls, stacked in one block however many
    /// there are (<paramref name="spread"/> false: past 300 the stacks grow higher and fall into one heap) or,
    /// as a course spreads its props, in blocks of 300 across the ground (the first block as above).
    /// </summary>
    public static Action<Scene> WithProps(int props, bool spread) => scene => Build(scene, props, spread);

    /// <summary>Builds the course with <paramref name="props"/> loose boxes and balls, stacked in one block.</summary>
    public static void Build(Scene scene, int props) => Build(scene, props, spread: false);

    /// <summary>Builds the course with <paramref name="props"/> loose boxes and balls (see <see cref="WithProps(int, bool)"/>).</summary>
    public static void Build(Scene scene, int props, bool spread)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentOutOfRangeException.ThrowIfNegative(props);
        AddGround(scene);
        AddRamp(scene);
        AddProps(scene, props, spread);
        var vehicles = VehicleFactory.CreateAll(scene, tag: GameTags.Player);
        foreach (var v in vehicles)
        {
            v.Position = Start;
        }

        var camera = VehicleFactory.CreateFollowCamera(scene, vehicles);
        camera.PickFromStore = false;
        var controls = DrivingControls.Create(scene);
        foreach (var v in vehicles)
        {
            v.GetComponent<Vehicle>()!.Controls = controls;
        }

        var director = scene.Create("TestTrack");
        director.Add(new TestTrackDirector { Vehicles = vehicles, Camera = camera, Controls = controls });
        var hud = scene.Create("TestTrackHud");
        hud.Add(new UiCanvas { SortOrder = 5, ArrowNavigation = false });
        UiKit.Label(scene, hud, "Help", UiRect.Pinned(new Vector2(0, 0), new Vector2(0, 0), new Vector2(900, 40), new Vector2(20, 16)),
            "1-" + Math.Min(vehicles.Length, TestTrackDirector.Digits.Length) + " vehicle   arrows/WASD drive   space brake   R recover   C view   T controls", 24, Palette.Text, TextAlign.Left, shadow: true);
    }

    private static void AddGround(Scene scene)
    {
        var ground = scene.Create("Ground");
        ground.Position = new Vector3(0, -0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(240, 1, 240), Friction = 1f });
        ground.Add(new MeshRenderer { Mesh = MeshNames.Ground, Size = new Vector3(240, 1, 240), Color = new Rgba(106, 168, 79) });
        for (var i = 0; i < 4; i++)
        {
            var wall = scene.Create("Wall" + i);
            var alongX = i < 2;
            var side = i % 2 == 0 ? -1 : 1;
            wall.Position = alongX ? new Vector3(0, 1, side * 115) : new Vector3(side * 115, 1, 0);
            var size = alongX ? new Vector3(230, 2, 1) : new Vector3(1, 2, 230);
            wall.Add(new BoxCollider { Size = size });
            wall.Add(new MeshRenderer { Shape = MeshShape.Cube, Size = size, Color = new Rgba(200, 200, 205) });
        }
    }

    private static void AddRamp(Scene scene)
    {
        // A plank tilted 14 degrees, its top edge 3.4 m up, with a landing zone behind it.
        var ramp = scene.Create("Ramp");
        var angle = 14f * MathF.PI / 180f;
        var length = 14f;
        ramp.Position = new Vector3(0, (MathF.Sin(angle) * length / 2) - 0.25f, 20);
        ramp.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -angle);
        var size = new Vector3(8, 0.5f, length);
        ramp.Add(new BoxCollider { Size = size, Friction = 1f });
        ramp.Add(new MeshRenderer { Mesh = MeshNames.Ramp, Size = size, Color = new Rgba(181, 134, 84) });
    }

    // Where the blocks of spread props stand (the corner nearest the start), clear of the ramp and the start.
    private static readonly Vector2[] Blocks =
    [
        new(-40, 10), new(-40, 38), new(-40, 64), new(-40, 88), new(-78, 10), new(-78, 38),
        new(-78, 64), new(-78, 88), new(12, 45), new(12, 72), new(50, 45), new(50, 72),
    ];

    private const int PropsPerBlock = 300;

    private static void AddProps(Scene scene, int count, bool spread)
    {
        // Rows of boxes and balls to the side of the start, in a fixed layout so runs repeat: 15 to a
        // row, 10 rows to a layer, each layer on the one below; tagged as the game's first ball and box
        // pickups are.
        var ballTag = TagOfFirst(scene, PickupBody.Ball);
        var boxTag = TagOfFirst(scene, PickupBody.Box);
        var perRow = 15;
        for (var i = 0; i < count; i++)
        {
            var block = spread ? i / PropsPerBlock % Blocks.Length : 0;
            var k = spread ? i % PropsPerBlock + (i / (PropsPerBlock * Blocks.Length) * PropsPerBlock) : i;
            var row = k / perRow;
            var col = k % perRow;
            var corner = Blocks[block];
            var at = new Vector3(corner.X + (col * 2.2f), 0.5f + ((row / 10) * 1.05f), corner.Y + ((row % 10) * 2.2f));
            var prop = scene.Create(i % 3 == 2 ? "Ball" + i : "Box" + i);
            prop.Position = at;
            if (i % 3 == 2)
            {
                prop.Tag = ballTag;
                prop.Add(new SphereCollider { Radius = 0.45f, Restitution = 0.4f });
                prop.Add(new MeshRenderer { Mesh = MeshNames.Football, Size = new Vector3(0.9f), Color = Rgba.White });
            }
            else
            {
                prop.Tag = boxTag;
                prop.Add(new BoxCollider { Size = new Vector3(1f) });
                prop.Add(new MeshRenderer { Mesh = MeshNames.Box, Size = new Vector3(1f), Color = new Rgba(196, 144, 80) });
            }

            prop.Add(new RigidBody { Mass = i % 3 == 2 ? 0.8f : 15f });
        }
    }

    private static string TagOfFirst(Scene scene, PickupBody body)
    {
        foreach (var kind in GameContent.Of(scene.Host).Pickups)
        {
            if (kind.Body == body)
            {
                return kind.Tag;
            }
        }

        return GameTags.Untagged;
    }
}

/// <summary>The number keys swap the driven vehicle in place (the camera follows the new one); T swaps the on-screen controls.</summary>
public sealed class TestTrackDirector : Component
{
    /// <summary>The number keys, 1 to 9, that pick the first nine vehicles.</summary>
    public static readonly Key[] Digits = [Key.Digit1, Key.Digit2, Key.Digit3, Key.Digit4, Key.Digit5, Key.Digit6, Key.Digit7, Key.Digit8, Key.Digit9];

    public SceneObject[] Vehicles { get; set; } = [];

    public FollowCamera? Camera { get; set; }

    /// <summary>The on-screen controls whose layout T swaps.</summary>
    public DrivingControls? Controls { get; set; }

    /// <summary>0-based index of the vehicle shown.</summary>
    public int Current { get; private set; } = -1;

    /// <summary>Shows vehicle <paramref name="index"/> where the current one stands and hides the others.</summary>
    public void Select(int index)
    {
        if (index < 0 || index >= Vehicles.Length || index == Current)
        {
            return;
        }

        var place = Current >= 0 ? Vehicles[Current].Position + new Vector3(0, 0.3f, 0) : TestTrackScene.Start;
        var heading = Current >= 0 ? Vehicles[Current].Rotation : Quaternion.Identity;
        for (var i = 0; i < Vehicles.Length; i++)
        {
            Vehicles[i].SetShown(i == index);
        }

        var chosen = Vehicles[index];
        chosen.Position = place;
        chosen.Rotation = UprightHeading(heading);
        Current = index;
        Camera?.Follow(index);
    }

    protected override void Start()
    {
        var stored = Host.Store.GetInt(ProgressKeys.Vehicle) - 1;
        Select(stored >= 0 && stored < Vehicles.Length ? stored : 0);
    }

    protected override void Update()
    {
        if (Host.Input.IsPressed(Key.T))
        {
            // Try the other on-screen layout: pedal and steer buttons, or the steering wheel. Only this
            // track's controls change; the player's stored choice stays as it is.
            if (Controls is not null)
            {
                Controls.LayoutOverride = Controls.ControlType == 2 ? 1 : 2;
            }
        }

        for (var i = 0; i < Digits.Length; i++)
        {
            if (Host.Input.IsPressed(Digits[i]))
            {
                Select(i);
            }
        }
    }

    private static Quaternion UprightHeading(Quaternion rotation)
    {
        var f = Vector3.Transform(Vector3.UnitZ, rotation);
        return Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(f.X, f.Z));
    }
}
