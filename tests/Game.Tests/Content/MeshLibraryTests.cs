/*
 * Checks the geometry MeshLibrary builds against the sizes and wheel anchors that MeshNames
 * publishes. BuildModel gives a mesh at its modelled size and Build gives one filling a unit box
 * centred on the origin, so a fraction of the box times the natural size leads back to model
 * measurements. The wheel and shadow tests rely on that conversion to find the ground at height 0.
 * Other tests cover which way shapes face, the tint mask held in the colours' alpha, and what
 * GameApp.Install registers with the host. The helpers at the end measure volume, area and
 * distance for the assertions.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

public class MeshLibraryTests
{
    /// <summary>
    /// Gives one test case per mesh name, so a new entry in MeshNames.All is checked by the
    /// theories below without further edits.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in MeshNames.All)
        {
            data.Add(name);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Every_mesh_is_a_well_formed_solid_filling_the_unit_box(string name)
    {
        var mesh = MeshLibrary.Build(name);

        Assert.NotNull(mesh);
        Assert.True(mesh.TriangleCount > 0);
        Assert.Equal(0, mesh.Indices.Count % 3);
        Assert.Equal(mesh.Positions.Count, mesh.Normals.Count);
        Assert.Equal(mesh.Positions.Count, mesh.Colors.Count);
        // Indices are checked before the volume and area helpers use them to look up positions.
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Count - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));
        Assert.DoesNotContain(mesh.Positions, p => !float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(p.Z));

        var (min, max) = mesh.Bounds();
        AssertNear(new Vector3(-0.5f), min, 1e-4f);
        AssertNear(new Vector3(0.5f), max, 1e-4f);

        // Faces wound the wrong way would be culled; a solid whose faces point out has a positive volume.
        Assert.True(SignedVolume(mesh) > 0f, $"{name} encloses a negative volume: faces point inwards");
        // Slivers and triangles with repeated corners have next to no area; the limit is in units
        // of the unit box, not of the model.
        Assert.DoesNotContain(Enumerable.Range(0, mesh.TriangleCount), t => Area(mesh, t) < 1e-9f);
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void Modelled_extent_matches_the_published_natural_size(string name)
    {
        var (min, max) = MeshLibrary.BuildModel(name)!.Bounds();
        var natural = MeshNames.NaturalSize(name);

        // The tolerance is one percent of the size's diagonal but at least 0.02: a diagonal of 4
        // allows 0.04, and anything under 2 allows 0.02.
        AssertNear(natural, max - min, Math.Max(0.02f, natural.Length() * 0.01f));
    }

    [Theory]
    [InlineData(MeshNames.Bicycle)]
    [InlineData(MeshNames.Motorbike)]
    [InlineData(MeshNames.Buggy)]
    [InlineData(MeshNames.Pickup)]
    [InlineData(MeshNames.SportsCar)]
    public void Published_wheel_anchors_are_where_the_body_was_modelled_around_its_wheels(string name)
    {
        var model = MeshLibrary.BuildModel(name)!;
        // The same transform that squeezes the body into the unit box is applied to the modelled
        // wheel centres, so the results can be compared with the anchors, which are fractions of
        // the box. They are compared pairwise, so both lists must keep the same wheel order.
        var fit = model.FitToUnitBox();
        var centres = MeshLibrary.ModelWheelCentres(name);
        var anchors = MeshNames.WheelAnchors(name);

        Assert.Equal(centres.Count, anchors.Count);
        for (var i = 0; i < centres.Count; i++)
        {
            AssertNear(Vector3.Transform(centres[i], fit), anchors[i], 0.002f);
        }

        // Placed at its anchor with the natural sizes, each wheel stands on the ground.
        var body = MeshNames.NaturalSize(name);
        // Two anchors mean a bicycle or motorbike, which take the bike wheel; the other bodies
        // take the car wheel.
        var wheel = MeshNames.NaturalSize(anchors.Count == 2 ? MeshNames.BikeWheel : MeshNames.CarWheel);
        var (min, _) = MeshLibrary.BuildModel(name)!.Bounds();
        // Anchors count from the middle of the body's box, so its height in the model is needed
        // first. For example, a body 1.2 high starting at 0.3 has its middle at 0.9; an anchor at
        // -0.5 puts the axle at 0.9 - 0.6 = 0.3, and a wheel 0.6 high then reaches down to 0.
        var bodyCentreY = min.Y + (body.Y / 2f);
        foreach (var a in anchors)
        {
            Assert.InRange(bodyCentreY + (a.Y * body.Y) - (wheel.Y / 2f), -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Ramp_top_rises_along_forward()
    {
        var ramp = MeshLibrary.Build(MeshNames.Ramp)!;
        // Both start at the lowest float, so the first vertex found in each end band replaces
        // them.
        float front = float.MinValue, back = float.MinValue;
        foreach (var p in ramp.Positions)
        {
            // Only vertices in the last twentieth of the box at either end count, since the box
            // runs from -0.5 to 0.5 along Z.
            if (p.Z > 0.45f)
            {
                front = Math.Max(front, p.Y);
            }
            else if (p.Z < -0.45f)
            {
                back = Math.Max(back, p.Y);
            }
        }

        Assert.True(front > 0.45f, "the +Z end is the high end");
        Assert.True(back < -0.3f, "the -Z end is at the bottom");
    }

    [Fact]
    public void Arrow_points_along_forward()
    {
        var arrow = MeshLibrary.Build(MeshNames.Arrow)!;
        // The vertex furthest along +Z is taken as the tip and has to lie on the middle line.
        var tip = arrow.Positions.MaxBy(p => p.Z);

        Assert.InRange(tip.X, -0.01f, 0.01f);
        Assert.True(arrow.Positions.Where(p => p.Z < -0.4f).All(p => MathF.Abs(p.X) < 0.3f), "the tail is the narrow shaft");
    }

    [Theory]
    [InlineData(MeshNames.Buggy, true)]
    [InlineData(MeshNames.Pickup, true)]
    [InlineData(MeshNames.SportsCar, true)]
    [InlineData(MeshNames.Bicycle, true)]
    [InlineData(MeshNames.Motorbike, true)]
    [InlineData(MeshNames.CarWheel, false)]
    [InlineData(MeshNames.Football, false)]
    [InlineData(MeshNames.PineTree, false)]
    [InlineData(MeshNames.Road, false)]
    public void Only_paintable_bodies_take_the_tint_and_they_keep_fixed_parts(string name, bool painted)
    {
        var mesh = MeshLibrary.Build(name)!;
        // Alpha 0 marks a vertex that takes the vehicle's paint and 255 one that keeps its own
        // colour. A paintable body needs both kinds, an unpaintable mesh only the second.
        var paint = mesh.Colors.Count(c => c.A == 0);

        Assert.Equal(painted, paint > 0);
        Assert.True(mesh.Colors.Any(c => c.A == 255), "lamps, tyres and trim keep their colours");
        Assert.All(mesh.Colors, c => Assert.True(c.A is 0 or 255, "alpha is a tint mask, nothing in between"));
    }

    [Fact]
    public void The_game_registers_every_mesh_with_the_host_and_says_which_cast_shadows_and_which_swell()
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions());

        // The equal count together with the name check rules out extra meshes as well as missing
        // ones.
        Assert.Equal(MeshNames.All.Count, host.Meshes.Count);
        Assert.All(MeshNames.All, name => Assert.True(host.Meshes.Contains(name), name));
        Assert.True(host.Meshes.TryGetIndex(MeshNames.Water, out var water));
        Assert.True(host.Meshes[water].Look.Wave > 0f);
        Assert.False(host.Meshes[water].Look.CastsShadow);
        Assert.True(host.Meshes.TryGetIndex(MeshNames.Road, out var road));
        Assert.Equal(MeshLook.Plain, host.Meshes[road].Look);

        // A body on wheels casts its shadow where its wheels touch the ground, below the body's box.
        foreach (var vehicle in new[] { MeshNames.Bicycle, MeshNames.Motorbike, MeshNames.Buggy, MeshNames.Pickup, MeshNames.SportsCar })
        {
            var look = MeshLibrary.LookOf(vehicle);
            var body = MeshNames.NaturalSize(vehicle);
            var (min, _) = MeshLibrary.BuildModel(vehicle)!.Bounds();
            Assert.True(look.CastsShadow, vehicle);
            // GroundFraction is measured from the middle of the body's box in body heights, and
            // the last two terms are that middle's height in the model. With a body 1.2 high
            // starting at 0.3, the middle is at 0.9 and a fraction of -0.75 gives -0.9 + 0.9 = 0,
            // the ground.
            Assert.InRange((look.GroundFraction * body.Y) + (body.Y / 2f) + min.Y, -0.02f, 0.02f);
        }
    }

    [Fact]
    public void Unknown_name_builds_nothing() => Assert.Null(MeshLibrary.Build("vehicle.hovercraft"));

    /// <summary>
    /// Sums the signed volumes of the tetrahedra between the origin and each triangle, a sixth of
    /// the triple product each. For a closed mesh the parts outside the solid cancel out, so the
    /// sign depends only on the winding: positive when the corners run anticlockwise seen from
    /// outside.
    /// </summary>
    internal static float SignedVolume(MeshData m)
    {
        var v = 0f;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            v += Vector3.Dot(m.Positions[m.Indices[t]], Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])) / 6f;
        }

        return v;
    }

    /// <summary>
    /// Half the length of the cross product of two edges. Here t is a triangle's number, so it is
    /// multiplied by 3, whereas SignedVolume steps through the index list itself.
    /// </summary>
    private static float Area(MeshData m, int t)
    {
        var a = m.Positions[m.Indices[t * 3]];
        var b = m.Positions[m.Indices[(t * 3) + 1]];
        var c = m.Positions[m.Indices[(t * 3) + 2]];
        return Vector3.Cross(b - a, c - a).Length() / 2f;
    }

    internal static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
