using CheckpointRush.Engine.Rendering;
using CheckpointRush.Game.State;

namespace CheckpointRush.IconGen;

/// <summary>
/// The game's icon: the chequered finish flag of the interface, waving on its pole inside a checkpoint
/// ring, on a rounded tile of the accent colour. Drawn with plain pixel code from shapes in a unit square,
/// each pixel the average of a grid of samples, so every size is drawn fresh rather than scaled down.
/// Small sizes leave out the ring and use bigger chequers, which would blur into grey otherwise, and the
/// smallest one stands the flag on whole pixels without a wave.
/// </summary>
public static class IconArt
{
    /// <summary>Draws the icon at <paramref name="size"/> by <paramref name="size"/>: RGBA bytes, row by row, not premultiplied.</summary>
    public static byte[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 8);
        var detailed = size > 32;
        var shape = size < 24 ? Tiny : Flag;
        var samples = size <= 64 ? 8 : 4;
        var pixels = new byte[size * size * 4];
        for (var py = 0; py < size; py++)
        {
            for (var px = 0; px < size; px++)
            {
                float r = 0, g = 0, b = 0, a = 0;
                for (var sy = 0; sy < samples; sy++)
                {
                    for (var sx = 0; sx < samples; sx++)
                    {
                        var x = (px + ((sx + 0.5f) / samples)) / size;
                        var y = (py + ((sy + 0.5f) / samples)) / size;
                        var c = Sample(x, y, detailed, shape);
                        r += c.R * c.A;
                        g += c.G * c.A;
                        b += c.B * c.A;
                        a += c.A;
                    }
                }

                var i = ((py * size) + px) * 4;
                if (a > 0)
                {
                    pixels[i] = ToByte(r / a);
                    pixels[i + 1] = ToByte(g / a);
                    pixels[i + 2] = ToByte(b / a);
                }

                pixels[i + 3] = ToByte(255f * a / (samples * samples));
            }
        }

        return pixels;
    }

    private readonly record struct Colour(float R, float G, float B, float A)
    {
        public static Colour Of(Rgba c, float alpha = 1f) => new(c.R, c.G, c.B, alpha);

        /// <summary>This colour painted over <paramref name="under"/>.</summary>
        public Colour Over(Colour under)
        {
            var a = A + (under.A * (1 - A));
            if (a <= 0)
            {
                return default;
            }

            return new(
                ((R * A) + (under.R * under.A * (1 - A))) / a,
                ((G * A) + (under.G * under.A * (1 - A))) / a,
                ((B * A) + (under.B * under.A * (1 - A))) / a,
                a);
        }
    }

    /// <summary>Where the flag stands: its pole, the cloth's left edge at the pole, its size, and how far it waves.</summary>
    private sealed record FlagShape(float PoleLeft, float PoleRight, float PoleTop, float PoleBottom, float ClothLeft, float ClothWidth, float ClothTop, float ClothHeight, float Wave, bool Ornaments);

    private static readonly FlagShape Flag = new(0.265f, 0.335f, 0.17f, 0.86f, 0.335f, 0.44f, 0.22f, 0.33f, 0.035f, true);

    // 16 pixels: a two-pixel pole and chequers of three pixels, on whole pixels.
    private static readonly FlagShape Tiny = new(4 / 16f, 6 / 16f, 3 / 16f, 14 / 16f, 6 / 16f, 9 / 16f, 3 / 16f, 6 / 16f, 0, false);

    private static Colour Sample(float x, float y, bool detailed, FlagShape f)
    {
        // The tile: the accent colour, lit from the top, darkening towards the bottom edge.
        if (RoundedBox(x, y, 0.04f, 0.04f, 0.96f, 0.96f, 0.2f) > 0)
        {
            return default;
        }

        var t = Math.Clamp((y - 0.04f) / 0.92f, 0, 1);
        var colour = Mix(Palette.Accent, Palette.AccentDark, t * t);
        if (f.Ornaments && RoundedBox(x, y, 0.04f, 0.04f, 0.96f, 0.96f, 0.2f) > -0.025f && y < 0.6f)
        {
            // A lighter rim along the top, like the interface's panel edge, fading out down the sides.
            colour = Colour.Of(Palette.PanelEdge, 0.8f * Math.Clamp((0.6f - y) / 0.3f, 0, 1)).Over(colour);
        }

        if (detailed)
        {
            // The checkpoint ring the flag stands in.
            var d = MathF.Sqrt(Sq(x - 0.5f) + Sq(y - 0.53f));
            if (d is > 0.3f and < 0.36f)
            {
                colour = Colour.Of(Palette.Checkpoint).Over(colour);
            }
            else if (d is > 0.36f and < 0.375f)
            {
                colour = Colour.Of(Palette.Deep, 0.35f).Over(colour);
            }
        }

        // Shadows of the pole and the cloth, a little down and to the right.
        if (f.Ornaments && (Pole(x - 0.025f, y - 0.025f, f) || Cloth(x - 0.025f, y - 0.025f, detailed, f, out _)))
        {
            colour = Colour.Of(Palette.Night, 0.3f).Over(colour);
        }

        if (Pole(x, y, f))
        {
            var lit = f.Ornaments && x > (f.PoleLeft + f.PoleRight) / 2;
            colour = Colour.Of(lit ? Palette.Deep : Palette.Night).Over(colour);
        }

        if (f.Ornaments && MathF.Sqrt(Sq(x - 0.3f) + Sq(y - 0.17f)) < 0.055f)
        {
            colour = Colour.Of(Palette.Text).Over(colour);
        }

        if (Cloth(x, y, detailed, f, out var light))
        {
            colour = Colour.Of(light ? Palette.Text : Palette.Night).Over(colour);
        }

        return colour;
    }

    private static bool Pole(float x, float y, FlagShape f) => RoundedBox(x, y, f.PoleLeft, f.PoleTop, f.PoleRight, f.PoleBottom, f.Ornaments ? 0.03f : 0) <= 0;

    /// <summary>Whether (x, y) is on the flag's cloth, and on which colour of chequer.</summary>
    private static bool Cloth(float x, float y, bool detailed, FlagShape f, out bool light)
    {
        light = false;
        var u = (x - f.ClothLeft) / f.ClothWidth;
        if (u is < 0 or >= 1)
        {
            return false;
        }

        // The cloth waves more the further it is from the pole.
        var lift = f.Wave * u * MathF.Sin(u * MathF.PI * 2f);
        var v = (y - f.ClothTop + lift) / f.ClothHeight;
        if (v is < 0 or >= 1)
        {
            return false;
        }

        var columns = detailed ? 4 : 3;
        var rows = detailed ? 3 : 2;
        light = (((int)(u * columns)) + ((int)(v * rows))) % 2 == 0;
        return true;
    }

    /// <summary>Signed distance from (x, y) to a box with rounded corners: negative inside.</summary>
    private static float RoundedBox(float x, float y, float left, float top, float right, float bottom, float radius)
    {
        var cx = (left + right) / 2;
        var cy = (top + bottom) / 2;
        var qx = MathF.Abs(x - cx) - ((right - left) / 2) + radius;
        var qy = MathF.Abs(y - cy) - ((bottom - top) / 2) + radius;
        var outside = MathF.Sqrt(Sq(MathF.Max(qx, 0)) + Sq(MathF.Max(qy, 0)));
        return outside + MathF.Min(MathF.Max(qx, qy), 0) - radius;
    }

    private static Colour Mix(Rgba a, Rgba b, float t) => new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), 1);

    private static float Sq(float v) => v * v;

    private static byte ToByte(float v) => (byte)Math.Clamp(MathF.Round(v), 0, 255);
}
