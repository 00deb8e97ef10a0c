/*
 * Checks when component hooks run, by letting Recorder components write into a journal that the
 * tests compare with the expected order. TestHosts.WithScene loads the scene before it returns, so
 * Awake and OnEnable are noted by then, while Start waits for the first frame. Objects made in the
 * build action are captured in nullable locals, so that tests can hide, show or destroy them
 * between frames.
 */
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Engine.Tests.Scenes;

public class LifecycleTests
{
    [Fact]
    public void A_frame_runs_its_steps_in_the_documented_order()
    {
        var journal = new List<string>();
        SceneObject? other = null;
        Recorder? a = null;
        using var host = TestHosts.WithScene(scene =>
        {
            var obj = scene.Create("A");
            a = obj.Add(new Recorder("a", journal));
            other = scene.Create("Other");
            var canvas = scene.Create("Canvas");
            canvas.Add(new UiCanvas());
            var button = scene.Create("Button", canvas);
            // The button fills its canvas, which gives the click below something to land on.
            button.Add(UiRect.Fill());
            button.Add(new UiButton { OnClick = () => journal.Add("click") });
        });

        // Coming alive happens when the scene loads, before any frame.
        Assert.Equal(["a:Awake", "a:OnEnable"], journal);
        journal.Clear();

        // Setting this after the load is early enough, because Start runs in the first frame. The
        // expected list shows the sequence's first part running at once, inside StartSequence.
        a!.OnStart = () => a.StartSequence(Steps(journal));
        // Contact and click are only queued here: the journal has them after a:Start, which comes
        // in the next frame.
        host.Contacts.Trigger(a.SceneObject, other!);
        Assert.True(host.Click("Button"));
        host.Frame(0.1f);
        // The second frame has no Start, and the waiting sequence resumes between Update and
        // LateUpdate.
        host.Frame(0.1f);

        Assert.Equal(
            [
                "a:Start", "seq:first", "a:Trigger(Other)", "click", "a:Update", "a:LateUpdate",
                "a:Update", "seq:next-frame", "a:LateUpdate",
            ],
            journal);

        // A static local function cannot capture, so it takes the journal as a parameter.
        static IEnumerator<Wait> Steps(List<string> journal)
        {
            journal.Add("seq:first");
            yield return Wait.NextFrame;
            journal.Add("seq:next-frame");
        }
    }

    [Fact]
    public void Hooks_follow_showing_hiding_and_destroying()
    {
        var journal = new List<string>();
        SceneObject? parent = null;
        using var host = TestHosts.WithScene(scene =>
        {
            parent = scene.Create("Parent");
            var child = scene.Create("Child", parent);
            // The recorder sits on the child while the test acts on the parent, so every hook
            // after loading has to come down the hierarchy.
            child.Add(new Recorder("c", journal));
        });
        host.Frame(0.1f);
        parent!.Hide();
        // The hidden frame must add nothing between OnDisable and the next OnEnable.
        host.Frame(0.1f);
        parent.Show();
        host.Frame(0.1f);
        // Destroying a visible object disables it first. Start appears once in the whole list,
        // since showing again does not repeat it.
        parent.Destroy();
        host.Frame(0.1f);

        Assert.Equal(
            [
                "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate",
                "c:OnDisable",
                "c:OnEnable", "c:Update", "c:LateUpdate",
                "c:OnDisable", "c:OnDestroy",
            ],
            journal);
    }

    [Fact]
    public void A_component_hidden_before_its_first_frame_starts_when_next_shown()
    {
        var journal = new List<string>();
        SceneObject? obj = null;
        using var host = TestHosts.WithScene(scene =>
        {
            obj = scene.Create("Obj");
            obj.Add(new Recorder("o", journal));
        });
        obj!.Hide();
        host.RunFrames(2);
        // Start is held back, not lost: it follows the second OnEnable below, ahead of the first
        // Update.
        Assert.DoesNotContain("o:Start", journal);

        obj.Show();
        host.Frame(0.1f);
        Assert.Equal(["o:Awake", "o:OnEnable", "o:OnDisable", "o:OnEnable", "o:Start", "o:Update", "o:LateUpdate"], journal);
    }

    [Fact]
    public void A_hidden_object_gets_no_contacts_and_a_component_added_at_run_time_comes_alive_at_once()
    {
        var journal = new List<string>();
        SceneObject? target = null;
        SceneObject? other = null;
        using var host = TestHosts.WithScene(scene =>
        {
            target = scene.Create("Target");
            other = scene.Create("Other");
        });
        target!.Add(new Recorder("t", journal));
        // No frame has run since Add, so both hooks ran inside that call.
        Assert.Equal(["t:Awake", "t:OnEnable"], journal);

        target.Hide();
        // The target is already hidden when the contact is reported, and the frame must drop it.
        host.Contacts.Collision(target, other!);
        host.Frame(0.1f);
        Assert.DoesNotContain("t:Collision(Other)", journal);
    }

    [Fact]
    public void Adding_one_component_to_two_objects_is_refused()
    {
        using var host = TestHosts.WithScene(scene => { });
        var a = host.Scenes.Current.Create("A");
        var b = host.Scenes.Current.Create("B");
        var r = a.Add(new Recorder("r", []));
        // The component already belongs to the first object, and a second owner is refused with an
        // exception.
        Assert.Throws<InvalidOperationException>(() => b.Add(r));
    }
}
