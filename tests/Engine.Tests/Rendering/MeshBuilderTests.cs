/*
 * Checks generated meshes from their finished data: the facing of triangles, stored normals, size,
 * vertex colour and the index limit. Parts names the shapes and Make turns a name into a builder,
 * so a new part needs an entry in both. SignedVolume and AssertNear are the shared measures: a
 * closed mesh wound outwards has a positive volume.
 */
using System.Numerics;
using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Engine.Tests.Rendering;

public class MeshBuilderTests
{
    private static readonly Rgba C = Rgba.White;

    public static TheoryData<string> Parts() => ["box", "prism-cw", "prism-ccw", "extrude", "frustum", "cone", "sphere", "ring", "beam", "turned-box"];

    private static MeshBuilder Make(string part)
    {
        var b = new MeshBuilder();
        // A name without a case leaves the builder empty, and the theory then fails on its last
        // check, because the volume is 0.
        switch (part)
        {
            case "box": b.Box(Vector3.Zero, new(1, 2, 3), C); break;
            // The same square is given in both windings, here and in the next case, and must face
            // outwards either way.
            case "prism-cw": b.Prism([new(-1, -1), new(-1, 1), new(1, 1), new(1, -1)], -0.5f, 0.5f, C, C, C); break;
            case "prism-ccw": b.Prism([new(-1, -1), new(1, -1), new(1, 1), new(-1, 1)], -0.5f, 0.5f, C, C, C); break;
            case "extrude": b.Extrude([new(-1, -0.5f), new(1, -0.5f), new(1, 0.5f)], -0.5f, 0.5f, C); break;
            case "frustum": b.Frustum(new(0, -0.5f, 0), 0.6f, 0.3f, 1f, 7, C); break;
            // A second radius of zero closes the frustum to a point.
            case "cone": b.Frustum(new(0, -0.5f, 0), 0.6f, 0f, 1f, 5, C); break;
            case "sphere": b.Sphere(Vector3.Zero, 1f, 3, C); break;
            case "ring": b.Ring(Vector3.Zero, 2f, 0.5f, 0.5f, 12, C); break;
            case "beam": b.Beam(new(-1, -1, -1), new(1, 1, 1), 0.2f, C); break;
            case "turned-box":
                // The turn applies to what is built until Pop.
                b.Push(new Vector3(0, 0, 0), 0.3f, 1.1f, -0.4f);
                b.Box(Vector3.Zero, Vector3.One, C);
                b.Pop();
                break;
        }

        return b;
    }

    [Theory]
    [MemberData(nameof(Parts))]
    public void Convex_parts_face_outwards(string part)
    {
        var mesh = Make(part).Mesh;
        // The mean of all vertices lies inside a convex part, so a normal that points away from it
        // faces outwards.
        var centre = Vector3.Zero;
        foreach (var p in mesh.Positions)
        {
            centre += p;
        }

        centre /= mesh.Positions.Count;
        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var b = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            // Shading is flat, so the normal of the first corner stands for the whole triangle.
            var n = mesh.Normals[mesh.Indices[t]];
            var mid = (a + b + c) / 3f;

            // A ring is not convex around its centre: test each face against its own stretch of tube.
            var towards = part == "ring" ? mid - (Vector3.Normalize(new Vector3(mid.X, mid.Y, 0)) * 2f) : mid - centre;
            Assert.True(Vector3.Dot(n, towards) > 0f, $"{part}: triangle {t / 3} faces inwards");
            AssertNear(MeshData.FaceNormalOf(a, b, c), n, 1e-3f);
        }

        // Sums over all triangles, so it also catches an empty mesh.
        Assert.True(SignedVolume(mesh) > 0f);
    }

    [Fact]
    public void Fitting_keeps_flat_normals_true_under_uneven_scaling()
    {
        var b = new MeshBuilder();
        b.Push(Vector3.Zero, 0.5f, 0.4f);
        b.Box(Vector3.Zero, new(4, 1, 1), C);
        b.Pop();
        var mesh = b.Mesh;
        // The turned box is scaled by a different factor on each axis, and normals scaled like
        // positions would tilt. In two dimensions, halving x turns a face along (1, -1) into (0.5,
        // -1), whose normal is along (1, 0.5), not (0.5, 1).
        mesh.FitToUnitBox();

        for (var t = 0; t < mesh.Indices.Count; t += 3)
        {
            var a = mesh.Positions[mesh.Indices[t]];
            var p = mesh.Positions[mesh.Indices[t + 1]];
            var c = mesh.Positions[mesh.Indices[t + 2]];
            AssertNear(MeshData.FaceNormalOf(a, p, c), mesh.Normals[mesh.Indices[t]], 1e-3f);
        }
    }

    [Fact]
    public void A_mesh_past_the_16_bit_index_limit_is_refused()
    {
        var b = new MeshBuilder();
        Assert.Throws<InvalidOperationException>(() =>
        {
            // Flat normals need three vertices at each corner of a box, so 24 per box. 3000 boxes
            // would take 72,000, past the 65,536 that 16 bits can address, so some call in the
            // loop must throw.
            for (var i = 0; i < 3000; i++)
            {
                b.Box(new Vector3(i, 0, 0), Vector3.One, C);
            }
        });
    }

    [Theory]
    [InlineData(MeshShape.Cube)]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Cylinder)]
    [InlineData(MeshShape.Cone)]
    public void Fallback_shapes_are_unit_sized_solids_that_take_the_colour_whole(MeshShape shape)
    {
        var mesh = MeshShapes.Build(shape);
        var (min, max) = mesh.Bounds();

        AssertNear(Vector3.One, max - min, 1e-4f);
        Assert.True(SignedVolume(mesh) > 0f);
        // Assert.All passes on an empty list, but the volume check above has already ruled out a
        // mesh without triangles.
        Assert.All(mesh.Colors, c => Assert.Equal(0, c.A));
    }

    /// <summary>
    /// Each triangle forms a tetrahedron with the origin, of volume a · (b × c) / 6, positive when
    /// the triangle faces away from the origin. Over a closed mesh the surplus cancels, wherever it
    /// lies: a 1 by 2 by 3 box gives 6, and -6 if wound inwards.
    /// </summary>
    private static float SignedVolume(MeshData m)
    {
        var v = 0f;
        for (var t = 0; t < m.Indices.Count; t += 3)
        {
            v += Vector3.Dot(m.Positions[m.Indices[t]], Vector3.Cross(m.Positions[m.Indices[t + 1]], m.Positions[m.Indices[t + 2]])) / 6f;
        }

        return v;
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, not each axis alone.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
