/*
 * Steps rigid bodies, triggers, collisions and rays through a real GameHost and checks positions,
 * contact order and hits. PhysicsFixture attaches a JitterPhysics world to the host, then
 * registers and loads a scene made by the test's build action. The fixture's helpers put a
 * ContactLog on the objects they make, and those logs share one Journal. A test keeps the objects
 * it needs in captured locals, advances time with RunFrames and then reads the journal or the
 * objects. One frame stands for 1/60 s, so 60 frames are one second of fall.
 */
using System.Numerics;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests.Physics;

/// <summary>Writes the contacts its object gets as "Self>Other:trigger|collision".</summary>
internal sealed class ContactLog(List<string> journal) : Component
{
    /// <summary>
    /// SceneObject is the log's own object and other is the one it met, so the receiver comes
    /// first: the ball's hook on entering the zone writes "Ball&gt;Zone:trigger", and the zone's
    /// hook writes "Zone&gt;Ball:trigger".
    /// </summary>
    protected override void OnTriggerEnter(SceneObject other) => journal.Add(SceneObject.Name + ">" + other.Name + ":trigger");

    protected override void OnCollisionEnter(SceneObject other) => journal.Add(SceneObject.Name + ">" + other.Name + ":collision");
}

/// <summary>A host with a physics world and a scene made by the test.</summary>
internal sealed class PhysicsFixture : IDisposable
{
    /// <summary>
    /// The build action runs inside this constructor, during Load, when the caller's own variable
    /// is not assigned yet. That is why the action gets the fixture as its second argument.
    /// </summary>
    public PhysicsFixture(Action<Scene, PhysicsFixture> build, bool deterministic = false)
    {
        Host = new GameHost();
        // Attached before the scene loads, so the world is already there when the colliders and
        // bodies come alive.
        World = JitterPhysics.Attach(Host, new PhysicsOptions { Deterministic = deterministic });
        Host.Scenes.Register("Physics", scene => build(scene, this));
        Host.Scenes.Load("Physics");
    }

    public GameHost Host { get; }

    public JitterPhysics World { get; }

    /// <summary>
    /// The initializer runs before the constructor body, so the list exists when the build action
    /// hands it to the logs.
    /// </summary>
    public List<string> Journal { get; } = [];

    public SceneObject Ground(Scene scene, float y = 0)
    {
        var ground = scene.Create("Ground");
        // The box is 1 m high, so its centre lies half a metre below the wanted surface: y = 0
        // gives a box from -1 to 0. A ball of radius 0.5 then rests with its centre near 0.5, the
        // value behind the 0.4 to 0.6 ranges in the tests.
        ground.Position = new Vector3(0, y - 0.5f, 0);
        ground.Add(new BoxCollider { Size = new Vector3(40, 1, 40) });
        ground.Add(new ContactLog(Journal));
        return ground;
    }

    public SceneObject Ball(Scene scene, string name, Vector3 at, bool kinematic = false, bool rigid = true)
    {
        var ball = scene.Create(name);
        ball.Position = at;
        ball.Add(new SphereCollider { Radius = 0.5f });
        // Without a body the ball is a bare collider and does not fall; a test can add the
        // RigidBody later.
        if (rigid)
        {
            ball.Add(new RigidBody { Mass = 1, IsKinematic = kinematic });
        }

        ball.Add(new ContactLog(Journal));
        return ball;
    }

    public SceneObject Trigger(Scene scene, string name, Vector3 at, Vector3 size)
    {
        var zone = scene.Create(name);
        zone.Position = at;
        zone.Add(new BoxCollider { Size = size, IsTrigger = true });
        zone.Add(new ContactLog(Journal));
        return zone;
    }

    public void Dispose()
    {
        // The world goes first, while the host it is attached to has not been disposed.
        World.Dispose();
        Host.Dispose();
    }
}

public class ContactTests
{
    [Fact]
    public void A_trigger_reports_each_entry_once_and_pushes_nothing()
    {
        SceneObject? ball = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);
            f.Trigger(scene, "Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4));
            ball = f.Ball(scene, "Ball", new Vector3(0, 4, 0));
        });

        // Falls through the zone onto the ground and rests there, inside, until it sleeps.
        f.Host.RunFrames(240);
        // Only the zone entries are counted, because landing on the ground writes to the same
        // journal.
        Assert.Equal(1, f.Journal.Count(e => e == "Ball>Zone:trigger"));
        Assert.Equal(1, f.Journal.Count(e => e == "Zone>Ball:trigger"));
        // The zone reaches from y = 0 to 2, so a zone that pushed back would hold the ball above
        // this range.
        Assert.InRange(ball!.Position.Y, 0.4f, 0.6f);
        Assert.True(ball.GetComponent<RigidBody>()!.IsSleeping);

        // Leaving and coming back is a second entry.
        f.Journal.Clear();
        // x = 10 is outside the zone, which spans -2 to 2, but still above the ground, which spans
        // -20 to 20.
        ball.GetComponent<RigidBody>()!.Teleport(new Vector3(10, 0.5f, 0), Quaternion.Identity);
        // These frames let the world see the ball outside; without them the second teleport would
        // hide the exit and there would be no new entry.
        f.Host.RunFrames(5);
        ball.GetComponent<RigidBody>()!.Teleport(new Vector3(0, 0.5f, 0), Quaternion.Identity);
        f.Host.RunFrames(5);
        // The zone was made before the ball, so its side is expected first. The filter drops the
        // ground contacts.
        Assert.Equal(["Zone>Ball:trigger", "Ball>Zone:trigger"], f.Journal.Where(e => e.Contains("Zone", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_trigger_for_solids_only_senses_solid_shapes_and_no_trigger_volume()
    {
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);

            // Each ball carries a reach 2 m each side that falls past a trigger zone and a solid post, both
            // within its reach and out of the ball's own touch. Only the first ball's reach is for solids only.
            for (var i = 0; i < 2; i++)
            {
                // The two set-ups are centred at x = -10 and x = 10, too far apart to sense each
                // other.
                var x = i * 20f;
                var name = i == 0 ? "Reach" : "Plain";
                var ball = f.Ball(scene, name, new Vector3(x - 10, 4, 0));
                // The reach spans 2 m to each side of the ball's centre. Zone and post are centred
                // 1.5 m away and 1 m wide, so they begin 1 m out, past the ball's radius of 0.5.
                ball.Add(new BoxCollider { IsTrigger = true, SolidsOnly = i == 0, Size = new Vector3(4, 1, 4) });
                f.Trigger(scene, name + "Zone", new Vector3(x - 10 + 1.5f, 1, 0), new Vector3(1, 2, 1));
                var post = scene.Create(name + "Post");
                post.Position = new Vector3(x - 10 - 1.5f, 0.5f, 0);
                post.Add(new BoxCollider { Size = Vector3.One });
            }
        });

        f.Host.RunFrames(120);
        Assert.Contains("Reach>ReachPost:trigger", f.Journal);
        // Matching on the name alone covers both directions, as receiver and as other object.
        Assert.DoesNotContain(f.Journal, e => e.Contains("ReachZone", StringComparison.Ordinal));
        Assert.Contains("Plain>PlainPost:trigger", f.Journal);
        // The second reach lacks the solids-only flag and does meet its zone, which proves that
        // the zones are placed within reach and that the check above can fail.
        Assert.Contains("PlainZone>Plain:trigger", f.Journal);
    }

    [Fact]
    public void A_collision_names_the_other_object_once_per_touch_even_on_a_mesh_of_many_triangles()
    {
        using var f = new PhysicsFixture((scene, f) =>
        {
            var ground = scene.Create("Terrain");
            // All 25 heights are zero, so the mesh is flat. The whole journal is compared below,
            // so a second entry for a neighbouring triangle would fail the test.
            ground.Add(MeshCollider.FromHeights(new float[5, 5], 2f));
            ground.Add(new ContactLog(f.Journal));
            // Lands on the corner shared by four triangles.
            f.Ball(scene, "Ball", new Vector3(0, 2, 0));
        });

        f.Host.RunFrames(120);
        // Both sides, the object made first first.
        Assert.Equal(["Terrain>Ball:collision", "Ball>Terrain:collision"], f.Journal);
    }

    [Fact]
    public void A_hidden_object_leaves_the_world_and_comes_back_where_it_is_when_shown()
    {
        SceneObject? ground = null, zone = null, ball = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            ground = f.Ground(scene);
            // This zone spans y = -4 to -2, below the ground, right in the path of a ball that
            // falls through.
            zone = f.Trigger(scene, "Zone", new Vector3(0, -3, 0), new Vector3(4, 2, 4));
            ball = f.Ball(scene, "Ball", new Vector3(0, 2, 0));
        });

        zone!.Hide();
        ground!.Hide();
        // One second of free fall is about 4.8 m, which takes the ball from 2 to about -2.8,
        // inside the hidden zone. The empty journal therefore speaks for ground and zone alike.
        f.Host.RunFrames(60);
        Assert.Empty(f.Journal);
        Assert.True(ball!.Position.Y < -2, $"fell through the hidden ground to {ball.Position.Y}");

        // The hidden ball stops where it is; shown above the ground again, it lands there.
        ball.Hide();
        ball.Position = new Vector3(0, 2, 0);
        f.Host.RunFrames(10);
        // Exact equality holds only if no step moved the hidden ball during the ten frames.
        Assert.Equal(new Vector3(0, 2, 0), ball.Position);
        // The zone stays hidden, so the ground pair is all the journal may hold at the end.
        ground.Show();
        ball.Show();
        f.Host.RunFrames(120);
        Assert.InRange(ball.Position.Y, 0.4f, 0.6f);
        Assert.Equal(["Ground>Ball:collision", "Ball>Ground:collision"], f.Journal);
    }

    [Fact]
    public void Contacts_come_in_the_same_order_in_every_run()
    {
        // Each call builds and disposes its own host and world and returns only the journal, so
        // the two runs share no state.
        static List<string> Run()
        {
            using var f = new PhysicsFixture((scene, f) =>
            {
                f.Ground(scene);
                for (var i = 0; i < 6; i++)
                {
                    // Balls of diameter 1 stand 1.5 m apart and never touch each other. Their
                    // heights differ by just 0.01 m, so they land at almost the same moment, where
                    // the order of contacts is easiest to upset.
                    f.Ball(scene, "Ball" + i, new Vector3(i * 1.5f, 1 + (0.01f * i), 0));
                }
            }, deterministic: true);
            f.Host.RunFrames(90);
            return f.Journal;
        }

        var first = Run();
        // Six balls with two sides each make 12 entries. The count also keeps two empty journals
        // from passing as equal.
        Assert.Equal(12, first.Count);
        Assert.Equal(first, Run());
    }
}

public class BodyTests
{
    [Fact]
    public void A_rigid_body_added_at_run_time_falls_and_a_kinematic_one_is_not_pushed_until_released()
    {
        SceneObject? bottle = null, post = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);
            bottle = f.Ball(scene, "Bottle", new Vector3(0, 3, 0), rigid: false);
            post = f.Ball(scene, "Post", new Vector3(5, 3, 0), kinematic: true);
            // The hammer starts 3 m above the post and touches it after falling 2 m, in about 0.64
            // s, well inside the first 60 frames.
            f.Ball(scene, "Hammer", new Vector3(5, 6, 0));
        });

        f.Host.RunFrames(60);
        // A collider without a body has not moved at all, so the height is compared exactly.
        Assert.Equal(3f, bottle!.Position.Y);
        Assert.Equal(new Vector3(5, 3, 0), post!.Position);
        Assert.Contains("Post>Hammer:collision", f.Journal);

        // Add returns the component it was given, so the mass is set on the body that is already
        // on the bottle.
        bottle.Add(new RigidBody()).Mass = 3;
        post.GetComponent<RigidBody>()!.IsKinematic = false;
        f.Host.RunFrames(90);
        Assert.InRange(bottle.Position.Y, 0.4f, 0.6f);
        Assert.InRange(post.Position.Y, 0.4f, 0.6f);
    }

    /// <summary>
    /// 60 frames of 1/60 s are one second of real time, so a scale of 0.2 leaves 0.2 s, or 12 fixed
    /// steps, and a scale of 0 leaves none.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(0.2f, 12)]
    [InlineData(1f, 60)]
    public void Physics_runs_on_scaled_time(float timeScale, int expectedSteps)
    {
        SceneObject? ball = null;
        // The scene has no ground, so nothing stops the fall.
        using var f = new PhysicsFixture((scene, f) => ball = f.Ball(scene, "Ball", new Vector3(0, 100, 0)));
        // The formula below has no damping term, so damping is turned off before the first step.
        ball!.GetComponent<RigidBody>()!.LinearDamping = 0;
        f.Host.Clock.TimeScale = timeScale;
        f.Host.RunFrames(60);

        // Free fall after n fixed steps of 1/60 s; gravity reaches the velocity a step late: y = 100 - g·dt²·n(n-1)/2.
        const float dt = 1f / 60f;
        // For 60 steps the drop is 9.81 / 3600 · 60 · 59 / 2 = 4.82 m, for 12 steps 0.18 m. A
        // thirteenth step would add 0.033 m, more than the tolerance of 0.02.
        var expected = 100 - (9.81f * dt * dt * expectedSteps * (expectedSteps - 1) / 2);
        Assert.Equal(expected, ball!.Position.Y, 0.02f);
    }

    [Fact]
    public void Moving_an_object_from_game_code_moves_its_body_and_stops_it()
    {
        SceneObject? ball = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);
            ball = f.Ball(scene, "Ball", new Vector3(0, 0.5f, 0));
        });
        var rb = ball!.GetComponent<RigidBody>()!;
        rb.Velocity = new Vector3(10, 0, 0);
        f.Host.RunFrames(10);
        // Ten frames at 10 m/s would cover 1.67 m without friction; the lower bound leaves room
        // for some loss.
        Assert.True(ball.Position.X > 1);

        ball.Position = new Vector3(-5, 3.5f, 0);
        f.Host.RunFrames(1);
        // Had the old velocity survived the move, one step would have carried the ball 0.17 m
        // further, far beyond the tolerance.
        Assert.Equal(-5, ball.Position.X, 0.01f);
        Assert.Equal(0, rb.Velocity.X, 0.01f);
    }

    [Fact]
    public void A_body_that_goes_out_of_range_is_put_back_and_logged_once()
    {
        SceneObject? ball = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);
            ball = f.Ball(scene, "Ball", new Vector3(0, 0.5f, 0));
        });
        f.Host.RunFrames(5);
        // Taken before the velocity is spoilt, as the place the ball must be put back to.
        var good = ball!.Position;
        var rb = ball.GetComponent<RigidBody>()!;
        // The fault is caused twice, so that a single log line proves the message is not repeated.
        for (var i = 0; i < 2; i++)
        {
            rb.Velocity = new Vector3(float.NaN, 0, 0);
            f.Host.RunFrames(2);
        }

        Assert.True(float.IsFinite(ball.Position.X));
        Assert.Equal(good.X, ball.Position.X, 0.01f);
        Assert.Equal(1, f.Host.Log.Recent.Count(l => l.Contains("'Ball'", StringComparison.Ordinal) && l.Contains("not a number", StringComparison.Ordinal)));
    }
}

public class RaycastTests
{
    [Fact]
    public void A_ray_hits_the_nearest_solid_skipping_triggers_and_the_ignored_object()
    {
        SceneObject? ball = null;
        using var f = new PhysicsFixture((scene, f) =>
        {
            f.Ground(scene);
            f.Trigger(scene, "Zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4));
            ball = f.Ball(scene, "Ball", new Vector3(0, 2, 0), kinematic: true);
        });

        // No frame has run yet: shapes can be hit as soon as the scene is loaded. The ray passes
        // through the zone, from y = 6 to 4, before it reaches the ball.
        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out var hit));
        Assert.Same(ball, hit.Object);
        // The top of the ball is its centre at 2 plus the radius of 0.5.
        Assert.Equal(2.5f, hit.Point.Y, 0.01f);

        Assert.True(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 20, out hit, ignore: ball));
        Assert.Equal("Ground", hit.Object.Name);
        Assert.Equal(Vector3.UnitY, hit.Normal);
        Assert.Equal(10, hit.Distance, 0.01f);

        // A ray of 7 m from y = 10 ends at 3, half a metre above the ball, having crossed only the
        // trigger.
        Assert.False(f.World.Raycast(new Vector3(0, 10, 0), -Vector3.UnitY, 7, out _));
    }
}
