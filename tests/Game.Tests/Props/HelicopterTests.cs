/*
 * Tests the helicopter introduction: touching a trigger volume runs a timed chain of cameras,
 * fades and captions, and the player's camera and controls come back at its end. HelicopterTests
 * runs it in a small scene built by Fixture, where Enter queues a contact, a frame delivers it,
 * Run advances the clock and Shown sums up the visible state as one string. HelicopterCourseTests
 * runs the same logic on its real course, together with the HUD and the objective dialog. Chain
 * times are in game time and count from the frame that delivers the contact.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Props;
using CheckpointRush.Game.Scenes;
using CheckpointRush.Game.Tests.Play;

namespace CheckpointRush.Game.Tests.Props;

public class HelicopterTests
{
    // Quarter-second frames land every step of the chain exactly on a frame.
    private const float Step = 0.25f;

    /// <summary>
    /// Owns the host, so every test takes it with using. Its scene holds just the objects that the
    /// chain switches and the two rotors.
    /// </summary>
    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            // The builder fills the fixture's properties while the scene loads, which is why they
            // can start as null! and be used once the constructor returns.
            Host.Scenes.Register("Heli", scene =>
            {
                SceneObject Obj(string name, bool shown)
                {
                    var o = scene.Create(name);
                    o.SetShown(shown);
                    return o;
                }

                var hele = Obj("hele", true);
                Audio = hele.Add(new AudioSource());
                Rotor = Obj("Rotor", true);
                Rotor.Add(new Helefan());
                Tail = Obj("Tail", true);
                Tail.Add(new HeleSmallFan());
                Other = Obj("Vehicle", true);
                Trigger = Obj("Trigger", true);
                // The main camera and the controls begin shown on purpose: that they are gone
                // after the first frame proves that the logic itself hides them.
                Logic = Trigger.Add(new HelecopterLogic
                {
                    maincam = Obj("maincam", true),
                    helecam = Obj("helecam", true),
                    fadeinimage = Obj("fadeinimage", false),
                    fadeoutimage = Obj("fadeoutimage", false),
                    camerashow = Obj("camerashow", false),
                    controols = Obj("controols", true),
                    hele = hele,
                    text1 = Obj("text1", false),
                    text2 = Obj("text2", false),
                    text3 = Obj("text3", false),
                    text4 = Obj("text4", false),
                });
            });
            Host.Scenes.Load("Heli");
            // This frame lets the logic set its opening state, so tests begin at "helecam sound"
            // with the chain still waiting for a contact.
            Host.Frame(Step);
        }

        public GameHost Host { get; } = new();

        public HelecopterLogic Logic { get; private set; } = null!;

        public AudioSource Audio { get; private set; } = null!;

        public SceneObject Rotor { get; private set; } = null!;

        public SceneObject Tail { get; private set; } = null!;

        public SceneObject Trigger { get; private set; } = null!;

        public SceneObject Other { get; private set; } = null!;

        /// <summary>Enters the trigger; the contact arrives in the next frame.</summary>
        public void Enter() => Host.Contacts.Trigger(Trigger, Other);

        /// <summary>Runs frames for <paramref name="seconds"/> of game time at the current time scale.</summary>
        public void Run(float seconds) => Host.RunFrames((int)MathF.Round(seconds / Step), Step);

        /// <summary>The shown objects of the chain, in field order, with the helicopter's sound as "sound".</summary>
        public string Shown()
        {
            var l = Logic;
            var parts = new List<string>();
            // The order of this array fixes the order of words in the expected strings, so a
            // change here means changing every expectation.
            foreach (var o in new[] { l.maincam, l.helecam, l.fadeinimage, l.fadeoutimage, l.camerashow, l.controols, l.text1, l.text2, l.text3, l.text4 })
            {
                if (o!.IsShown)
                {
                    parts.Add(o.Name);
                }
            }

            if (Audio.SwitchedOn)
            {
                parts.Add("sound");
            }

            return string.Join(' ', parts);
        }

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void The_first_frame_holds_back_the_players_camera_and_controls_until_a_contact()
    {
        using var fx = new Fixture();
        Assert.Equal("helecam sound", fx.Shown());
        // Sixty seconds is far longer than the 24 second chain, so a chain that started without a
        // contact would have changed the result.
        fx.Run(60);
        Assert.Equal("helecam sound", fx.Shown());
    }

    // Seconds after the frame that delivers the contact.
    [Theory]
    [InlineData(2.75f, "helecam sound")]
    [InlineData(3f, "fadeinimage sound")]
    [InlineData(5.75f, "fadeinimage sound")]
    [InlineData(6f, "fadeoutimage sound")]
    [InlineData(7.75f, "fadeoutimage sound")]
    [InlineData(8f, "camerashow text1")]
    [InlineData(12.75f, "camerashow text1")]
    [InlineData(13f, "camerashow text2")]
    [InlineData(17f, "camerashow text3")]
    [InlineData(20f, "camerashow text4")]
    [InlineData(23.75f, "camerashow text4")]
    [InlineData(24f, "maincam controols")]
    [InlineData(40f, "maincam controols")]
    public void A_contact_runs_the_chain_in_game_time(float seconds, string shown)
    {
        using var fx = new Fixture();
        fx.Enter();
        // This frame delivers the contact and is second zero of the table. A row of 2.75 then runs
        // 11 frames and a row of 3 runs 12, so each pair of rows brackets a step to within one
        // frame.
        fx.Host.Frame(Step);
        Assert.Contains("Entered", fx.Host.Log.Recent);
        fx.Run(seconds);
        Assert.Equal(shown, fx.Shown());
    }

    [Fact]
    public void Slowed_game_time_slows_the_chain_but_not_the_rotors()
    {
        using var fx = new Fixture();
        fx.Enter();
        fx.Host.Frame(Step);
        fx.Host.Clock.TimeScale = 0.5f;
        // At half speed a quarter-second frame adds 0.125 s of game time: 23 frames make 2.875 s,
        // just short of the first step at 3 s, and the 24th reaches it.
        fx.Host.RunFrames(23, Step);
        Assert.Equal("helecam sound", fx.Shown());
        fx.Host.RunFrames(1, Step);
        Assert.Equal("fadeinimage sound", fx.Shown());

        fx.Host.Clock.TimeScale = 0f;
        var before = fx.Rotor.LocalRotation;
        var tailBefore = fx.Tail.LocalRotation;
        // At full speed these frames would last 100 s, enough to finish the chain, so an unchanged
        // state shows that it stands still at time scale 0.
        fx.Host.RunFrames(400, Step);
        Assert.Equal("fadeinimage sound", fx.Shown());

        // 5 degrees a frame, about the main rotor's Y and the tail rotor's Z.
        AssertTurned(before, fx.Rotor.LocalRotation, Vector3.UnitY, 400 * 5f);
        AssertTurned(tailBefore, fx.Tail.LocalRotation, Vector3.UnitZ, 400 * 5f);
    }

    [Fact]
    public void The_rotors_turn_five_degrees_per_frame_however_long_the_frame()
    {
        using var fx = new Fixture();
        var start = fx.Rotor.LocalRotation;
        // A very short and a very long frame must each add the same 5 degrees. The second check
        // measures from the same start, hence 10.
        fx.Host.Frame(0.01f);
        AssertTurned(start, fx.Rotor.LocalRotation, Vector3.UnitY, 5f);
        fx.Host.Frame(0.5f);
        AssertTurned(start, fx.Rotor.LocalRotation, Vector3.UnitY, 10f);
    }

    [Fact]
    public void Driving_back_into_the_volume_after_the_chain_plays_nothing_again()
    {
        using var fx = new Fixture();
        fx.Enter();
        fx.Host.Frame(Step);
        fx.Run(1f);
        // This contact comes in the middle of the chain, one second after it began, and must not
        // restart it. The run below ends exactly 24 s after the first contact, when a restarted
        // chain would still be showing its captions.
        fx.Enter();
        fx.Host.Frame(Step);
        fx.Run(23f - Step);
        Assert.Equal("maincam controols", fx.Shown());

        // Back over the start with the controls in hand: no fade, no captions, the controls stay.
        fx.Enter();
        fx.Host.Frame(Step);
        fx.Run(30f);
        Assert.Equal("maincam controols", fx.Shown());
        // The log line is written once for three contacts, so the later two did not even begin the
        // chain.
        Assert.Equal(1, fx.Host.Log.Recent.Count(l => l == "Entered"));
    }

    private static void AssertTurned(Quaternion from, Quaternion to, Vector3 axis, float degrees)
    {
        // Multiplying on the right turns about the object's own axis. The 2000 degrees of the
        // paused test come to five full turns and 200 degrees, which the quaternion handles
        // without wrapping by hand.
        var expected = Quaternion.Normalize(from * Quaternion.CreateFromAxisAngle(axis, degrees * MathF.PI / 180f));
        // A quaternion and its negative are the same rotation, so the sign of the dot product is
        // dropped. The limit allows about 1.6 degrees of error, less than one 5 degree step, so a
        // single missed frame fails.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, to)) > 0.9999f, $"expected a turn of {degrees} degrees about {axis}, got {to}");
    }
}

public class HelicopterCourseTests
{
    /// <summary>
    /// Closing the objective dialog normally brings the controls on, as the level 4 test below
    /// shows. While the chain runs it must not.
    /// </summary>
    [Fact]
    public void On_its_course_the_chain_starts_with_the_run_and_confirming_the_objective_does_not_bring_the_controls_back_early()
    {
        var host = PlayHost.Start(HelicopterScene.Level, vehicle: 1);
        using (host)
        {
            var logic = host.Scenes.FindComponent<HelecopterLogic>()!;
            var hud = host.Hud();

            // The vehicle stands in the start's trigger volume: the chain starts within the first frames.
            Assert.True(host.RunUntil(() => host.Log.Recent.Contains("Entered"), 5), "the vehicle did not start the chain");
            // Read from the game clock, since the chain also runs in game time and the times below
            // are differences from this value.
            var started = host.Clock.Time;
            Assert.True(host.Click("ObjectiveOk"));
            host.RunFrames(2);
            Assert.False(hud.objective!.IsLive);
            Assert.False(hud.controlls!.IsLive);
            Assert.False(logic.maincam!.IsLive);

            // The limit of 1800 frames is 30 s at 60 frames a second, so a chain that never ends
            // fails the test instead of hanging it.
            host.RunUntil(() => host.Clock.Time - started >= 23.9, 60 * 30);
            Assert.False(hud.controlls.IsLive);
            Assert.True(logic.camerashow!.IsLive);
            host.RunUntil(() => hud.controlls.IsLive, 30);
            Assert.InRange(host.Clock.Time - started, 23.9, 24.1);
            Assert.True(logic.maincam.IsLive);
            Assert.False(logic.camerashow.IsLive);
        }
    }

    [Fact]
    public void The_helicopter_course_allows_for_the_chain_on_its_clock_and_no_other_course_carries_it()
    {
        var courses = CheckpointRush.Game.Content.CourseLoader.LoadAll(CheckpointRush.Game.Content.CourseLoader.DefaultFolder);
        // The chain's seconds come on top of a clock that still leaves a drive to the first checkpoint (the
        // whole balance is the bench's proof matrix).
        Assert.True(courses[HelicopterScene.Level - 1].LevelTime >= HelecopterLogic.ChainSeconds + 30f);

        var host = PlayHost.Start(4, vehicle: 1);
        using (host)
        {
            // Hidden objects are searched too, so a chain that is merely switched off would also
            // be found.
            Assert.Null(host.Scenes.FindComponent<HelecopterLogic>(includeHidden: true));
            host.Click("ObjectiveOk");
            host.RunFrames(2);
            Assert.True(host.Hud().controlls!.IsLive);
        }
    }
}
