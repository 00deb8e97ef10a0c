using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Play;

/// <summary>
/// Plays a run by itself: confirms the objective, skips the intro, then drives the chosen vehicle. While the
/// score is short it collects the pickups that lie ahead or close to the way to the next gate; once the score
/// suffices it drives through the checkpoints in order and on to the end point. It steers around crash
/// volumes and solid obstacles, slows for turns it could not make at speed, and backs out when stuck.
/// </summary>
public sealed class Autopilot : Component
{
    // An array copy of the one pickup table: a loop over it every frame allocates nothing.
    private static readonly string[] PickupTags = [.. PickupScores.Tags];

    private const float Gravity = 9.81f;
    private const float GiveUpSeconds = 4.5f;
    private const float StuckSeconds = 1.2f;
    private const float ReverseSeconds = 1.1f;
    private const float HazardMargin = 2.2f;
    private const float BrakeShare = 0.7f;
    private const float NearHazardMargin = 3f;
    private const float FinishSeconds = 6.5f;

    private readonly List<SceneObject> _found = new(64);
    private readonly List<SceneObject> _hazards = new(64);
    private readonly List<SceneObject> _givenUp = new(64);

    private HudCameraScript? _hud;
    private Vehicle? _vehicle;
    private SceneObject? _pickup;
    private float _pickupTimer;
    private float _stuckTimer;
    private float _reverseTimer;
    private float _reverseSteer;
    private bool _skipped;

    /// <summary>Farthest a pickup may be to be worth going for, in metres.</summary>
    public float PickupRange { get; set; } = 55f;

    /// <summary>Longest extra way, in metres, the autopilot drives for a pickup while a checkpoint is next.</summary>
    public float MaxDetour { get; set; } = 22f;

    /// <summary>The pickup being driven to; null while heading for a gate.</summary>
    public SceneObject? CurrentPickup => _pickup;

    /// <summary>Where the autopilot is steering to in this frame.</summary>
    public Vector3 Aim { get; private set; }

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

        if (_vehicle is null)
        {
            return;
        }

        // Only drive while a player could: the controls are out from the countdown's end to the finish.
        if (hud.controlls is not { IsLive: true })
        {
            _vehicle.Override = null;
            return;
        }

        _vehicle.Override = Drive(hud, _vehicle, Host.Clock.DeltaTime);
    }

    private void PressButtons(HudCameraScript hud)
    {
        if (hud.objective is { IsLive: true })
        {
            Host.Click("ObjectiveOk");
        }
        else if (!_skipped && hud.skipbutton is { IsLive: true })
        {
            _skipped = Host.Click("SkipButton");
        }
    }

    private VehicleInput Drive(HudCameraScript hud, Vehicle vehicle, float dt)
    {
        var body = vehicle.SceneObject;
        var pos = body.Position;
        var forward = Flat(body.Forward);
        if (forward.LengthSquared() < 1e-4f)
        {
            forward = Vector2.UnitY;
        }

        forward = Vector2.Normalize(forward);
        var speed = vehicle.ForwardSpeed;
        var model = vehicle.Model;

        var gate = Host.Scenes.FindWithTag(GameTags.CheckPoint) ?? Host.Scenes.FindWithTag(GameTags.EndPoint);
        var scoreShort = (GetPoints.instance?.score ?? 0) < hud.scoress;
        var target = ChooseTarget(pos, forward, speed, gate, scoreShort, hud.mytime, model.TopSpeed, dt);
        if (target is null)
        {
            return VehicleInput.Parked;
        }

        var aim = AvoidHazards(Flat(pos), Flat(target.Value));
        Aim = new Vector3(aim.X, pos.Y, aim.Y);
        var to = aim - Flat(pos);
        var distance = to.Length();
        var error = distance > 1e-3f ? SignedAngle(forward, to / distance) : 0f;

        // Solid things straight ahead (trees, fences, rocks) push the steering to the clearer side.
        error += ObstacleBias(vehicle, pos, forward, speed);

        if (Unstick(vehicle, speed, dt, error, out var reverse))
        {
            return reverse;
        }

        var steer = Math.Clamp(error * 2.2f, -1f, 1f);

        // A target beside or behind the vehicle inside its turning circle would be circled for ever: back
        // up with the wheel the other way, which swings the nose round to it.
        if (MathF.Abs(error) > 1.3f && distance < TurningRadius(model) * 2.2f && distance > 0.5f)
        {
            _reverseTimer = ReverseSeconds;
            _reverseSteer = error >= 0 ? -1f : 1f;
            return new VehicleInput(-1f, _reverseSteer, 0f);
        }

        // The radius the turn to the aim point needs, and the speed the tyres can hold on it.
        var sin = MathF.Abs(MathF.Sin(Math.Clamp(error, -MathF.PI / 2, MathF.PI / 2)));
        var radius = sin > 1e-3f ? distance / (2f * sin) : float.MaxValue;
        var cornering = MathF.Sqrt(0.7f * model.Grip * Gravity * MathF.Max(radius, 1f));
        var wanted = MathF.Min(model.TopSpeed, cornering);
        if (MathF.Abs(error) > 1.2f)
        {
            wanted = MathF.Min(wanted, 4f);
        }

        wanted = MathF.Max(wanted, 3f);

        // A crash volume within stopping distance ahead: ease off so the vehicle can still stop or turn,
        // and lean away from it.
        var stopping = (speed * speed / (2f * BrakeShare * model.Braking)) + 4f;
        if (HazardAhead(Flat(pos), forward, stopping, out var gap, out var away))
        {
            wanted = MathF.Min(wanted, MathF.Max(2.5f, MathF.Sqrt(2f * BrakeShare * model.Braking * MathF.Max(0f, gap - 2.5f))));
            var urgency = Math.Clamp(1f - (gap / stopping), 0f, 1f);
            steer = Math.Clamp((steer * (1f - urgency)) + (away * urgency), -1f, 1f);
        }
        var throttle = speed < wanted ? 1f : Math.Clamp((wanted - speed) * 0.8f, -1f, 0f);

        return new VehicleInput(throttle, steer, 0f);
    }

    private Vector3? ChooseTarget(Vector3 pos, Vector2 forward, float speed, SceneObject? gate, bool scoreShort, float timeLeft, float topSpeed, float dt)
    {
        // Cruising speed the time estimates assume, below top speed for the turns and the pickups' knocks.
        var cruise = topSpeed * 0.6f;
        var toGate = gate is null ? 0f : Vector2.Distance(Flat(pos), Flat(gate.Position));
        if (!scoreShort || (gate is not null && gate.Tag != GameTags.EndPoint && TimeNeeded(toGate, cruise, gate) > timeLeft))
        {
            _pickup = null;
            return gate?.Position;
        }

        if (_pickup is not null)
        {
            _pickupTimer += dt;
            if (!StillWorthIt(_pickup, pos, forward))
            {
                if (_pickupTimer > GiveUpSeconds)
                {
                    _givenUp.Add(_pickup);
                }

                _pickup = null;
            }
            else if (_pickupTimer > GiveUpSeconds)
            {
                _givenUp.Add(_pickup);
                _pickup = null;
            }
        }

        if (_pickup is null)
        {
            // With the end point next and the score short, any pickup left is worth the way.
            var anywhere = gate is null || gate.Tag == GameTags.EndPoint;
            _pickup = BestPickup(pos, forward, speed, gate, anywhere, timeLeft, cruise);
            _pickupTimer = 0;
        }

        return _pickup?.Position ?? gate?.Position;
    }

    private static bool StillWorthIt(SceneObject pickup, Vector3 pos, Vector2 forward)
    {
        if (!pickup.IsLive || !IsPickupTag(pickup.Tag))
        {
            return false;
        }

        var to = Flat(pickup.Position - pos);
        var d = to.Length();

        // Passed by: behind and close, so chasing it would mean turning round.
        return d < 1.5f || Vector2.Dot(to / d, forward) > -0.2f || d > 8f;
    }

    /// <summary>Seconds of clock a way of <paramref name="metres"/> to <paramref name="gate"/> takes, with the finish's wait at the end point.</summary>
    private static float TimeNeeded(float metres, float cruise, SceneObject? gate) =>
        (metres / cruise) + (gate is { Tag: GameTags.EndPoint } ? FinishSeconds : 1.5f);

    private SceneObject? BestPickup(Vector3 pos, Vector2 forward, float speed, SceneObject? gate, bool anywhere, float timeLeft, float cruise)
    {
        var here = Flat(pos);
        var goal = gate is null ? here : Flat(gate.Position);
        var direct = Vector2.Distance(here, goal);
        SceneObject? best = null;
        var bestCost = float.MaxValue;
        foreach (var tag in PickupTags)
        {
            _found.Clear();
            Host.Scenes.FindAllWithTag(tag, _found);
            for (var i = 0; i < _found.Count; i++)
            {
                var p = _found[i];
                if (_givenUp.Contains(p))
                {
                    continue;
                }

                var at = Flat(p.Position);
                var to = at - here;
                var d = to.Length();
                if (!anywhere && d > PickupRange)
                {
                    continue;
                }

                var ahead = d < 1e-3f ? 1f : Vector2.Dot(to / d, forward);
                if (ahead < 0.3f && !(anywhere || (speed < 3f && d < 12f)))
                {
                    continue;
                }

                var detour = d + Vector2.Distance(at, goal) - direct;
                if (!anywhere && detour > MaxDetour)
                {
                    continue;
                }

                // The clock has to last to the gate by way of the pickup.
                if (gate is not null && TimeNeeded(d + Vector2.Distance(at, goal), cruise, gate) > timeLeft)
                {
                    continue;
                }

                // One lying on the edge of water or next to a wall is left: going for it risks the run.
                if (CrossesHazard(here, at, 0.5f) || NearHazard(at, NearHazardMargin))
                {
                    continue;
                }

                // Near ones first, and those that cost little extra way; turning round costs the most.
                var cost = (d * 0.35f) + detour + ((1f - ahead) * 6f);
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = p;
                }
            }
        }

        return best;
    }

    private Vector2 AvoidHazards(Vector2 from, Vector2 to)
    {
        CollectHazards();
        var dir = to - from;
        var length = dir.Length();
        if (length < 1e-3f)
        {
            return to;
        }

        dir /= length;
        SceneObject? nearest = null;
        var nearestAlong = float.MaxValue;
        for (var i = 0; i < _hazards.Count; i++)
        {
            var h = _hazards[i];
            var (centre, half) = Footprint(h, HazardMargin);
            if (!SegmentHitsBox(from, to, centre, half, out var along) || along >= nearestAlong)
            {
                continue;
            }

            nearest = h;
            nearestAlong = along;
        }

        if (nearest is null)
        {
            return to;
        }

        // Pass the volume on the side its centre is not on, just clear of its corner.
        var (c, hb) = Footprint(nearest, HazardMargin + 1.5f);
        var side = new Vector2(dir.Y, -dir.X);
        var offset = Vector2.Dot(c - from, side);
        var sign = offset > 0 ? -1f : 1f;
        var reach = (MathF.Abs(side.X) * hb.X) + (MathF.Abs(side.Y) * hb.Y);
        return c + (side * sign * reach);
    }

    private bool HazardAhead(Vector2 from, Vector2 forward, float reach, out float gap, out float away)
    {
        gap = float.MaxValue;
        away = 0f;
        var to = from + (forward * reach);
        var right = new Vector2(forward.Y, -forward.X);
        for (var i = 0; i < _hazards.Count; i++)
        {
            var (centre, half) = Footprint(_hazards[i], 2f);
            if (SegmentHitsBox(from, to, centre, half, out var along) && along < gap)
            {
                gap = along;
                away = Vector2.Dot(centre - from, right) > 0 ? -1f : 1f;
            }
        }

        return gap < float.MaxValue;
    }

    private bool NearHazard(Vector2 at, float margin)
    {
        for (var i = 0; i < _hazards.Count; i++)
        {
            var (centre, half) = Footprint(_hazards[i], margin);
            var q = Vector2.Abs(at - centre);
            if (q.X <= half.X && q.Y <= half.Y)
            {
                return true;
            }
        }

        return false;
    }

    private bool CrossesHazard(Vector2 from, Vector2 to, float margin)
    {
        CollectHazards();
        for (var i = 0; i < _hazards.Count; i++)
        {
            var (centre, half) = Footprint(_hazards[i], margin);
            if (SegmentHitsBox(from, to, centre, half, out _))
            {
                return true;
            }
        }

        return false;
    }

    private void CollectHazards()
    {
        _hazards.Clear();
        Host.Scenes.FindAllWithTag(GameTags.SoftCrash, _hazards);
        Host.Scenes.FindAllWithTag(GameTags.HardCrash, _hazards);
    }

    private float ObstacleBias(Vehicle vehicle, Vector3 pos, Vector2 forward, float speed)
    {
        var world = Host.Physics;
        if (world is null)
        {
            return 0f;
        }

        var reach = Math.Clamp(speed * 1.2f, 5f, 18f);
        var origin = pos + new Vector3(0, 0.6f, 0);
        var left = Probe(world, vehicle.SceneObject, origin, Rotate(forward, -0.35f), reach);
        var centre = Probe(world, vehicle.SceneObject, origin, forward, reach);
        var right = Probe(world, vehicle.SceneObject, origin, Rotate(forward, 0.35f), reach);
        if (centre >= reach && left >= reach && right >= reach)
        {
            return 0f;
        }

        var closeness = 1f - (MathF.Min(centre, MathF.Min(left, right)) / reach);
        var toRight = right >= left ? 1f : -1f;
        return toRight * closeness * 0.9f;
    }

    private static float Probe(IPhysicsWorld world, SceneObject self, Vector3 origin, Vector2 dir, float reach)
    {
        if (!world.Raycast(origin, new Vector3(dir.X, 0, dir.Y), reach, out var hit, self))
        {
            return reach;
        }

        // Ramps and the ground are driven over; pickups are driven into on purpose.
        if (hit.Normal.Y > 0.45f || hit.Normal.Y < -0.45f || IsPickupTag(hit.Object.Tag))
        {
            return reach;
        }

        return hit.Distance;
    }

    private bool Unstick(Vehicle vehicle, float speed, float dt, float error, out VehicleInput input)
    {
        if (_reverseTimer > 0)
        {
            _reverseTimer -= dt;
            input = new VehicleInput(-1f, _reverseSteer, 0f);
            return true;
        }

        if (MathF.Abs(speed) < 0.8f && vehicle.Input.Throttle > 0.3f)
        {
            _stuckTimer += dt;
            if (_stuckTimer > StuckSeconds)
            {
                _stuckTimer = 0;
                _reverseTimer = ReverseSeconds;

                // Backing out with the wheel turned the other way points the nose at the target.
                _reverseSteer = error >= 0 ? -1f : 1f;
                if (_pickup is not null)
                {
                    _givenUp.Add(_pickup);
                    _pickup = null;
                }
            }
        }
        else
        {
            _stuckTimer = 0;
        }

        input = default;
        return false;
    }

    private static float TurningRadius(VehicleTuning model)
    {
        float front = float.MinValue, back = float.MaxValue;
        foreach (var w in model.Wheels)
        {
            front = MathF.Max(front, w.Axle.Z);
            back = MathF.Min(back, w.Axle.Z);
        }

        var wheelbase = MathF.Max(0.5f, front - back);
        return wheelbase / MathF.Tan(MathF.Max(5f, model.SteerAngle) * (MathF.PI / 180f));
    }

    private void Release()
    {
        if (_vehicle is not null)
        {
            _vehicle.Override = null;
        }
    }

    private static bool IsPickupTag(string tag) => PickupScores.IsPickup(tag);

    private static (Vector2 Centre, Vector2 Half) Footprint(SceneObject volume, float margin)
    {
        var size = volume.GetComponent<BoxCollider>()?.Size ?? Vector3.One;
        return (Flat(volume.Position), new Vector2((size.X / 2) + margin, (size.Z / 2) + margin));
    }

    /// <summary>Whether the segment meets the axis-aligned box; <paramref name="along"/> is the distance to where it enters.</summary>
    private static bool SegmentHitsBox(Vector2 a, Vector2 b, Vector2 centre, Vector2 half, out float along)
    {
        var d = b - a;
        var min = centre - half;
        var max = centre + half;
        float t0 = 0, t1 = 1;
        along = 0;
        for (var axis = 0; axis < 2; axis++)
        {
            var o = axis == 0 ? a.X : a.Y;
            var dd = axis == 0 ? d.X : d.Y;
            var lo = axis == 0 ? min.X : min.Y;
            var hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dd) < 1e-6f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }

                continue;
            }

            var ta = (lo - o) / dd;
            var tb = (hi - o) / dd;
            if (ta > tb)
            {
                (ta, tb) = (tb, ta);
            }

            t0 = MathF.Max(t0, ta);
            t1 = MathF.Min(t1, tb);
            if (t0 > t1)
            {
                return false;
            }
        }

        along = t0 * d.Length();
        return true;
    }

    /// <summary>The turn from <paramref name="from"/> to <paramref name="to"/> on the ground, radians; positive is to the right.</summary>
    private static float SignedAngle(Vector2 from, Vector2 to) =>
        MathF.Atan2((from.Y * to.X) - (from.X * to.Y), Vector2.Dot(from, to));

    private static Vector2 Rotate(Vector2 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector2((v.X * c) + (v.Y * s), (v.Y * c) - (v.X * s));
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
