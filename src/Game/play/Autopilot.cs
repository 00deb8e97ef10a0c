using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Plays a run by itself: confirms the objective, skips the intro, then drives the chosen vehicle with a
/// <see cref="DrivePlanner"/>. It looks only at what a player sees (the course, the pickups and crash
/// volumes on it, the gate that is out, the head-up display's score and clock) and drives through the
/// driving controls, so its input obeys the same rules as the keyboard's, put-back included.
/// </summary>
public sealed class Autopilot : Component
{
    // An array of the hazard tags: a loop over them allocates nothing.
    private static readonly string[] HazardTags = [GameTags.SoftCrash, GameTags.HardCrash];

    private readonly List<SceneObject> _found = new(64);
    private readonly List<SceneObject> _pickupObjects = new(128);
    private readonly List<int> _pickupValues = new(128);
    private readonly List<float> _pickupHeights = new(128);
    private readonly List<SceneObject> _hazardObjects = new(32);
    private readonly List<Vector2> _hazardHalves = new(32);
    private readonly List<PickupSight> _sights = new(128);
    private readonly List<Footprint> _hazards = new(32);

    private HudCameraScript? _hud;
    private Vehicle? _vehicle;
    private DrivingControls? _controls;
    private DrivePlanner? _planner;
    private bool _skipped;
    private bool _warned;
    private float _introSeconds = -1;

    /// <summary>The course being driven, as its file describes it.</summary>
    public CourseData? Course { get; set; }

    /// <summary>The numbers the planner drives by.</summary>
    public AutopilotTuning Tuning { get; set; } = AutopilotTuning.Default;

    /// <summary>The planner, once driving has begun.</summary>
    public DrivePlanner? Planner => _planner;

    /// <summary>
    /// A person's hands and eyes between the planner and the game: with one the run is driven by arrow and
    /// brake keys on a late picture, as a player at the keyboard drives it; without, the planner's values
    /// reach the controls at once and in full, as a gamepad's stick and triggers would.
    /// </summary>
    public KeyboardPlayer? Keyboard { get; set; }

    /// <inheritdoc/>
    protected override void OnDisable() => Release();

    /// <inheritdoc/>
    protected override void OnDestroy() => Release();

    /// <inheritdoc/>
    protected override void Update()
    {
        _hud ??= HudCameraScript.instance;
        var hud = _hud;
        if (hud is null)
        {
            return;
        }

        PressButtons(hud);
        if (_vehicle is null && hud.Loader is { } loader)
        {
            _vehicle = loader.GetComponent<Vehicle>();
        }

        _controls ??= _vehicle?.Controls ?? hud.controlls?.GetComponent<DrivingControls>();
        if (_vehicle is null || _controls is null)
        {
            return;
        }

        // Only drive while a player could: the controls are out from the countdown's end to the finish.
        if (!_controls.IsLive)
        {
            _controls.Assist = null;
            Keyboard?.Release(Host.InputState);
            return;
        }

        if (_planner is null && !Begin(_vehicle))
        {
            return;
        }

        if (Keyboard is { } keyboard)
        {
            var seen = keyboard.See(View(hud, _vehicle));
            var sights = Sights();
            KeyboardPlayer.Choose(sights, _planner!, seen);
            var pressed = _planner!.Plan(seen, sights, Hazards());
            _controls.Assist = null;
            keyboard.Press(Host.InputState, pressed, _controls.KeySteer, Host.Clock.DeltaTime);
            if (pressed.PutBack)
            {
                // The R key's own request: a press set on the keys now would be over before the controls read it.
                _controls.PressReset();
            }

            return;
        }

        var command = _planner!.Plan(View(hud, _vehicle), Sights(), Hazards());
        _controls.Assist = command.Input;
        if (command.PutBack)
        {
            _controls.PressReset();
        }
    }

    private void PressButtons(HudCameraScript hud)
    {
        if (Keyboard is { } keyboard)
        {
            var skipShown = !_skipped && hud.skipbutton is { IsLive: true };
            if (skipShown && _introSeconds < 0)
            {
                _introSeconds = KeyboardPlayer.IntroSeconds(Host.Scenes.FindComponent<IntroFlight>());
            }

            if (keyboard.Buttons(hud.objective is { IsLive: true }, skipShown, _introSeconds, Host.Clock.UnscaledDeltaTime, out var skip))
            {
                Host.Click("ObjectiveOk");
            }
            else if (skip)
            {
                _skipped = Host.Click("SkipButton");
            }

            return;
        }

        if (hud.objective is { IsLive: true })
        {
            Host.Click("ObjectiveOk");
        }
        else if (!_skipped && hud.skipbutton is { IsLive: true })
        {
            _skipped = Host.Click("SkipButton");
        }
    }

    /// <summary>Looks the course over once it is out: the road, its obstacles, its pickups and its crash volumes.</summary>
    private bool Begin(Vehicle vehicle)
    {
        if (Course is not { } course)
        {
            if (!_warned)
            {
                _warned = true;
                Host.Log.Warn("Autopilot: no course was given, so it does not drive.");
            }

            return false;
        }

        var road = new Vector2[course.Road.Count];
        for (var i = 0; i < road.Length; i++)
        {
            road[i] = Flat(course.Road[i]);
        }

        var obstacles = new List<Footprint>(course.Obstacles.Count);
        foreach (var o in course.Obstacles)
        {
            obstacles.Add(ObstacleFootprint(o, Tuning));
        }

        var ramps = new Vector2[course.Ramps.Count];
        for (var i = 0; i < ramps.Length; i++)
        {
            ramps[i] = Flat(course.Ramps[i].Position);
        }

        _planner = new DrivePlanner(road, course.RoadWidth, obstacles, ramps, VehicleTraits.Of(vehicle.Model), Tuning);

        foreach (var kind in GameContent.Of(Host).Pickups)
        {
            _found.Clear();
            Host.Scenes.FindAllWithTag(kind.Tag, _found);
            foreach (var p in _found)
            {
                _pickupObjects.Add(p);
                _pickupValues.Add(kind.Score);

                // A point marker floats: its trigger's floor is how high a vehicle must reach.
                var floor = kind.DrivenThrough && p.GetComponent<BoxCollider>() is { } box ? p.Position.Y - (box.Size.Y / 2) : 0f;
                _pickupHeights.Add(MathF.Max(0, floor));
            }
        }

        foreach (var tag in HazardTags)
        {
            _found.Clear();
            Host.Scenes.FindAllWithTag(tag, _found);
            foreach (var h in _found)
            {
                _hazardObjects.Add(h);
                _hazardHalves.Add(HalfSize(h));
            }
        }

        return true;
    }

    /// <summary>What of <paramref name="obstacle"/> the planner keeps clear of: a tree only at its trunk, with the room <paramref name="tuning"/> keeps from it; anything else whole.</summary>
    internal static Footprint ObstacleFootprint(Obstacle obstacle, AutopilotTuning tuning)
    {
        var size = TreeTrunk.IsTree(obstacle.Kind)
            ? new Vector2(2f * (TreeTrunk.Radius(obstacle.Size) + tuning.TrunkMargin))
            : new Vector2(obstacle.Size.X, obstacle.Size.Z);
        return Footprint.Turned(Flat(obstacle.Position), size, obstacle.Heading);
    }

    private static Vector2 HalfSize(SceneObject volume)
    {
        // The largest box of the volume: a hard obstacle's trigger reaches past its solid.
        var half = Vector2.Zero;
        foreach (var c in volume.Components)
        {
            if (c is BoxCollider box)
            {
                half = Vector2.Max(half, new Vector2(box.Size.X, box.Size.Z) / 2);
            }
            else if (c is HullCollider hull)
            {
                var (min, max) = hull.Bounds();
                half = Vector2.Max(half, Vector2.Max(new Vector2(-min.X, -min.Z), new Vector2(max.X, max.Z)));
            }
        }

        return half == Vector2.Zero ? new Vector2(0.5f) : half;
    }

    private DriveView View(HudCameraScript hud, Vehicle vehicle)
    {
        var body = vehicle.SceneObject;
        var forward = Flat(body.Forward);
        forward = forward.LengthSquared() < 1e-4f ? Vector2.UnitY : Vector2.Normalize(forward);

        var gate = Host.Scenes.FindWithTag(GameTags.CheckPoint);
        var kind = GateKind.Checkpoint;
        if (gate is null)
        {
            gate = Host.Scenes.FindWithTag(GameTags.EndPoint);
            kind = GateKind.End;
        }

        var left = 0;
        if (gate is not null && kind == GateKind.Checkpoint && hud.levelpref >= 1 && hud.levelpref <= hud.levels.Length)
        {
            var list = hud.levels[hud.levelpref - 1].checkPoints;
            left = list.Length - Array.IndexOf(list, gate);
        }

        return new DriveView
        {
            Position = Flat(body.Position),
            Forward = forward,
            Speed = vehicle.ForwardSpeed,
            Dt = Host.Clock.DeltaTime,
            TimeLeft = hud.mytime,
            Score = GetPoints.instance?.score ?? 0,
            Required = hud.scoress,
            Gate = gate is null ? GateKind.None : kind,
            GatePosition = gate is null ? default : Flat(gate.Position),
            GateFootprint = gate is null ? default : GateFootprint(gate),
            CheckpointsLeft = left,
        };
    }

    private static Footprint GateFootprint(SceneObject gate)
    {
        var size = gate.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
        var f = Flat(gate.Forward);
        var heading = MathF.Atan2(f.X, f.Y) * (180f / MathF.PI);
        return Footprint.Turned(Flat(gate.Position), new Vector2(size.X, size.Z), heading);
    }

    private List<PickupSight> Sights()
    {
        _sights.Clear();
        for (var i = 0; i < _pickupObjects.Count; i++)
        {
            var p = _pickupObjects[i];

            // A scored pickup loses its tag or is hidden.
            if (p.IsLive && p.Tag != GameTags.Untagged)
            {
                _sights.Add(new PickupSight(i, Flat(p.Position), _pickupValues[i], _pickupHeights[i]));
            }
        }

        return _sights;
    }

    private List<Footprint> Hazards()
    {
        _hazards.Clear();
        for (var i = 0; i < _hazardObjects.Count; i++)
        {
            var h = _hazardObjects[i];
            if (h.IsLive)
            {
                _hazards.Add(new Footprint(Flat(h.Position), _hazardHalves[i]));
            }
        }

        return _hazards;
    }

    private void Release()
    {
        if (_controls is not null)
        {
            _controls.Assist = null;
        }

        if (Keyboard is not null)
        {
            Keyboard.Release(Host.InputState);
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
