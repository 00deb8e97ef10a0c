using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Ui;

/// <summary>
/// The named icons the interface uses, drawn from shapes so they stay sharp at every window size. Each
/// drawer paints into a square of side <c>s</c> centred on the origin; the caller has already moved and
/// rotated the drawing to the widget. Add an icon by adding one entry to the table.
/// </summary>
public static class UiSprites
{
    /// <summary>Paints one icon of side <paramref name="s"/> centred on the origin.</summary>
    public delegate void Drawer(float s, Color c);

    private static readonly Dictionary<string, Drawer> Drawers = new(StringComparer.Ordinal)
    {
        ["pause"] = static (s, c) =>
        {
            var w = s * 0.22f;
            var h = s * 0.7f;
            DrawRectangleRounded(new Rectangle(-s * 0.26f, -h / 2, w, h), 0.3f, 0, c);
            DrawRectangleRounded(new Rectangle(s * 0.04f, -h / 2, w, h), 0.3f, 0, c);
        },
        ["play"] = static (s, c) => Triangle(new Vector2(-s * 0.25f, -s * 0.35f), new Vector2(-s * 0.25f, s * 0.35f), new Vector2(s * 0.35f, 0), c),
        ["tick"] = static (s, c) =>
        {
            var t = s * 0.14f;
            var a = new Vector2(-s * 0.34f, 0);
            var b = new Vector2(-s * 0.1f, s * 0.26f);
            var d = new Vector2(s * 0.36f, -s * 0.26f);
            DrawLineEx(a, b, t, c);
            DrawLineEx(b, d, t, c);
            DrawCircleV(b, t / 2, c);
            DrawCircleV(a, t / 2, c);
            DrawCircleV(d, t / 2, c);
        },
        ["lock"] = static (s, c) =>
        {
            DrawRing(new Vector2(0, -s * 0.1f), s * 0.15f, s * 0.24f, 180, 360, 24, c);
            DrawRectangleRec(new Rectangle(-s * 0.24f, -s * 0.1f, s * 0.09f, s * 0.12f), c);
            DrawRectangleRec(new Rectangle(s * 0.15f, -s * 0.1f, s * 0.09f, s * 0.12f), c);
            DrawRectangleRounded(new Rectangle(-s * 0.34f, -s * 0.02f, s * 0.68f, s * 0.44f), 0.25f, 0, c);
            var hole = new Color(0, 0, 0, 110);
            DrawCircleV(new Vector2(0, s * 0.15f), s * 0.06f, hole);
            DrawRectangleRec(new Rectangle(-s * 0.025f, s * 0.15f, s * 0.05f, s * 0.13f), hole);
        },
        ["coin"] = static (s, c) =>
        {
            DrawCircleV(Vector2.Zero, s * 0.45f, Shade(c, 0.72f));
            DrawCircleV(new Vector2(-s * 0.02f, -s * 0.02f), s * 0.4f, c);
            DrawRing(Vector2.Zero, s * 0.27f, s * 0.32f, 0, 360, 36, Shade(c, 0.8f));
            DrawRectangleRounded(new Rectangle(-s * 0.06f, -s * 0.2f, s * 0.12f, s * 0.4f), 0.5f, 0, Shade(c, 0.8f));
        },
        ["star"] = static (s, c) => Star(s * 0.48f, s * 0.2f, c),
        // Map and course cues tell their kinds apart by shape, not only by colour.
        ["ring"] = static (s, c) => DrawRing(Vector2.Zero, s * 0.3f, s * 0.46f, 0, 360, 32, c),
        ["flag"] = static (s, c) => Flag(s, c),
        ["pointer"] = static (s, c) =>
        {
            Triangle(new Vector2(0, -s * 0.46f), new Vector2(-s * 0.34f, s * 0.38f), new Vector2(0, s * 0.2f), c);
            Triangle(new Vector2(0, -s * 0.46f), new Vector2(0, s * 0.2f), new Vector2(s * 0.34f, s * 0.38f), c);
        },
        ["warning"] = static (s, c) =>
        {
            Triangle(new Vector2(0, -s * 0.44f), new Vector2(-s * 0.48f, s * 0.4f), new Vector2(s * 0.48f, s * 0.4f), c);
            var mark = new Color((byte)20, (byte)20, (byte)24, c.A);
            DrawRectangleRounded(new Rectangle(-s * 0.05f, -s * 0.18f, s * 0.1f, s * 0.32f), 0.5f, 4, mark);
            DrawCircleV(new Vector2(0, s * 0.26f), s * 0.06f, mark);
        },
        ["arrow-left"] = static (s, c) => Arrow(s, c, -1),
        ["arrow-right"] = static (s, c) => Arrow(s, c, 1),
        ["steering-wheel"] = static (s, c) => SteeringWheel(s, c),
        ["pedal-gas"] = static (s, c) => Pedal(s, c, 0.5f, 0.9f),
        ["pedal-brake"] = static (s, c) => Pedal(s, c, 0.66f, 0.62f),
        ["close"] = static (s, c) =>
        {
            var d = s * 0.3f;
            var t = s * 0.14f;
            DrawLineEx(new Vector2(-d, -d), new Vector2(d, d), t, c);
            DrawLineEx(new Vector2(-d, d), new Vector2(d, -d), t, c);
        },
    };

    /// <summary>The names of every icon.</summary>
    public static IEnumerable<string> Names => Drawers.Keys;

    /// <summary>
    /// Draws icon <paramref name="name"/> into the largest square centred in <paramref name="box"/>,
    /// turned by <paramref name="rotation"/> degrees. False when there is no such icon.
    /// </summary>
    public static bool Draw(string name, Rectangle box, float rotation, Color color)
    {
        if (!Drawers.TryGetValue(name, out var drawer))
        {
            return false;
        }

        var size = MathF.Min(box.Width, box.Height);
        if (size < 1)
        {
            return true;
        }

        Rlgl.PushMatrix();
        Rlgl.Translatef(box.X + (box.Width / 2), box.Y + (box.Height / 2), 0);
        if (rotation != 0)
        {
            Rlgl.Rotatef(rotation, 0, 0, 1);
        }

        drawer(size, color);
        Rlgl.PopMatrix();
        return true;
    }

    private static void Arrow(float s, Color c, int dir)
    {
        var tip = new Vector2(dir * s * 0.4f, 0);
        var back = dir * -s * 0.02f;
        Triangle(tip, new Vector2(back, -s * 0.34f), new Vector2(back, s * 0.34f), c);
        var shaftStart = dir < 0 ? 0 : -s * 0.38f;
        DrawRectangleRounded(new Rectangle(shaftStart, -s * 0.1f, s * 0.38f, s * 0.2f), 0.4f, 0, c);
    }

    /// <summary>A wheel seen from the driver's seat: rim with grips, three spokes, a hub and a mark at the top.</summary>
    private static void SteeringWheel(float s, Color c)
    {
        var shadow = new Color((byte)0, (byte)0, (byte)0, (byte)(c.A * 0.35f));
        var dark = Shade(c, 0.55f);
        var outer = s * 0.48f;
        var inner = s * 0.38f;
        DrawRing(new Vector2(0, s * 0.015f), inner, outer, 0, 360, 64, shadow);
        DrawRing(Vector2.Zero, inner, outer, 0, 360, 64, c);
        DrawRing(Vector2.Zero, inner + (s * 0.025f), outer - (s * 0.025f), 0, 360, 64, Shade(c, 0.85f));

        // Leather grips at ten to two, and the top mark that shows how far the wheel is turned.
        DrawRing(Vector2.Zero, inner - (s * 0.005f), outer + (s * 0.005f), 200, 250, 16, dark);
        DrawRing(Vector2.Zero, inner - (s * 0.005f), outer + (s * 0.005f), 290, 340, 16, dark);
        DrawRing(Vector2.Zero, inner - (s * 0.01f), outer + (s * 0.01f), 264, 276, 6, new Color((byte)230, (byte)70, (byte)60, c.A));

        var t = s * 0.075f;
        var hub = s * 0.13f;
        DrawLineEx(new Vector2(-inner - (s * 0.02f), s * 0.02f), new Vector2(-hub, 0), t, c);
        DrawLineEx(new Vector2(inner + (s * 0.02f), s * 0.02f), new Vector2(hub, 0), t, c);
        DrawLineEx(new Vector2(0, inner + (s * 0.02f)), new Vector2(0, hub), t, c);
        DrawCircleV(Vector2.Zero, hub + (s * 0.02f), shadow);
        DrawCircleV(Vector2.Zero, hub, c);
        DrawCircleV(Vector2.Zero, hub * 0.55f, dark);
    }

    /// <summary>A pedal plate of <paramref name="w"/> by <paramref name="h"/> of the square, with rubber ribs.</summary>
    private static void Pedal(float s, Color c, float w, float h)
    {
        var plate = new Rectangle(-s * w / 2, -s * h / 2, s * w, s * h);
        DrawRectangleRounded(new Rectangle(plate.X, plate.Y + (s * 0.03f), plate.Width, plate.Height), 0.25f, 8, Shade(c, 0.5f));
        DrawRectangleRounded(plate, 0.25f, 8, c);
        var rib = Shade(c, 0.62f);
        var ribs = h > 0.8f ? 6 : 4;
        var gap = plate.Height / (ribs + 1);
        for (var i = 1; i <= ribs; i++)
        {
            var y = plate.Y + (gap * i);
            DrawRectangleRounded(new Rectangle(plate.X + (plate.Width * 0.16f), y - (s * 0.022f), plate.Width * 0.68f, s * 0.044f), 1f, 4, rib);
        }
    }

    /// <summary>A chequered flag on a pole: the end point.</summary>
    private static void Flag(float s, Color c)
    {
        DrawRectangleRec(new Rectangle(-s * 0.36f, -s * 0.44f, s * 0.08f, s * 0.88f), c);
        var cell = s * 0.16f;
        var dark = new Color((byte)20, (byte)20, (byte)24, c.A);
        for (var row = 0; row < 3; row++)
        {
            for (var col = 0; col < 4; col++)
            {
                DrawRectangleRec(new Rectangle((-s * 0.28f) + (col * cell), (-s * 0.44f) + (row * cell), cell, cell), (row + col) % 2 == 0 ? c : dark);
            }
        }
    }

    private static void Star(float outer, float inner, Color c)
    {
        Span<Vector2> pts = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var angle = (-90f + (i * 36f)) * MathF.PI / 180f;
            var r = i % 2 == 0 ? outer : inner;
            pts[i] = new Vector2(MathF.Cos(angle) * r, MathF.Sin(angle) * r);
        }

        for (var i = 0; i < 10; i++)
        {
            Triangle(Vector2.Zero, pts[i], pts[(i + 1) % 10], c);
        }
    }

    /// <summary>A filled triangle in any winding (raylib only fills one).</summary>
    public static void Triangle(Vector2 a, Vector2 b, Vector2 c, Color color)
    {
        var cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0)
        {
            (b, c) = (c, b);
        }

        DrawTriangle(a, b, c, color);
    }

    private static Color Shade(Color c, float f) => new((byte)(c.R * f), (byte)(c.G * f), (byte)(c.B * f), c.A);
}
