/*
 * Builds the smaller props and the markers out of boxes, frustums, rings, a sphere and single
 * triangles. Each method adds coloured shapes to the MeshBuilder it is given and keeps no state of
 * its own, so the order in which they are called does not matter. Inside a method a Push moves or
 * turns what is added until its Pop, so the two have to stay paired. Props that stand or lie on
 * the ground start at y 0, while the football, the coin and the arrow are centred on the origin.
 */
using System.Numerics;
using CheckpointRush.Engine.Rendering;
using static CheckpointRush.Game.State.Palette;

namespace CheckpointRush.Game.Content;

public static partial class MeshLibrary
{
    private static void Football(MeshBuilder b) => b.Sphere(Vector3.Zero, 0.22f, 3, White, Black);

    private static void Bottle(MeshBuilder b)
    {
        // Body, shoulder and neck meet at equal radii, and each piece starts where the one below
        // ends: 0.42, 0.55, 0.61, with the cap reaching 0.68. A change to one height has to be
        // carried up through the pieces above it.
        b.Frustum(V(0, 0, 0), 0.11f, 0.12f, 0.42f, 10, BottleGreen, BottleGreen);
        b.Frustum(V(0, 0.12f, 0), 0.125f, 0.125f, 0.16f, 10, White);
        b.Frustum(V(0, 0.42f, 0), 0.12f, 0.045f, 0.13f, 10, BottleGreen);
        b.Frustum(V(0, 0.55f, 0), 0.045f, 0.045f, 0.06f, 10, BottleGreen);
        b.Frustum(V(0, 0.61f, 0), 0.055f, 0.055f, 0.07f, 10, Red);
        // The blue stripe lies 2 mm outside the white label, which in turn clears the body's
        // widest radius of 0.12. At equal radii the surfaces would coincide and flicker.
        b.Frustum(V(0, 0.17f, 0), 0.127f, 0.127f, 0.06f, 10, Blue);
    }

    private static void CardboardBox(MeshBuilder b)
    {
        b.Box(V(0, 0.3f, 0), V(0.8f, 0.6f, 0.6f), Cardboard, CardboardDark);
        // The tape is centred on the lid's plane, so half its 12 mm shows above it, and it runs 6
        // mm past each end to meet the strips that hang down the sides.
        b.Box(V(0, 0.6f, 0), V(0.812f, 0.012f, 0.14f), Tape);
        Mirror(s => b.Box(V(0.403f * s, 0.48f, 0), V(0.012f, 0.24f, 0.14f), Tape));
        b.Box(V(0, 0.6f, 0.15f), V(0.78f, 0.006f, 0.01f), CardboardDark);
        b.Box(V(0, 0.6f, -0.15f), V(0.78f, 0.006f, 0.01f), CardboardDark);
        b.Box(V(0.2f, 0.38f, 0.302f), V(0.16f, 0.12f, 0.006f), PlankDark);
    }

    private static void PointMarker(MeshBuilder b)
    {
        // A gold coin standing up, facing Z, with a raised star on both faces.
        b.Push(Vector3.Zero, 0f, MathF.PI / 2f, 0f);
        b.Frustum(V(0, -0.06f, 0), 0.5f, 0.5f, 0.12f, 16, GoldDark, Gold);
        b.Pop();
        for (var side = -1; side <= 1; side += 2)
        {
            // The back star is turned half a turn rather than mirrored, which keeps the winding of
            // its triangles facing outwards.
            b.Push(V(0, 0, 0.06f * side), side > 0 ? 0f : MathF.PI);
            for (var i = 0; i < 5; i++)
            {
                // Tips are 72 degrees apart, starting straight up at 90, with an inner corner 36
                // degrees to either side. The left corner of one point is the right corner of the
                // next (126 degrees for the first two), so the five points close without gaps.
                var a0 = (i * MathF.Tau / 5f) + (MathF.PI / 2f);
                var a1 = a0 + (MathF.Tau / 10f);
                var a2 = a0 - (MathF.Tau / 10f);
                var tip = V(MathF.Cos(a0) * 0.32f, MathF.Sin(a0) * 0.32f, 0.02f);
                var left = V(MathF.Cos(a1) * 0.13f, MathF.Sin(a1) * 0.13f, 0.02f);
                var right = V(MathF.Cos(a2) * 0.13f, MathF.Sin(a2) * 0.13f, 0.02f);
                var centre = V(0, 0, 0.02f);
                // Both triangles run counterclockwise seen from the front, first the point and
                // then the wedge that joins it to the centre.
                b.Tri(right, tip, left, Yellow);
                b.Tri(centre, right, left, Yellow);
            }

            b.Pop();
        }
    }

    private static void CheckpointMarker(MeshBuilder b)
    {
        // A ring to drive through, in orange and white stripes so its spin shows.
        const int stripes = 12;
        for (var i = 0; i < stripes; i++)
        {
            // Each stripe covers 30 degrees in two segments. The stripe count has to stay even, or
            // two stripes of one colour would meet where the circle closes.
            b.Ring(V(0, 3f, 0), 2.75f, 0.5f, 0.5f, 2, i % 2 == 0 ? PaintOrange : White, i * MathF.Tau / stripes, MathF.Tau / stripes);
        }
    }

    private static void EndMarker(MeshBuilder b)
    {
        // A finishing gate: two posts and a chequered banner.
        Mirror(s =>
        {
            b.Box(V(3.25f * s, 2.5f, 0), V(0.4f, 5f, 0.4f), White);
            b.Box(V(3.25f * s, 0.15f, 0), V(0.6f, 0.3f, 0.6f), ConcreteDark);
        });
        // The banner is 6.1 wide because the posts' inner faces are at 3.25 - 0.2 = 3.05 on each
        // side. Its lower edge is at 3.9.
        b.Box(V(0, 4.4f, 0), V(6.1f, 1.0f, 0.2f), Black);
        const int cols = 16;
        const int rows = 3;
        const float cw = 6.0f / cols;
        const float ch = 0.9f / rows;
        for (var side = -1; side <= 1; side += 2)
        {
            b.Push(Vector3.Zero, side > 0 ? 0f : MathF.PI);
            for (var c = 0; c < cols; c++)
            {
                for (var r = 0; r < rows; r++)
                {
                    // Only the white squares are drawn, 1 cm in front of the banner; the skipped
                    // ones let its black show through.
                    if ((c + r) % 2 == 1)
                    {
                        continue;
                    }

                    // The squares span x -3 to 3 and y 3.95 to 4.85, which leaves a 5 cm black
                    // border round them.
                    var x0 = -3.0f + (c * cw);
                    var y0 = 3.95f + (r * ch);
                    b.Quad(V(x0 + cw, y0, 0.11f), V(x0 + cw, y0 + ch, 0.11f), V(x0, y0 + ch, 0.11f), V(x0, y0, 0.11f), White);
                }
            }

            b.Pop();
        }
    }

    private static void WarningSign(MeshBuilder b)
    {
        // A red-edged triangle with an exclamation mark on a grey post: a shape of its own, so a crash
        // volume reads as one whatever the player makes of its colour.
        b.Box(V(0, 0.7f, -0.03f), V(0.1f, 1.4f, 0.06f), Steel);
        var top = V(0, 2.55f, 0);
        var left = V(-0.65f, 1.3f, 0);
        var right = V(0.65f, 1.3f, 0);
        // Shrinking the triangle towards its centroid keeps the red border equally wide along all
        // three edges. At 0.7 the yellow tip comes to 1.717 + 0.7 * 0.833 = 2.3.
        var centre = (top + left + right) / 3f;
        for (var side = -1; side <= 1; side += 2)
        {
            var z = V(0, 0, 0.03f * side);
            Face(b, top + z, left + z, right + z, Red, side);
            var inset = z + V(0, 0, 0.005f * side);
            Face(b, Vector3.Lerp(centre, top, 0.7f) + inset, Vector3.Lerp(centre, left, 0.7f) + inset, Vector3.Lerp(centre, right, 0.7f) + inset, Yellow, side);
            b.Box(V(0, 1.93f, 0.04f * side), V(0.1f, 0.4f, 0.01f), Black);
            b.Box(V(0, 1.6f, 0.04f * side), V(0.1f, 0.1f, 0.01f), Black);
        }

        b.Box(V(0, 1.3f, 0), V(1.3f, 0.05f, 0.06f), Red);
    }

    // One face of a flat piece, turned to +Z (side 1) or -Z (side -1).
    private static void Face(MeshBuilder b, Vector3 top, Vector3 left, Vector3 right, Rgba color, int side)
    {
        // The corners are named as seen from +Z, so the far face swaps left and right to stay
        // counterclockwise from its own side.
        if (side > 0)
        {
            b.Tri(left, right, top, color);
        }
        else
        {
            b.Tri(right, left, top, color);
        }
    }

    private static void ParkingMarker(MeshBuilder b)
    {
        // Painted bay lines and a large P, a few centimetres off the ground.
        const float y = 0.02f;
        const float lineH = 0.04f;
        Mirror(s =>
        {
            b.Box(V(1.425f * s, y, 0), V(0.15f, lineH, 5f), LineWhite);
            // These lines are 2.7 long to fit between the side lines, whose inner edges are at
            // 1.35, so nothing overlaps at the corners. The whole bay is 3 by 5 m.
            b.Box(V(0, y, 2.425f * s), V(2.7f, lineH, 0.15f), LineWhite);
        });
        // Only R, G and B are replaced, so anything else the colour holds is kept from PaintCream.
        // The panel's top is at 1 cm, below the lines' 4 cm.
        b.Box(V(0, 0.005f, 0), V(2.7f, 0.01f, 4.7f), PaintCream with { R = 70, G = 130, B = 210 });
        b.Box(V(-0.45f, y, 0), V(0.22f, lineH, 2.2f), LineWhite);
        b.Box(V(0.05f, y, 1.0f), V(0.8f, lineH, 0.2f), LineWhite);
        b.Box(V(0.05f, y, 0.1f), V(0.8f, lineH, 0.2f), LineWhite);
        b.Box(V(0.5f, y, 0.55f), V(0.22f, lineH, 0.9f), LineWhite);
    }

    private static void Arrow(MeshBuilder b)
    {
        // Flat and thick, pointing along +Z; paint, so a tint recolours it.
        var body = PaintYellow;
        // The points are x and z, and the shape is 0.3 thick in y. The shaft runs 5 cm into the
        // head so that no gap shows between them.
        b.Prism([new(-0.17f, -0.8f), new(0.17f, -0.8f), new(0.17f, 0.1f), new(-0.17f, 0.1f)], -0.15f, 0.15f, body, body, body);
        b.Prism([new(-0.5f, 0.05f), new(0.5f, 0.05f), new(0f, 0.8f)], -0.15f, 0.15f, body, body, body);
    }

    private static void Trophy(MeshBuilder b)
    {
        b.Box(V(0, 0.07f, 0), V(0.44f, 0.14f, 0.36f), PlankDark);
        b.Box(V(0, 0.15f, 0), V(0.30f, 0.04f, 0.24f), GoldDark);
        b.Frustum(V(0, 0.17f, 0), 0.06f, 0.04f, 0.26f, 8, Gold);
        b.Frustum(V(0, 0.43f, 0), 0.08f, 0.18f, 0.14f, 10, Gold);
        b.Frustum(V(0, 0.57f, 0), 0.18f, 0.27f, 0.43f, 10, Gold, GoldDark);
        // The start angle flips with s, so the two half rings are mirror images of each other.
        Mirror(s => b.Ring(V(0.28f * s, 0.78f, 0), 0.11f, 0.045f, 0.045f, 6, GoldDark, s > 0 ? -MathF.PI / 2f : MathF.PI / 2f, MathF.PI));
    }
}
