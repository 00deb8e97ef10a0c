using System.Globalization;
using System.Numerics;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Props;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Scenes;

/// <summary>
/// The helicopter scene of one course: a helicopter hovering over the start with its own camera, and,
/// once the vehicle stands in the start's trigger volume, a title card, a second card, a presentation
/// camera that circles the course and four captions that introduce it, before the player's camera and
/// controls take over. The chain takes 24 seconds of the level clock, which the course's time allows for.
/// </summary>
public static class HelicopterScene
{
    /// <summary>The level whose course carries the helicopter scene.</summary>
    public const int Level = 6;

    /// <summary>Layer of the cards and captions: over the driving display, under the objective and pause panels.</summary>
    public const int CaptionLayer = PlayHud.HudLayer + 2;

    /// <summary>Size of the trigger volume at the start: tall, so that lifting the vehicle back onto its wheels stays inside.</summary>
    public static readonly Vector3 TriggerSize = new(8, 24, 8);

    private static readonly Vector3 HoverOffset = new(9, 11, 18);

    /// <summary>
    /// Adds the helicopter scene to <paramref name="levelGroup"/>, the group of <paramref name="course"/>'s
    /// level. The driving controls move under a holder that the scene hides, so that confirming the
    /// objective cannot bring them back before the chain ends; <paramref name="playerCamera"/> is the
    /// follow camera.
    /// </summary>
    public static HelecopterLogic Build(Scene scene, CourseData course, SceneObject levelGroup, SceneObject controls, SceneObject playerCamera)
    {
        ArgumentNullException.ThrowIfNull(scene);
        ArgumentNullException.ThrowIfNull(course);
        var holder = scene.Create("ControlsHolder");
        controls.SetParent(holder);

        var start = course.Spawn.Position;
        var turn = course.Spawn.Rotation;
        var hele = Helicopter(scene, levelGroup, start + Vector3.Transform(HoverOffset, turn), course.Spawn.Heading - 120f);

        var helecam = scene.Create("HelicopterCamera", levelGroup);
        helecam.Add(new Camera { FieldOfView = 50, Depth = 5 });
        helecam.Position = start + Vector3.Transform(new Vector3(-5, 2.5f, -11), turn);
        helecam.LookAt(Vector3.Lerp(start, hele.Position, 0.55f));

        var show = scene.Create("CourseCamera", levelGroup);
        show.Add(new Camera { FieldOfView = 55, Depth = 5 });
        show.Add(new CourseFlyOver { Road = [.. course.Road] });
        show.Hide();

        var canvas = UiKit.Canvas(scene, "HelicopterCanvas", CaptionLayer, arrowNavigation: false);
        var triggerObject = scene.Create("HelicopterStart", levelGroup);
        triggerObject.Position = start;
        triggerObject.Add(new BoxCollider { IsTrigger = true, Size = TriggerSize, Center = new Vector3(0, (TriggerSize.Y / 2) - 1, 0) });
        return triggerObject.Add(new HelecopterLogic
        {
            maincam = playerCamera,
            helecam = helecam,
            fadeinimage = TitleCard(scene, canvas, course),
            fadeoutimage = Card(scene, canvas, "FadeOutImage", "The course from the air", Palette.Deep),
            camerashow = show,
            controols = holder,
            hele = hele,
            text1 = Caption(scene, canvas, "Caption1", $"Welcome to {course.Name}!"),
            text2 = Caption(scene, canvas, "Caption2", $"{Count(course.Checkpoints.Count, "checkpoint")} on the way: each adds 25 seconds."),
            text3 = Caption(scene, canvas, "Caption3", $"Score {course.LevelScore.ToString(CultureInfo.InvariantCulture)} points: knock things over, pass the markers."),
            text4 = Caption(scene, canvas, "Caption4", "The clock is already running. Good luck!"),
        });
    }

    private static SceneObject Helicopter(Scene scene, SceneObject parent, Vector3 position, float heading)
    {
        var hele = scene.Create("Helicopter", parent);
        hele.Position = position;
        hele.Rotation = Headings.ToRotation(heading);
        hele.Add(new AudioSource { Loop = new AudioClip(GameSounds.Helicopter), Volume = 0.7f });
        hele.Add(new HelicopterHover { Base = position });
        var body = scene.Create("HelicopterBody", hele);
        body.Add(new MeshRenderer { Mesh = MeshNames.Helicopter, Size = MeshNames.NaturalSize(MeshNames.Helicopter), Color = Palette.Stop });

        var rotor = scene.Create("MainRotor", hele);
        rotor.LocalPosition = new Vector3(0, 2.5f, 0.1f);
        rotor.Add(new MeshRenderer { Mesh = MeshNames.HelicopterRotor, Size = MeshNames.NaturalSize(MeshNames.HelicopterRotor) });
        rotor.Add(new Helefan { speed = 17f });

        // The tail rotor's blades turn in the plane of the boom, about the helicopter's sideways axis.
        var tailMount = scene.Create("TailRotorMount", hele);
        tailMount.LocalPosition = new Vector3(0.14f, 2.1f, -6.35f);
        tailMount.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        var tail = scene.Create("TailRotor", tailMount);
        tail.Add(new MeshRenderer { Mesh = MeshNames.HelicopterTailRotor, Size = MeshNames.NaturalSize(MeshNames.HelicopterTailRotor) });
        tail.Add(new HeleSmallFan { speed = 23f });
        return hele;
    }

    private static SceneObject TitleCard(Scene scene, SceneObject canvas, CourseData course)
    {
        var card = Card(scene, canvas, "FadeInImage", course.Name, Palette.Night);
        UiKit.Label(scene, card, "FadeInLevel", UiRect.Centered(900, 50, new Vector2(0, -90)), "LEVEL " + course.Level.ToString(CultureInfo.InvariantCulture), 34, Palette.TextDim);
        return card;
    }

    private static SceneObject Card(Scene scene, SceneObject canvas, string name, string title, Rgba color)
    {
        var card = UiKit.Panel(scene, canvas, name, UiRect.Fill(), color, roundness: 0);
        UiKit.Label(scene, card, name + "Title", UiRect.Centered(1100, 110), title, 80, Palette.Accent, shadow: true);
        UiKit.Panel(scene, card, name + "Rule", UiRect.Centered(420, 6, new Vector2(0, 70)), Palette.Accent, roundness: 1f);
        card.Hide();
        return card;
    }

    private static SceneObject Caption(Scene scene, SceneObject canvas, string name, string text)
    {
        var box = UiKit.Panel(scene, canvas, name, UiRect.Pinned(new Vector2(0.5f, 1), new Vector2(0.5f, 1), new Vector2(1000, 90), new Vector2(0, -40)), Palette.Panel, 0.3f, Palette.PanelEdge);
        var label = UiKit.Label(scene, box, name + "Text", UiRect.Fill(18), text, 32, Palette.Text);
        label.GetComponent<UiText>()!.Wrap = true;
        box.Hide();
        return box;
    }

    private static string Count(int n, string noun) =>
        n.ToString(CultureInfo.InvariantCulture) + " " + noun + (n == 1 ? "" : "s");
}

/// <summary>The helicopter's hover: a slow rise and fall and a gentle sway, in game time.</summary>
public sealed class HelicopterHover : Component
{
    /// <summary>The middle of the hover.</summary>
    public Vector3 Base;

    private Quaternion _heading;

    /// <inheritdoc/>
    protected override void Start() => _heading = SceneObject.Rotation;

    /// <inheritdoc/>
    protected override void Update()
    {
        var t = (float)Host.Clock.Time;
        SceneObject.Position = Base + new Vector3(0, MathF.Sin(t * 1.1f) * 0.5f, 0);
        SceneObject.Rotation = _heading * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t * 0.7f) * 0.04f);
    }
}

/// <summary>
/// A camera that flies along the course's road, high enough to see the road ahead, from the start to the
/// finish in <see cref="Seconds"/> of game time from the moment it is shown.
/// </summary>
public sealed class CourseFlyOver : Component
{
    /// <summary>The road's points, start to finish.</summary>
    public Vector3[] Road = [];

    /// <summary>Seconds of game time for the whole road.</summary>
    public float Seconds = 16f;

    /// <summary>Height above the road.</summary>
    public float Height = 32f;

    /// <summary>How far ahead along the road the camera looks.</summary>
    public float LookAhead = 70f;

    private double _shownAt;
    private float _length;

    /// <inheritdoc/>
    protected override void Awake()
    {
        for (var i = 1; i < Road.Length; i++)
        {
            _length += Vector3.Distance(Road[i - 1], Road[i]);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        _shownAt = Host.Clock.Time;
        Place();
    }

    /// <inheritdoc/>
    protected override void Update() => Place();

    private void Place()
    {
        if (Road.Length == 0)
        {
            return;
        }

        var progress = Math.Clamp((float)(Host.Clock.Time - _shownAt) / Seconds, 0f, 1f);
        var along = progress * MathF.Max(0, _length - LookAhead);
        SceneObject.Position = At(along) + new Vector3(0, Height, 0);
        SceneObject.LookAt(At(along + LookAhead));
    }

    private Vector3 At(float distance)
    {
        for (var i = 1; i < Road.Length; i++)
        {
            var piece = Vector3.Distance(Road[i - 1], Road[i]);
            if (distance <= piece && piece > 0)
            {
                return Vector3.Lerp(Road[i - 1], Road[i], distance / piece);
            }

            distance -= piece;
        }

        return Road[^1];
    }
}
