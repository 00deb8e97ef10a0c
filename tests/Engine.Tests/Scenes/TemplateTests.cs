/*
 * Checks how a template becomes a live scene object, and how transforms follow their parents. The
 * two template tests build a template with children, call SceneObject.Instantiate and compare the
 * copy with the template. A reference or delegate aimed inside the template must be redirected to
 * the matching part of the copy, while one aimed outside must stay as it was. The last test uses
 * no templates and compares world positions, local positions and directions within a small
 * tolerance.
 */
using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Engine.Tests.Scenes;

public class TemplateTests
{
    /// <summary>
    /// Holds references in several shapes: a plain field, an array, a list and a field typed as a
    /// component. Copying has to redirect the elements inside containers as well as the fields.
    /// </summary>
    private sealed class Links : Component
    {
        public SceneObject? Target;
        public SceneObject[] Targets = [];
        public List<SceneObject> Listed = [];
        public Links? Peer;
        public int Awakened;

        /// <summary>
        /// Counts wake-ups, so a template that stays at 0 shows that building it ran no Awake.
        /// </summary>
        protected override void Awake() => Awakened++;
    }

    [Fact]
    public void A_copy_points_inside_itself_and_keeps_references_to_the_outside()
    {
        using var host = TestHosts.WithScene(_ => { });
        var scene = host.Scenes.Current;
        var outside = scene.Create("Outside");
        var template = scene.CreateTemplate("Env");
        template.LocalPosition = new Vector3(5, 0, 2);
        var inner = scene.CreateTemplateChild("Inner", template);
        var innerLinks = inner.Add(new Links());
        // The array mixes an inside and an outside target, so the copy must decide element by
        // element and not for the array as a whole.
        var links = template.Add(new Links { Target = inner, Targets = [inner, outside], Listed = [inner], Peer = innerLinks });
        innerLinks.Target = outside;

        var copy = SceneObject.Instantiate(template, scene);
        var copyLinks = copy.GetComponent<Links>()!;
        var copyInner = copy.GetChild(0);

        Assert.True(copy.IsLive);
        Assert.False(template.IsLive);
        Assert.Equal(new Vector3(5, 0, 2), copy.Position);
        Assert.Same(copyInner, copyLinks.Target);
        Assert.Same(copyInner, copyLinks.Targets[0]);
        Assert.Same(outside, copyLinks.Targets[1]);
        Assert.Same(copyInner, copyLinks.Listed[0]);
        Assert.Same(copyInner.GetComponent<Links>(), copyLinks.Peer);
        Assert.Same(outside, copyInner.GetComponent<Links>()!.Target);

        // The template's own settings are untouched, and only the copy came alive.
        Assert.Same(inner, links.Target);
        Assert.Same(inner, links.Listed[0]);
        Assert.Equal(0, links.Awakened);
        Assert.Equal(1, copyLinks.Awakened);
    }

    private sealed class Pressed : Component
    {
        // Plain values: each copy gets its own (a shared list would hide which component was called).
        public int Presses;
        public string Picked = "";

        public void Press() => Presses++;

        public void Pick(string what) => Picked += what;
    }

    [Fact]
    public void A_button_copied_from_a_template_calls_the_copy_and_not_the_template()
    {
        using var host = TestHosts.WithScene(_ => { });
        var scene = host.Scenes.Current;
        var canvas = scene.Create("Canvas");
        canvas.Add(new UiCanvas());
        var outside = canvas.Add(new Pressed());
        var template = scene.CreateTemplate("Entry");
        var owner = template.Add(new Pressed());
        var bound = scene.CreateTemplateChild("Bound", template);
        bound.Add(new UiButton { OnClick = owner.Press });
        var captured = scene.CreateTemplateChild("Captured", template);
        var number = "7";
        // The lambda reaches owner through a closure object that also holds number, so the
        // redirect has to go inside the closure while number keeps its value.
        captured.Add(new UiButton { OnClick = () => owner.Pick(number) });
        var both = scene.CreateTemplateChild("Both", template);
        // Two handlers in one delegate: the first must keep its outside target and the second must
        // move to the copy.
        both.Add(new UiButton { OnClick = (Action)outside.Press + owner.Press });

        var first = SceneObject.Instantiate(template, scene, canvas);
        // This copy is never clicked, which shows that handlers don't leak from one copy to
        // another.
        var second = SceneObject.Instantiate(template, scene, canvas);
        foreach (var name in new[] { "Bound", "Captured", "Both" })
        {
            Assert.True(host.Ui.Click(first.FindDescendant(name)!.GetComponent<UiButton>()!));
        }

        host.Frame(GameHost.DefaultFrameSeconds);

        // Bound and Both add one press each, giving 2, and Captured appends "7".
        Assert.Equal((2, "7"), (first.GetComponent<Pressed>()!.Presses, first.GetComponent<Pressed>()!.Picked));
        Assert.Equal((0, ""), (second.GetComponent<Pressed>()!.Presses, second.GetComponent<Pressed>()!.Picked));
        Assert.Equal((0, ""), (owner.Presses, owner.Picked));

        // A handler on a component outside the template still reaches that component.
        Assert.Equal(1, outside.Presses);
    }

    [Fact]
    public void World_transforms_compose_through_parents_and_look_at_faces_the_point()
    {
        using var host = TestHosts.WithScene(_ => { });
        var scene = host.Scenes.Current;
        var parent = scene.Create("Parent");
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        var child = scene.Create("Child", parent);
        child.LocalPosition = new Vector3(0, 0, 1);

        // A quarter turn about Y takes local (0, 0, 1) to (1, 0, 0), and adding the parent's (10,
        // 0, 0) gives (11, 0, 0).
        AssertClose(new Vector3(11, 0, 0), child.Position);
        child.Position = new Vector3(10, 2, 0);
        // Setting the world position has to solve for the local one: (10, 2, 0) less the parent's
        // position is (0, 2, 0), which lies on the turn's axis and so stays the same when the turn
        // is undone.
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);

        var looker = scene.Create("Looker");
        looker.Position = new Vector3(0, 0, 0);
        looker.LookAt(new Vector3(3, 0, 3));
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), looker.Forward);
        AssertClose(Vector3.UnitY, looker.Up);
    }

    /// <summary>
    /// Compares by distance, as rotations leave small float errors that exact equality would
    /// reject.
    /// </summary>
    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
