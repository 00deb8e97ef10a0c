namespace CheckpointRush.Engine.Rendering;

/// <summary>An sRGB colour with alpha.</summary>
public readonly record struct Rgba(byte R, byte G, byte B, byte A = 255)
{
    /// <summary>Opaque white.</summary>
    public static Rgba White => new(255, 255, 255);

    /// <summary>Opaque black.</summary>
    public static Rgba Black => new(0, 0, 0);

    /// <summary>Fully transparent.</summary>
    public static Rgba Transparent => new(0, 0, 0, 0);

    /// <summary>The same colour with alpha <paramref name="a"/>.</summary>
    public Rgba WithAlpha(byte a) => this with { A = a };

    /// <summary>Linear blend towards <paramref name="other"/> by <paramref name="t"/> (0..1).</summary>
    public Rgba Lerp(Rgba other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Rgba(
            (byte)(R + ((other.R - R) * t)),
            (byte)(G + ((other.G - G) * t)),
            (byte)(B + ((other.B - B) * t)),
            (byte)(A + ((other.A - A) * t)));
    }
}
