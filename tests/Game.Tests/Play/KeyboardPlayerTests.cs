/*
 * Checks a simulated player that drives through the keyboard. See delays the view by a reaction
 * time, Choose trims the pickups worth driving for, Press turns a drive command into held keys,
 * and Buttons times the menu clicks. Most tests feed these methods made-up frames of 1/60 s and
 * compare the outcome with simple arithmetic. The last test installs the game with that player
 * switched on and lets a stored level run to its end.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;
using CheckpointRush.Game.Vehicles;

namespace CheckpointRush.Game.Tests.Play;

public class KeyboardPlayerTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Builds a view heading north (+Y) unless told otherwise, with the gate fixed at y = 500.
    /// Required defaults to 100 and Score to 0, which is what the pickup test varies.
    /// </summary>
    private static DriveView View(Vector2 at, float speed = 10, Vector2? forward = null, int score = 0, int required = 100, float timeLeft = 60) => new()
    {
        Position = at,
        Forward = forward ?? Vector2.UnitY,
        Speed = speed,
        Dt = Dt,
        TimeLeft = timeLeft,
        Score = score,
        Required = required,
        Gate = GateKind.Checkpoint,
        GatePosition = new Vector2(0, 500),
    };

    // Driving north at 10 m/s: what it acts on is the view of a reaction time ago, as it was (no
    // anticipation) or carried on by the speed to about where the vehicle is now (anticipation).
    [Theory]
    [InlineData(false, 7.5f)]
    [InlineData(true, 10f)]
    public void It_acts_on_the_view_of_a_reaction_time_ago(bool anticipates, float expectedY)
    {
        var player = new KeyboardPlayer { Anticipates = anticipates };
        DriveView seen = default;
        for (var f = 1; f <= 60; f++)
        {
            // After 60 frames the vehicle is at y = 10. A view 0.25 s old shows 10 - 10 * 0.25 =
            // 7.5, and carrying it on by the speed gives 10 again. The clock is expected at 59 in
            // both cases, so the time left is not delayed with the position.
            seen = player.See(View(new Vector2(0, 10 * f * Dt), timeLeft: 60 - (f * Dt)));
        }

        Assert.Equal(expectedY, seen.Position.Y, 0.25f);
        Assert.Equal(59f, seen.TimeLeft, 0.05f);
    }

    [Fact]
    public void Anticipation_carries_a_turn_on()
    {
        var player = new KeyboardPlayer();
        DriveView seen = default;
        var heading = 0f;
        for (var f = 1; f <= 60; f++)
        {
            // Turning left (towards −X) at 1 rad/s.
            heading += Dt;
            // Position and speed stay at zero, so the heading alone changes between views. (-sin,
            // cos) starts at +Y and leans towards -X as the angle grows.
            seen = player.See(View(Vector2.Zero, speed: 0, forward: new Vector2(-MathF.Sin(heading), MathF.Cos(heading))));
        }

        // Undoes the (-sin, cos) form to get the angle back. The true heading ends at 1 rad; a
        // view that was merely 0.25 s late would read 0.75 and miss the 0.05 tolerance.
        var seenHeading = MathF.Atan2(-seen.Forward.X, seen.Forward.Y);
        Assert.Equal(heading, seenHeading, 0.05f);
    }

    // The keys follow the planner's steer through the eased key steer: an arrow goes down while the
    // steer lags, comes up once it has caught up, and the wanted steer is held on average by pulses.
    [Fact]
    public void The_arrows_follow_the_wanted_steer_in_pulses()
    {
        var keys = new InputState();
        var player = new KeyboardPlayer();
        var keySteer = 0f;
        var sum = 0f;
        var presses = 0;
        var wasDown = false;
        for (var f = 0; f < 240; f++)
        {
            player.Press(keys, new DriveCommand(new VehicleInput(1, 0.4f, 0), false), keySteer, Dt);
            Assert.False(keys.IsDown(KeyboardPlayer.Left));
            var target = keys.IsDown(KeyboardPlayer.Right) ? 1f : 0f;
            // Stands in for the game's eased key steer: it rises by at most 4 per second (0.067 a
            // frame) and falls by at most 8 per second (0.133 a frame). Press gets the result back
            // on the next frame, which closes the loop that makes the pulses.
            keySteer += Math.Clamp(target - keySteer, -8 * Dt, 4 * Dt);
            // The first second is left out while the steer climbs from zero. Frames 60 to 239
            // remain, hence the division by 180 below.
            if (f >= 60)
            {
                sum += keySteer;
            }

            presses += keys.IsDown(KeyboardPlayer.Right) && !wasDown ? 1 : 0;
            wasDown = keys.IsDown(KeyboardPlayer.Right);
            Assert.True(keys.IsDown(KeyboardPlayer.Up));
        }

        Assert.Equal(0.4f, sum / 180, 0.1f);
        // A single long press could not hold 0.4, because the steer would run on to 1. Several
        // separate presses show that the key is being pulsed.
        Assert.True(presses >= 3, $"{presses} presses");

        // One call now covers a whole second and asks for full left with brake and no throttle, so
        // keys held from the loop must come up as well as new ones go down.
        player.Press(keys, new DriveCommand(new VehicleInput(0, -1f, 1f), false), keySteer, 1f);
        Assert.True(keys.IsDown(KeyboardPlayer.Left));
        Assert.True(keys.IsDown(KeyboardPlayer.Brake));
        Assert.False(keys.IsDown(KeyboardPlayer.Up));

        player.Release(keys);
        Assert.False(keys.IsDown(KeyboardPlayer.Left) || keys.IsDown(KeyboardPlayer.Brake));
    }

    [Theory]
    [InlineData(0.3f)]
    [InlineData(-0.5f)]
    public void Part_throttle_is_the_share_of_time_a_pedal_key_is_down(float share)
    {
        var keys = new InputState();
        var player = new KeyboardPlayer();
        var down = 0f;
        const int Frames = 600;
        for (var f = 0; f < Frames; f++)
        {
            player.Press(keys, new DriveCommand(new VehicleInput(share, 0, 0), false), 0, Dt);
            // Counts Up as +1 and Down as -1, so one sum serves both signs: 0.3 should end near
            // 180 of 600 frames and -0.5 near -300.
            down += (keys.IsDown(KeyboardPlayer.Up) ? 1 : 0) - (keys.IsDown(KeyboardPlayer.Down) ? 1 : 0);
        }

        Assert.Equal(share, down / Frames, 0.05f);
    }

    // Pickups within reach of the road's line and not yet passed; all of them once those fall short.
    [Theory]
    [InlineData(0, 100, new[] { 1, 2 })]
    [InlineData(0, 400, new[] { 0, 1, 2, 3 })]
    public void It_goes_for_the_pickups_on_its_line(int score, int required, int[] expected)
    {
        // The road runs straight north along x = 0, so a pickup's x is its distance from the line
        // and its y tells whether the vehicle at y = 40 has passed it.
        var planner = new DrivePlanner([new Vector2(0, 0), new Vector2(0, 200)], 10, [], [], new VehicleTraits(20, 10, 1.3f, 5, 0.9f, 2));
        var sights = new List<PickupSight>
        {
            new(0, new Vector2(0, 20), 100), // passed
            new(1, new Vector2(1.5f, 60), 100),
            new(2, new Vector2(-1, 90), 100),
            new(3, new Vector2(4, 120), 100), // off the line
        };

        // Choose edits the list in place. Pickups 1 and 2 are worth 200 together, which covers a
        // requirement of 100 but not 400; in the second case even the passed one and the one off
        // the line stay in, in their old order.
        KeyboardPlayer.Choose(sights, planner, View(new Vector2(0, 40), score: score, required: required));

        Assert.Equal(expected, sights.Select(s => s.Id));
    }

    [Fact]
    public void It_reads_the_objective_and_watches_the_intro_before_going_on()
    {
        var player = new KeyboardPlayer();
        var frames = 0;
        // Buttons returns true on the frame the objective is to be confirmed. Counting the false
        // answers gives the reading time, and the loop has no frame limit of its own.
        while (!player.Buttons(objectiveShown: true, skipShown: false, 0, Dt, out _))
        {
            frames++;
        }

        Assert.Equal(KeyboardPlayer.ReadingSeconds, frames * Dt, 0.05f);

        frames = 0;
        bool skip;
        do
        {
            // The skip answer comes through the out parameter, so the return value is ignored
            // here. With a 4 s intro it should arrive after about 240 frames.
            player.Buttons(objectiveShown: false, skipShown: true, introSeconds: 4, Dt, out skip);
            frames++;
        }
        while (!skip);

        Assert.Equal(4f, frames * Dt, 0.05f);
    }

    // A whole level driven by keys: nothing reaches the controls but the keys, and it is completed.
    [Fact]
    public void The_keyboard_player_finishes_a_level_by_keys_alone()
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions { AdsEnabled = false, Autopilot = true, KeyboardPlayer = true, RepeatablePhysics = true });
        // Level 4 has no intro fly-over, so the controls follow straight after the objective is
        // confirmed.
        host.Store.SetInt(ProgressKeys.Level, 4);
        host.Store.SetInt(ProgressKeys.Vehicle, 5);
        host.Scenes.Load(SceneNames.Gameplay);

        // One second in, the objective must still be up, which shows that the reading time holds
        // in the real scene too.
        host.RunFrames(60);
        Assert.True(HudCameraScript.instance!.objective!.IsLive, "the objective was confirmed before it was read");

        var keyed = false;
        var finished = host.RunUntil(
            () =>
            {
                // The null checks matter because the HUD and its controls can be missing while
                // scenes change. Assist must stay null whenever the controls are live, and keyed
                // remembers whether keys drove on at least one frame.
                if (HudCameraScript.instance?.controlls?.GetComponent<DrivingControls>() is { IsLive: true } c)
                {
                    Assert.Null(c.Assist);
                    keyed |= c.DroveByKeysOrPad;
                }

                return host.Scenes.Current.Name == SceneNames.GameOver;
            },
            60 * 300);

        // The limit is 18,000 frames, about 300 s of play. Reaching the result screen is not
        // enough: the stored reason must also be a completed level, since a lost run ends on the
        // same screen.
        Assert.True(finished, "the run did not end");
        Assert.True(keyed, "no key drove");
        Assert.Equal(ResultReasons.LevelComplete, host.Store.GetString(ProgressKeys.GameOver));
    }
}
