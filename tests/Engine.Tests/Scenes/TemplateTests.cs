using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Tests.Scenes;

public class TemplateTests
{
    private sealed class Links : Component
    {
        public SceneObject? Target;
        public SceneObject[] Targets = [];
        public List<SceneObject> Listed = [];
        public Links? Peer;
        public int Awakened;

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

        AssertClose(new Vector3(11, 0, 0), child.Position);
        child.Position = new Vector3(10, 2, 0);
        AssertClose(new Vector3(0, 2, 0), child.LocalPosition);

        var looker = scene.Create("Looker");
        looker.Position = new Vector3(0, 0, 0);
        looker.LookAt(new Vector3(3, 0, 3));
        AssertClose(Vector3.Normalize(new Vector3(1, 0, 1)), looker.Forward);
        AssertClose(Vector3.UnitY, looker.Up);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
