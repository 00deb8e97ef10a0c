/*
 * Tests the small scene props: scoring by tag, loose items, bottles, marker volumes, turning
 * markers and the guiding arrow. Each test takes an empty scene from Host, builds the few objects
 * it needs and queues contacts, which take effect in the next frame. Most frames are given as 0.1
 * s, so ten of them make the one second that feedback stays up. What a contact does depends on the
 * tags of the two objects, and for loose items also on whether a body is kinematic.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.Props;

namespace CheckpointRush.Game.Tests.Props;

public class PropTests
{
    /// <summary>
    /// The scene builder is empty, so whatever a test finds in the scene was put there by the test
    /// or by the component under test. The caller disposes the host.
    /// </summary>
    private static GameHost Host(out Scene scene)
    {
        var host = new GameHost();
        host.Scenes.Register("Props", _ => { });
        host.Scenes.Load("Props");
        scene = host.Scenes.Current;
        return host;
    }

    private static SceneObject Tagged(Scene scene, string name, string tag)
    {
        var obj = scene.Create(name);
        obj.Tag = tag;
        return obj;
    }

    /// <summary>
    /// Tags are matched with their case: "Box" scores 15 and "box" nothing. A "point" scores
    /// nothing in a collision because it counts through a trigger, as the next test shows.
    /// </summary>
    [Theory]
    [InlineData("football", 10, "foot")]
    [InlineData("football12", 10, "foot")]
    [InlineData("bottle", 20, "tri")]
    [InlineData("Box", 15, "tri")]
    [InlineData("box", 0, null)]
    [InlineData("point", 0, null)]
    public void A_collision_scores_once_by_tag_and_shows_its_feedback_for_a_second(string tag, int expected, string? feedback)
    {
        using var host = Host(out var scene);
        var foot = scene.Create("foot");
        var tri = scene.Create("tri");
        foot.Hide();
        tri.Hide();
        var points = Tagged(scene, "Car", "Player").Add(new GetPoints { foot = foot, tri = tri });
        var thing = Tagged(scene, "Thing", tag);

        host.Contacts.Collision(points.SceneObject, thing);
        // Both contacts arrive in one frame. The first takes the tag off the thing, so the second
        // finds nothing to score and a football gives 10, not 20.
        host.Contacts.Collision(points.SceneObject, thing);
        host.Frame(0.1f);

        Assert.Equal(expected, points.score);
        Assert.Equal(feedback == "foot", foot.IsShown);
        Assert.Equal(feedback == "tri", tri.IsShown);
        // A thing that scored nothing must keep its tag.
        Assert.Equal(expected > 0 ? SceneObject.Untagged : tag, thing.Tag);
        host.RunFrames(10, 0.1f);
        Assert.False(foot.IsShown || tri.IsShown);
    }

    [Fact]
    public void A_point_marker_scores_twenty_hides_and_leaves_one_effect_copy_at_its_place()
    {
        using var host = Host(out var scene);
        // The template is not itself a root of the scene, so the search by name below counts just
        // the copies.
        var effect = scene.CreateTemplate("Sparkle");
        var points = Tagged(scene, "Car", "Player").Add(new GetPoints { prefab = effect });
        var marker = Tagged(scene, "Marker", "point");
        marker.Position = new Vector3(4, 1, 9);

        host.Contacts.Trigger(points.SceneObject, marker);
        // Hiding the marker has to stop the second contact as well, or the score would be 40 with
        // two sparkles.
        host.Contacts.Trigger(points.SceneObject, marker);
        host.Frame(0.1f);

        Assert.Equal(20, points.score);
        Assert.False(marker.IsShown);
        var copies = host.Scenes.Current.Roots.Where(r => r.Name == "Sparkle").ToList();
        Assert.Single(copies);
        Assert.Equal(new Vector3(4, 1, 9), copies[0].Position);
    }

    [Fact]
    public void Feedback_hides_one_second_after_the_first_of_two_contacts()
    {
        using var host = Host(out var scene);
        var foot = scene.Create("foot");
        var points = Tagged(scene, "Car", "Player").Add(new GetPoints { foot = foot });
        host.Contacts.Collision(points.SceneObject, Tagged(scene, "Ball1", "football"));
        host.RunFrames(5, 0.1f);
        host.Contacts.Collision(points.SceneObject, Tagged(scene, "Ball2", "football"));
        // That makes 1.1 s since the first contact but 0.6 s since the second. The feedback is
        // gone, so a later contact does not extend the time, though it still scores its 10.
        host.RunFrames(6, 0.1f);
        Assert.False(foot.IsShown);
        Assert.Equal(20, points.score);
    }

    // Who touches what: the player's body, a moving object or a resting (kinematic) one.
    [Theory]
    [InlineData("Player", false, "football", true, "tofeefect", false)]
    [InlineData("Untagged", false, "football", true, "tofeefect", true)]
    [InlineData("Untagged", true, "football", false, null, false)]
    [InlineData("Player", false, "football12", true, "fotbaleffect", false)]
    [InlineData("Untagged", false, "football12", true, "fotbaleffect", true)]
    [InlineData("Player", false, "Box", true, null, false)]
    [InlineData("Untagged", false, "Box", false, null, false)]
    public void Items_release_by_who_touches_what(string ownTag, bool ownKinematic, string otherTag, bool released, string? effect, bool sound)
    {
        using var host = Host(out var scene);
        var tofeefect = scene.Create("tofeefect");
        var fotbaleffect = scene.Create("fotbaleffect");
        // The other effect is left shown on purpose: the check after the first frame proves that
        // the component hides it at the start.
        tofeefect.Hide();
        var self = Tagged(scene, "Self", ownTag);
        self.Add(new RigidBody { IsKinematic = ownKinematic });
        var source = self.Add(new Engine.Audio.AudioSource());
        var item = self.Add(new items { tofeefect = tofeefect, fotbaleffect = fotbaleffect, audio = source, releaseClip = new Engine.Audio.AudioClip("pickup") });
        var other = Tagged(scene, "Other", otherTag);
        // The other body begins kinematic, so it counts as released once that flag is off.
        var body = other.Add(new RigidBody { IsKinematic = true });
        host.Frame(0.1f);
        Assert.False(fotbaleffect.IsShown);

        host.Contacts.Trigger(self, other);
        host.Frame(0.1f);

        // The player frees all three kinds. A moving object that is not the player frees the
        // footballs but not the "Box", and a resting one frees nothing.
        Assert.Equal(released, !body.IsKinematic);
        Assert.Equal(effect == "tofeefect", tofeefect.IsShown);
        Assert.Equal(effect == "fotbaleffect", fotbaleffect.IsShown);
        // The clip plays when a loose object does the releasing and stays silent for the player,
        // even though an effect may show in both cases.
        Assert.Equal(sound, ((Engine.Audio.RecordingAudio)host.Audio).Played.Contains("pickup"));
        // After 2.5 s the effect of either kind must have gone again.
        host.RunFrames(25, 0.1f);
        Assert.False(tofeefect.IsShown || fotbaleffect.IsShown);
        _ = item;
    }

    [Fact]
    public void A_bottle_entering_its_volume_becomes_a_body_of_mass_three_and_scores_nothing_by_itself()
    {
        using var host = Host(out var scene);
        var volume = scene.Create("Volume").Add(new bottlle());
        var bottle = Tagged(scene, "Bottle", "bottle");
        var kinematicBottle = Tagged(scene, "Bottle2", "bottle");
        // One bottle has no body and gets a new one. This one has a resting body, which must be
        // set moving and given the same mass.
        kinematicBottle.Add(new RigidBody { IsKinematic = true });
        var crate = Tagged(scene, "Crate", "Box");

        host.Contacts.Trigger(volume.SceneObject, bottle);
        host.Contacts.Trigger(volume.SceneObject, kinematicBottle);
        host.Contacts.Trigger(volume.SceneObject, crate);
        host.Frame(0.1f);

        Assert.Equal(3f, bottle.GetComponent<RigidBody>()!.Mass);
        Assert.Equal(3f, kinematicBottle.GetComponent<RigidBody>()!.Mass);
        Assert.False(kinematicBottle.GetComponent<RigidBody>()!.IsKinematic);
        Assert.Null(crate.GetComponent<RigidBody>());
    }

    [Fact]
    public void A_marker_volume_fires_once_for_the_player_only()
    {
        using var host = Host(out var scene);
        var marker = scene.Create("Marker");
        marker.Hide();
        var volume = scene.Create("Volume");
        volume.Add(new chkpointsenable { chkpoint = marker });

        // The ball comes first to show that a wrong visitor does not use up the volume, which
        // still has to answer the car.
        host.Contacts.Trigger(volume, Tagged(scene, "Ball", "football"));
        host.Frame(0.1f);
        Assert.False(marker.IsShown);

        host.Contacts.Trigger(volume, Tagged(scene, "Car", "Player"));
        host.Frame(0.1f);
        Assert.True(marker.IsShown);
        // The volume hides itself when it fires, and that is what keeps it from firing again.
        Assert.False(volume.IsShown);
    }

    [Fact]
    public void A_marker_turns_one_degree_a_frame_about_its_own_z_axis_even_when_paused()
    {
        using var host = Host(out var scene);
        var marker = scene.Create("Marker");
        marker.Add(new Chkpoint());
        host.Clock.TimeScale = 0f;
        // Ninety frames of one degree make the quarter turn expected below. The time scale is 0,
        // so the turn must come from counting frames and not from game time.
        host.RunFrames(90);
        var expected = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2);
        Assert.True(MathF.Abs(Quaternion.Dot(expected, marker.LocalRotation)) > 0.9999f);
    }

    [Fact]
    public void The_arrow_follows_a_moving_end_point_and_keeps_still_without_one()
    {
        using var host = Host(out var scene);
        var end = Tagged(scene, "End", "EndPoint");
        end.Position = new Vector3(0, 0, 50);
        var pointer = scene.Create("Arrow").Add(new arrow());
        host.Frame(0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitZ, pointer.SceneObject.Forward) < 1e-3f);

        // The end point moves after the arrow has already found it, so an arrow that stored the
        // position once would still point along Z.
        end.Position = new Vector3(50, 0, 0);
        host.Frame(0.1f);
        Assert.True(Vector3.Distance(Vector3.UnitX, pointer.SceneObject.Forward) < 1e-3f);

        end.Hide();
        // This arrow is created after the end point is hidden, so it has no target from its first
        // frame and must keep its starting rotation.
        var lonely = scene.Create("Lonely").Add(new arrow());
        host.Frame(0.1f);
        Assert.Null(lonely.FinalPosition);
        Assert.Equal(Quaternion.Identity, lonely.SceneObject.Rotation);
    }
}
