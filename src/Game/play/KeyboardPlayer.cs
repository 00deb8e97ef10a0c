using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>
/// The hands and eyes of a person at the keyboard, put between the <see cref="DrivePlanner"/> and the game:
/// it sees the world a reaction time late (and guesses where the vehicle has got to since), reads the
/// objective before confirming it, watches the intro to its end, goes for the pickups near its line in
/// road order, and drives with the arrow keys and the brake key only, pressed on the game's input as real
/// keys are, so the keyboard's steering ease-in applies. Plain code: the <see cref="Autopilot"/> calls it.
/// </summary>
public sealed class KeyboardPlayer
{
    /// <summary>Seconds between what the player sees and what the hands do about it.</summary>
    public const float ReactionSeconds = 0.25f;

    /// <summary>Seconds spent reading the objective panel before confirming it.</summary>
    public const float ReadingSeconds = 3f;

    /// <summary>How far from the road's centre line a pickup may lie to be taken on the way.</summary>
    public const float PickupReach = 2f;

    /// <summary>Share of the required score at which the player stops going for pickups.</summary>
    public const float ScoreMargin = 1.25f;

    /// <summary>Shortest time a key stays down or up: a finger is not quicker.</summary>
    public const float ShortestPress = 0.05f;

    /// <summary>How far the steering may stray from what the player wants before a key goes down or up.</summary>
    public const float SteerBand = 0.12f;

    /// <summary>Key of each driving hand: the arrows and the brake.</summary>
    public static readonly Key Up = Key.Up, Down = Key.Down, Left = Key.Left, Right = Key.Right, Brake = Key.Space;

    private const int Capacity = 256;

    private readonly DriveView[] _seen = new DriveView[Capacity];
    private readonly float[] _seenAt = new float[Capacity];
    private int _newest = -1;
    private int _count;
    private float _clock;

    private float _reading;
    private float _watching;
    private bool _confirmed;

    private int _steerKey;
    private float _steerHeld = ShortestPress;
    private int _pedalKey;
    private float _pedalHeld = ShortestPress;
    private float _pedalDebt;

    /// <summary>Whether the player guesses where the vehicle went in the reaction time (true) or drives on the late picture as it is.</summary>
    public bool Anticipates { get; init; } = true;

    /// <summary>Whether the player has confirmed the objective.</summary>
    public bool Confirmed => _confirmed;

    /// <summary>
    /// The step of the pre-run buttons for one frame of <paramref name="realDt"/> seconds: true when the
    /// objective panel should be confirmed now (after reading it), and <paramref name="skip"/> true when the
    /// intro has been watched to its end (<paramref name="introSeconds"/> long) and Skip should be pressed.
    /// </summary>
    public bool Buttons(bool objectiveShown, bool skipShown, float introSeconds, float realDt, out bool skip)
    {
        skip = false;
        if (objectiveShown)
        {
            _reading += realDt;
            if (_reading >= ReadingSeconds)
            {
                _confirmed = true;
                return true;
            }

            return false;
        }

        if (skipShown)
        {
            _watching += realDt;
            skip = _watching >= introSeconds;
        }

        return false;
    }

    /// <summary>Seconds an intro camera takes once through its fly-over.</summary>
    public static float IntroSeconds(IntroFlight? flight)
    {
        if (flight is null || flight.Path.Count < 2 || flight.Speed <= 0)
        {
            return 0;
        }

        var length = 0f;
        for (var i = 1; i < flight.Path.Count; i++)
        {
            length += Vector3.Distance(flight.Path[i - 1].Position, flight.Path[i].Position);
        }

        return length / flight.Speed;
    }

    /// <summary>
    /// Keeps <paramref name="now"/> and gives what the player acts on: the view of
    /// <see cref="ReactionSeconds"/> ago, carried on by the vehicle's speed and turning over that time when
    /// the player <see cref="Anticipates"/>; the clock read then, less the time since.
    /// </summary>
    public DriveView See(in DriveView now)
    {
        _clock += now.Dt;
        _newest = (_newest + 1) % Capacity;
        _seen[_newest] = now;
        _seenAt[_newest] = _clock;
        _count = Math.Min(_count + 1, Capacity);

        // The newest view at least a reaction time old, else the oldest kept.
        var pick = _newest;
        for (var n = 0; n < _count; n++)
        {
            var i = (_newest - n + Capacity) % Capacity;
            pick = i;
            if (_clock - _seenAt[i] >= ReactionSeconds)
            {
                break;
            }
        }

        var seen = _seen[pick];
        var age = _clock - _seenAt[pick];
        var view = seen with { Dt = now.Dt, TimeLeft = seen.TimeLeft - age };
        if (!Anticipates || age <= 0)
        {
            return view;
        }

        // The turning rate from the view before it, carried on over the age of the picture.
        var yawRate = 0f;
        var before = (pick - 1 + Capacity) % Capacity;
        if (_count > 1 && before != _newest && _seenAt[pick] - _seenAt[before] > 1e-4f)
        {
            yawRate = Angle(_seen[before].Forward, seen.Forward) / (_seenAt[pick] - _seenAt[before]);
        }

        var turn = yawRate * age;
        var mid = Turned(seen.Forward, turn / 2);
        return view with
        {
            Position = seen.Position + (mid * seen.Speed * age),
            Forward = Turned(seen.Forward, turn),
        };
    }

    /// <summary>
    /// Narrows <paramref name="sights"/> to what the player goes for: the pickups within
    /// <see cref="PickupReach"/> of the road's line and not yet passed, every pickup once those are not
    /// enough for the score still needed (then it goes back for them), and none once the score is made
    /// with <see cref="ScoreMargin"/> to spare.
    /// </summary>
    public static void Choose(List<PickupSight> sights, DrivePlanner planner, in DriveView view)
    {
        ArgumentNullException.ThrowIfNull(sights);
        ArgumentNullException.ThrowIfNull(planner);

        // With the score made and a margin over it, a player heads for the flag.
        if (view.Score >= view.Required * ScoreMargin)
        {
            sights.Clear();
            return;
        }

        var (_, here) = planner.Project(view.Position);
        var onLine = 0;
        for (var i = 0; i < sights.Count; i++)
        {
            var (off, along) = planner.Project(sights[i].Position);
            if (off <= PickupReach && along >= here - 1f)
            {
                onLine += sights[i].Value;
            }
        }

        if (view.Score + onLine < view.Required)
        {
            return;
        }

        var kept = 0;
        for (var i = 0; i < sights.Count; i++)
        {
            var (off, along) = planner.Project(sights[i].Position);
            if (off <= PickupReach && along >= here - 1f)
            {
                sights[kept++] = sights[i];
            }
        }

        sights.RemoveRange(kept, sights.Count - kept);
    }

    /// <summary>
    /// Turns the planner's <paramref name="command"/> into keys on <paramref name="keys"/>: an arrow held
    /// or let go as the steering (<paramref name="keySteer"/>, which the player sees on the front wheels)
    /// lags or overshoots the wanted steer, Up and Down pulsed for part throttle or braking, Space for the
    /// hand brake.
    /// </summary>
    public void Press(InputState keys, in DriveCommand command, float keySteer, float dt)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var input = command.Input.Clamped();

        _steerHeld += dt;
        if (_steerHeld >= ShortestPress)
        {
            var wanted = input.Steer;
            var gap = wanted - keySteer;
            var key = _steerKey;
            if (gap > SteerBand)
            {
                key = wanted > 0 ? 1 : 0;
            }
            else if (gap < -SteerBand)
            {
                key = wanted < 0 ? -1 : 0;
            }
            else if (MathF.Abs(wanted) < SteerBand / 2)
            {
                key = 0;
            }

            if (key != _steerKey)
            {
                _steerKey = key;
                _steerHeld = 0;
            }
        }

        // Part throttle by pulses: the time a pedal key is down follows the share asked for.
        _pedalHeld += dt;
        var ask = input.Throttle;
        _pedalDebt = Math.Clamp(_pedalDebt + ((ask - _pedalKey) * dt), -0.2f, 0.2f);
        if (_pedalHeld >= ShortestPress)
        {
            var pedal = ask >= 0.95f ? 1 : ask <= -0.95f ? -1 : _pedalDebt > 0.02f ? (ask > 0 ? 1 : 0) : _pedalDebt < -0.02f ? (ask < 0 ? -1 : 0) : _pedalKey;
            if (pedal != _pedalKey)
            {
                _pedalKey = pedal;
                _pedalHeld = 0;
            }
        }

        keys.SetKey(Right, _steerKey > 0);
        keys.SetKey(Left, _steerKey < 0);
        keys.SetKey(Up, _pedalKey > 0);
        keys.SetKey(Down, _pedalKey < 0);
        keys.SetKey(Brake, input.Brake > 0.5f);
    }

    /// <summary>Lets go of every key it holds.</summary>
    public void Release(InputState keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (_steerKey != 0 || _pedalKey != 0)
        {
            keys.SetKey(Right, false);
            keys.SetKey(Left, false);
            keys.SetKey(Up, false);
            keys.SetKey(Down, false);
        }

        keys.SetKey(Brake, false);
        _steerKey = 0;
        _pedalKey = 0;
        _pedalDebt = 0;
    }

    private static float Angle(Vector2 from, Vector2 to) => MathF.Atan2((from.X * to.Y) - (from.Y * to.X), Vector2.Dot(from, to));

    private static Vector2 Turned(Vector2 v, float angle)
    {
        var (s, c) = MathF.SinCos(angle);
        return new Vector2((v.X * c) - (v.Y * s), (v.X * s) + (v.Y * c));
    }
}
