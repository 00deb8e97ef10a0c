using System.Numerics;
using CheckpointRush.Engine.Rendering;
using static CheckpointRush.Game.State.Palette;

namespace CheckpointRush.Game.Content;

public static partial class MeshLibrary
{
    private static void Road(MeshBuilder b)
    {
        // A 10 m piece that tiles along Z, with a dashed centre line 2 cm proud of the asphalt. The edge
        // lines are laid over the whole road at once (RoadMarkings), so that they follow it through bends.
        b.Box(V(0, 0.05f, 0), V(6f, 0.10f, 10f), AsphaltDark, Asphalt);
        const float y = 0.11f;
        b.Box(V(0, y, -2.5f), V(0.16f, 0.02f, 3f), LineYellow);
        b.Box(V(0, y, 2.5f), V(0.16f, 0.02f, 3f), LineYellow);
    }

    private static void RoadJoint(MeshBuilder b)
    {
        // The round of tarmac under a bend's joint: it fills the outside of the corner between two
        // stretches, which end square at the joint.
        b.Frustum(V(0, 0, 0), 3f, 3f, 0.1f, 24, AsphaltDark, Asphalt);
    }

    private static void Ramp(MeshBuilder b)
    {
        // A wedge that rises along +Z, with yellow kerbs along the top edges.
        const float length = 5f;
        const float height = 1.5f;
        b.Extrude([new(-length / 2, 0f), new(length / 2, 0f), new(length / 2, height)], -2f, 2f, Concrete, ConcreteDark, [Concrete, ConcreteDark, Plank]);
        var slope = MathF.Atan2(height, length);
        Mirror(s =>
        {
            b.Push(V(1.8f * s, height / 2f, 0f), 0f, -slope, 0f);
            b.Box(V(0, 0.03f, 0), V(0.4f, 0.06f, MathF.Sqrt((length * length) + (height * height)) - 0.02f), Yellow);
            b.Pop();
        });
        for (var i = 1; i < 5; i++)
        {
            var z = (-length / 2) + (i * length / 5f);
            var yTop = (z + (length / 2)) / length * height;
            b.Push(V(0, yTop, z), 0f, -slope, 0f);
            b.Box(V(0, 0.005f, 0), V(3.1f, 0.02f, 0.12f), PlankDark);
            b.Pop();
        }
    }

    private static void Fence(MeshBuilder b)
    {
        Mirror(s =>
        {
            b.Box(V(0.92f * s, 0.46f, 0), V(0.12f, 0.92f, 0.12f), PlankDark);
            b.Frustum(V(0.92f * s, 0.92f, 0), 0.085f, 0f, 0.08f, 4, PlankDark, null, MathF.PI / 4f);
        });
        b.Box(V(0, 0.32f, 0), V(1.76f, 0.14f, 0.06f), Plank);
        b.Box(V(0, 0.70f, 0), V(1.76f, 0.14f, 0.06f), Plank);
    }

    private static void Barrier(MeshBuilder b)
    {
        // A plastic road barrier in red and white blocks.
        ReadOnlySpan<Vector2> profile = [new(-0.25f, 0f), new(0.25f, 0f), new(0.25f, 0.10f), new(0.12f, 0.26f), new(0.08f, 0.80f), new(-0.08f, 0.80f), new(-0.12f, 0.26f), new(-0.25f, 0.10f)];
        for (var i = 0; i < 4; i++)
        {
            b.Extrude(profile, -1f + (i * 0.5f), -0.5f + (i * 0.5f), i % 2 == 0 ? Red : White);
        }
    }

    // Dressed stone in three shades over dark mortar, under a concrete coping.
    private static readonly Rgba Mortar = new(92, 90, 86);
    private static readonly Rgba StoneLight = new(170, 164, 154);
    private static readonly Rgba StoneMid = new(150, 145, 137);
    private static readonly Rgba StoneDark = new(128, 124, 117);

    private static void Wall(MeshBuilder b)
    {
        // A 2 m section of a dry-stone wall, 1 m thick and 2.5 m tall, that ends flush at both ends, so
        // sections laid end to end make one long wall. The stones and the coping reach the section's box on
        // every side and the mortar between them lies 2 cm in: the wall is as big as the box it stops.
        const float length = 2f;
        const float thick = 1f;
        const float coping = 2.3f;
        const float course = 0.575f;
        const float gap = 0.04f;
        ReadOnlySpan<Rgba> shades = [StoneMid, StoneLight, StoneDark, StoneLight, StoneMid, StoneDark, StoneMid];
        b.Box(V(0, coping / 2, 0), V(thick - 0.04f, coping, length - 0.04f), Mortar);
        for (var row = 0; row < 4; row++)
        {
            var y0 = row * course;
            var y1 = ((row + 1) * course) - (row == 3 ? 0f : gap);
            // Whole stones on even courses, half stones at the ends of odd ones: the joints are staggered.
            ReadOnlySpan<float> cuts = row % 2 == 0 ? [-1f, 0f, 1f] : [-1f, -0.5f, 0.5f, 1f];
            for (var i = 1; i < cuts.Length; i++)
            {
                var z0 = cuts[i - 1] + (i == 1 ? 0f : gap / 2);
                var z1 = cuts[i] - (i == cuts.Length - 1 ? 0f : gap / 2);
                var shade = shades[((row * 3) + i) % shades.Length];
                b.Box(V(0, (y0 + y1) / 2, (z0 + z1) / 2), V(thick, y1 - y0, z1 - z0), shade);
            }
        }

        b.Box(V(0, coping + 0.1f, 0), V(thick, 0.2f, length), ConcreteDark, Concrete);
    }

    private static void Log(MeshBuilder b)
    {
        // A felled trunk lying across X: eight flat sides of bark, pale cut ends with a darker heart.
        const float length = 5f;
        const float r = 0.4f;
        b.Push(V(-length / 2, r, 0), 0f, 0f, -MathF.PI / 2f);
        b.Frustum(V(0, 0, 0), r, r, length, 8, Bark, Plank);
        b.Pop();
        Mirror(s =>
        {
            b.Push(V(s * length / 2, r, 0), 0f, 0f, -s * MathF.PI / 2f);
            b.Frustum(V(0, -0.005f, 0), r * 0.55f, r * 0.5f, 0.01f, 8, PlankDark);
            b.Pop();
        });
    }

    private static void Crate(MeshBuilder b)
    {
        // A 2 m shipping crate: plank faces inside a frame of battens on every edge and a cross brace on
        // each side. The battens reach the crate's box; the planks lie 3 cm in.
        const float size = 2f;
        const float h = size / 2;
        const float batten = 0.18f;
        b.Box(V(0, h, 0), V(size - 0.06f, size - 0.06f, size - 0.06f), Plank);
        for (var axis = 0; axis < 3; axis++)
        {
            for (var i = 0; i < 4; i++)
            {
                var u = i % 2 == 0 ? -1f : 1f;
                var v = i < 2 ? -1f : 1f;
                var offset = h - (batten / 2);
                var at = axis switch
                {
                    0 => V(0, h + (u * offset), v * offset),
                    1 => V(u * offset, h, v * offset),
                    _ => V(u * offset, h + (v * offset), 0),
                };
                var extent = axis switch
                {
                    0 => V(size, batten, batten),
                    1 => V(batten, size, batten),
                    _ => V(batten, batten, size),
                };
                b.Box(at, extent, PlankDark);
            }
        }

        // A brace across each side face, from one corner to the other.
        for (var face = 0; face < 4; face++)
        {
            b.Push(V(0, h, 0), face * MathF.PI / 2f);
            b.Beam(V(-h + batten, -h + batten, h - 0.08f), V(h - batten, h - batten, h - 0.08f), 0.14f, PlankDark);
            b.Pop();
        }
    }

    private static void PineTree(MeshBuilder b)
    {
        b.Frustum(V(0, 0, 0), 0.20f, 0.16f, 1.3f, 6, Bark);
        b.Frustum(V(0, 0.9f, 0), 1.2f, 0f, 2.0f, 7, Pine, PineDark);
        b.Frustum(V(0, 1.9f, 0), 0.95f, 0f, 1.8f, 7, PineDark, PineDark, 0.4f);
        b.Frustum(V(0, 2.9f, 0), 0.65f, 0f, 2.1f, 7, Pine, PineDark, 0.9f);
    }

    private static void RoundTree(MeshBuilder b)
    {
        b.Frustum(V(0, 0, 0), 0.22f, 0.16f, 2.2f, 6, Bark);
        b.Beam(V(0, 1.6f, 0), V(0.6f, 2.3f, 0.2f), 0.14f, Bark);
        b.Sphere(V(0, 3.1f, 0), 1.35f, 1, Leaf);
        b.Sphere(V(0.75f, 2.55f, 0.3f), 0.85f, 1, LeafDark);
        b.Sphere(V(-0.7f, 2.65f, -0.35f), 0.8f, 1, LeafDark);
    }

    private static void Building(MeshBuilder b)
    {
        // Walls take the tint; windows, door and roof keep their colours.
        const float w = 8f;
        const float h = 9f;
        b.Box(V(0, h / 2, 0), V(w, h, w), PaintCream);
        b.Box(V(0, 0.3f, 0), V(w + 0.1f, 0.6f, w + 0.1f), ConcreteDark);
        b.Box(V(0, h + 0.25f, 0), V(w + 0.2f, 0.5f, w + 0.2f), Roof);
        b.Box(V(0, h + 0.55f, 0), V(w - 1f, 0.1f, w - 1f), ConcreteDark);
        b.Box(V(1.8f, h + 0.9f, -1.5f), V(1.4f, 0.8f, 1.0f), Steel);
        for (var face = 0; face < 4; face++)
        {
            b.Push(Vector3.Zero, face * MathF.PI / 2f);
            for (var floor = 0; floor < 3; floor++)
            {
                for (var col = 0; col < 3; col++)
                {
                    if (face == 0 && floor == 0 && col == 1)
                    {
                        b.Box(V(0, 1.2f, (w / 2) + 0.03f), V(1.2f, 2.2f, 0.06f), PlankDark);
                        b.Box(V(0, 2.5f, (w / 2) + 0.15f), V(1.8f, 0.1f, 0.3f), Roof);
                        continue;
                    }

                    var x = (col - 1) * 2.4f;
                    var y = 1.8f + (floor * 2.6f);
                    b.Box(V(x, y, (w / 2) + 0.03f), V(1.3f, 1.4f, 0.06f), Glass);
                    b.Box(V(x, y - 0.78f, (w / 2) + 0.08f), V(1.5f, 0.12f, 0.16f), White);
                }
            }

            b.Pop();
        }
    }

    private static void Water(MeshBuilder b)
    {
        // The top is a grid of facets so the renderer's gentle swell catches the light.
        const float size = 10f;
        const int cells = 8;
        b.Box(V(0, 0.0995f, 0), V(size, 0.199f, size), WaterDeep);
        var step = size / cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var x0 = (-size / 2) + (i * step);
                var z0 = (-size / 2) + (j * step);
                var a = V(x0, 0.2f, z0);
                var c = V(x0 + step, 0.2f, z0 + step);
                var d = V(x0 + step, 0.2f, z0);
                var e = V(x0, 0.2f, z0 + step);
                var light = (i + j) % 2 == 0;
                b.Tri(a, e, c, light ? WaterLight : WaterMid);
                b.Tri(a, c, d, light ? WaterMid : WaterLight);
            }
        }
    }

    private static void Pit(MeshBuilder b)
    {
        // A hole dug in the ground, modelled on top of it: a lip of thrown-up soil, then walls that fall
        // away inwards in darker and darker bands to a floor that is nearly black. The floor is painted,
        // so the renderer's colour sets how dark the hole is.
        ReadOnlySpan<(float Half, float Y)> rings = [(5f, 0f), (4.6f, 0.3f), (4.2f, 0.26f), (3.5f, 0.1f), (2.6f, 0.03f)];
        ReadOnlySpan<Rgba> bands = [PitLip, PitLipInner, PitWall, PitDeep];
        for (var r = 1; r < rings.Length; r++)
        {
            PitRing(b, rings[r - 1], rings[r], bands[r - 1]);
        }

        var (h, y) = rings[^1];
        b.QuadFacing(V(-h, y, -h), V(h, y, -h), V(h, y, h), V(-h, y, h), Vector3.UnitY, Paint);
    }

    // One band round the pit between two square rings, as four sloping faces that meet at the corners.
    private static void PitRing(MeshBuilder b, (float Half, float Y) outer, (float Half, float Y) inner, Rgba color)
    {
        for (var side = 0; side < 4; side++)
        {
            b.Push(Vector3.Zero, side * MathF.PI / 2f);
            b.QuadFacing(V(-outer.Half, outer.Y, outer.Half), V(outer.Half, outer.Y, outer.Half), V(inner.Half, inner.Y, inner.Half), V(-inner.Half, inner.Y, inner.Half), Vector3.UnitY, color);
            b.Pop();
        }
    }

    private static void Rock(MeshBuilder b)
    {
        b.Push(Matrix4x4.CreateScale(1f, 0.68f, 0.9f));
        b.Sphere(V(0, 0.7f, 0), 0.8f, 1, RockGrey, null, 0.22f);
        b.Pop();
    }

    private static void Ground(MeshBuilder b)
    {
        // A 10 m tile of ground with a faint checker so distance and speed read, on soil sides. There is
        // no soil top under the grass: scaled to a thin tile, two faces that close would flicker.
        const float size = 10f;
        const int cells = 4;
        const float h = size / 2;
        b.QuadFacing(V(-h, 0, h), V(h, 0, h), V(h, 0.2f, h), V(-h, 0.2f, h), Vector3.UnitZ, Soil);
        b.QuadFacing(V(h, 0, -h), V(-h, 0, -h), V(-h, 0.2f, -h), V(h, 0.2f, -h), -Vector3.UnitZ, Soil);
        b.QuadFacing(V(h, 0, h), V(h, 0, -h), V(h, 0.2f, -h), V(h, 0.2f, h), Vector3.UnitX, Soil);
        b.QuadFacing(V(-h, 0, -h), V(-h, 0, h), V(-h, 0.2f, h), V(-h, 0.2f, -h), -Vector3.UnitX, Soil);
        var step = size / cells;
        for (var i = 0; i < cells; i++)
        {
            for (var j = 0; j < cells; j++)
            {
                var x0 = (-size / 2) + (i * step);
                var z0 = (-size / 2) + (j * step);
                // Painted: the renderer's colour gives each environment its own ground.
                var color = (i + j) % 2 == 0 ? Paint : GroundShade;
                b.Quad(V(x0, 0.2f, z0 + step), V(x0 + step, 0.2f, z0 + step), V(x0 + step, 0.2f, z0), V(x0, 0.2f, z0), color);
            }
        }
    }
}
