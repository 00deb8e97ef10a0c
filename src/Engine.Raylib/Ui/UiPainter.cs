using System.Numerics;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Ui;

/// <summary>
/// Draws the interface's draw list over the 3D view: panels, icons, labels and buttons with their hover,
/// pressed, focus and disabled looks. Call <see cref="Load"/> once the window is open and
/// <see cref="Draw"/> each frame after the 3D view.
/// </summary>
public sealed class UiPainter : IDisposable
{
    /// <summary>Labels this big (reference pixels) and every button caption use the bold face.</summary>
    public const float BoldFromSize = 40;

    private const float LineSpacing = 1.18f;

    // Segments per rounded corner: as many as keep the curve within a fifth of a pixel of a true arc.
    // raylib's own choice allows half a pixel, which turns thin bars into hexagons; a fixed high count
    // spends hundreds of triangles on a dot a few pixels wide.
    private const int MaxCornerSegments = 12;
    private const float CornerError = 0.2f;

    private static readonly Color FocusRing = new(255, 232, 120, 255);
    private static readonly Color FocusRingInner = new(20, 24, 36, 220);

    private readonly UiFonts _fonts = new();
    private readonly TextWrapCache _wraps = new();
    private readonly HashSet<string> _unknownSprites = new(StringComparer.Ordinal);

    // The picture files drawn so far, each loaded once; null for one that could not be read.
    private readonly Dictionary<string, Texture2D?> _pictures = new(StringComparer.Ordinal);
    private readonly Measure _measure;
    private GameLog? _log;
    private float _alpha = 1f;
    private Vector2[] _strip = new Vector2[64];

    /// <summary>Makes a painter; nothing is loaded until <see cref="Load"/>.</summary>
    public UiPainter() => _measure = new Measure(_fonts);

    /// <summary>The fonts in use.</summary>
    public UiFonts Fonts => _fonts;

    /// <summary>Loads the fonts, with the atlases <paramref name="early"/> rasterised ahead, if any; needs an open window.</summary>
    public void Load(GameLog log, FontAtlases? early = null)
    {
        _log = log;
        _fonts.Load(log, early);
    }

    /// <summary>Draws every entry of <paramref name="ui"/>'s draw list in order.</summary>
    public void Draw(UiSystem ui)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var scale = ui.Scale;
        var list = ui.DrawList;
        for (var i = 0; i < list.Count; i++)
        {
            var item = list[i];
            if (item.Opacity <= 0f)
            {
                continue;
            }

            _alpha = item.Opacity;
            scale = ui.Scale * item.ContentScale;
            switch (item.Widget)
            {
                case UiImage image:
                    DrawImage(image, item.Rect, scale);
                    break;
                case UiText text:
                    DrawLabel(text, text.Text, item.Rect, text.FontSize * scale, ToColor(text.Color), text.Align, text.Wrap, text.Shadow, text.FontSize >= BoldFromSize);
                    break;
                case UiButton button:
                    DrawButton(button, item.Rect, scale);
                    break;
                case UiLine line:
                    DrawLine(line, item.Rect, scale);
                    break;
            }
        }

        _wraps.EndFrame();
    }

    private void DrawImage(UiImage image, ScreenRect r, float scale)
    {
        var rect = ToRect(r);
        var color = ToColor(image.Color);
        if (image.Picture is { } picture && PictureFor(picture) is { } texture)
        {
            DrawTexturePro(texture, new Rectangle(0, 0, texture.Width, texture.Height), rect, Vector2.Zero, 0f, color);
        }
        else if (image.Sprite is { } sprite)
        {
            DrawSprite(sprite, rect, image.SpriteRotation, color);
        }
        else if (image.Color.A > 0)
        {
            Fill(rect, image.Roundness, color);
        }

        if (image.BorderColor.A > 0 && image.BorderWidth > 0)
        {
            Outline(rect, image.Roundness, MathF.Max(1, image.BorderWidth * scale), ToColor(image.BorderColor));
        }
    }

    private unsafe void DrawLine(UiLine line, ScreenRect r, float scale)
    {
        var n = line.Points.Count;
        var color = ToColor(line.Color);
        if (n < 2 || color.A == 0)
        {
            return;
        }

        if (_strip.Length < 2 * n)
        {
            _strip = new Vector2[2 * n];
        }

        LineStrip(line.Points, r, MathF.Max(0.5f, line.Width * scale / 2), _strip);
        fixed (Vector2* strip = _strip)
        {
            DrawTriangleStrip(strip, 2 * n, color);
        }
    }

    /// <summary>
    /// The triangle strip of a line through <paramref name="points"/> (0..1 of <paramref name="rect"/>),
    /// <paramref name="half"/> pixels either side, into the first 2 × count entries of <paramref name="strip"/>:
    /// for each point its left edge, then its right (the order raylib's strip needs to face the screen).
    /// Each point is pushed out along the bisector of its two segments' normals, far enough that both
    /// edges keep the half width; a sharp turn's mitre is held to twice the half width.
    /// </summary>
    public static void LineStrip(IReadOnlyList<Vector2> points, ScreenRect rect, float half, Span<Vector2> strip)
    {
        ArgumentNullException.ThrowIfNull(points);
        var n = points.Count;
        var origin = new Vector2(rect.X, rect.Y);
        var size = new Vector2(rect.Width, rect.Height);
        for (var i = 0; i < n; i++)
        {
            // The segments in and out are those to the nearest points that differ from this one, so a
            // point given twice still turns the corner.
            var p = origin + (points[i] * size);
            var normalIn = Vector2.Zero;
            for (var j = i - 1; j >= 0 && normalIn == Vector2.Zero; j--)
            {
                normalIn = Normal(origin + (points[j] * size), p);
            }

            var normalOut = Vector2.Zero;
            for (var j = i + 1; j < n && normalOut == Vector2.Zero; j++)
            {
                normalOut = Normal(p, origin + (points[j] * size));
            }

            normalIn = normalIn == Vector2.Zero ? normalOut : normalIn;
            normalOut = normalOut == Vector2.Zero ? normalIn : normalOut;
            var sum = normalIn + normalOut;
            var mitre = sum.LengthSquared() > 1e-6f ? Vector2.Normalize(sum) : normalIn;
            var reach = half / MathF.Max(Vector2.Dot(mitre, normalIn), 0.5f);
            strip[2 * i] = p - (mitre * reach);
            strip[(2 * i) + 1] = p + (mitre * reach);
        }
    }

    // The unit normal of the segment a→b (zero when the two points meet), a quarter turn clockwise on screen.
    private static Vector2 Normal(Vector2 a, Vector2 b)
    {
        var d = b - a;
        var length = d.Length();
        return length > 1e-4f ? new Vector2(-d.Y, d.X) / length : Vector2.Zero;
    }

    private void DrawButton(UiButton b, ScreenRect r, float scale)
    {
        var rect = ToRect(r);
        var fill = b.Color;
        var text = b.TextColor;
        var depth = MathF.Round(4 * scale);
        if (!b.Interactable)
        {
            fill = Grey(fill).WithAlpha((byte)(fill.A * 0.6f));
            text = text.Lerp(new Rgba(150, 150, 150), 0.6f);
        }
        else if (b.IsHeld)
        {
            fill = fill.Lerp(Rgba.Black, 0.2f);
        }
        else if (b.IsHovered)
        {
            fill = fill.Lerp(Rgba.White, 0.16f);
        }

        // A darker lip under the button makes it read as pressable; a held button sinks onto it.
        var face = rect;
        if (fill.A > 0)
        {
            var lip = new Rectangle(rect.X, rect.Y + depth, rect.Width, rect.Height);
            if (b.IsHeld && b.Interactable)
            {
                face.Y += depth;
            }
            else
            {
                Fill(lip, b.Roundness, ToColor(fill.Lerp(Rgba.Black, 0.38f)));
            }

            Fill(face, b.Roundness, ToColor(fill));
        }

        if (b.IsFocused)
        {
            var pad = MathF.Max(3, 5 * scale);
            var ring = new Rectangle(rect.X - pad, rect.Y - pad, rect.Width + (2 * pad), rect.Height + depth + (2 * pad));
            var thick = MathF.Max(2, 3.5f * scale);
            Outline(ring, b.Roundness, thick, FocusRing);
            var inner = new Rectangle(ring.X + thick, ring.Y + thick, ring.Width - (2 * thick), ring.Height - (2 * thick));
            Outline(inner, b.Roundness, MathF.Max(1, scale), FocusRingInner);
        }

        var textColor = ToColor(text);
        var hasLabel = b.Label.Length > 0;
        if (b.Sprite is { } sprite)
        {
            if (hasLabel)
            {
                var side = face.Height * 0.6f;
                var icon = new Rectangle(face.X + (face.Height * 0.25f), face.Y + ((face.Height - side) / 2), side, side);
                DrawSprite(sprite, icon, 0, textColor);
                var rest = new ScreenRect(icon.X + side, face.Y, face.Width - (icon.X + side - face.X), face.Height);
                DrawLabel(b, b.Label, rest, b.FontSize * scale, textColor, TextAlign.Center, wrap: false, shadow: false, bold: true);
            }
            else
            {
                var side = MathF.Min(face.Width, face.Height) * 0.62f;
                DrawSprite(sprite, new Rectangle(face.X + ((face.Width - side) / 2), face.Y + ((face.Height - side) / 2), side, side), 0, textColor);
            }
        }
        else if (hasLabel)
        {
            DrawLabel(b, b.Label, new ScreenRect(face.X, face.Y, face.Width, face.Height), b.FontSize * scale, textColor, TextAlign.Center, wrap: true, shadow: false, bold: true);
        }
    }

    private void DrawLabel(Component owner, string text, ScreenRect rect, float size, Color color, TextAlign align, bool wrap, bool shadow, bool bold)
    {
        if (text.Length == 0 || size < 1 || color.A == 0)
        {
            return;
        }

        var font = _fonts.For(size, bold);
        var lineHeight = size * LineSpacing;
        var single = !wrap && !text.Contains('\n', StringComparison.Ordinal);
        var lineCount = 1;
        List<string>? lines = null;
        if (!single)
        {
            lines = Lines(owner, text, wrap ? rect.Width : float.MaxValue, size, bold);
            lineCount = lines.Count;
        }

        var blockHeight = ((lineCount - 1) * lineHeight) + size;
        var y = rect.Y + ((rect.Height - blockHeight) / 2);
        var shadowOffset = MathF.Max(1, size * 0.06f);
        var shadowColor = new Color(0, 0, 0, (int)(color.A * 0.55f));
        for (var i = 0; i < lineCount; i++)
        {
            var line = single ? text : lines![i];
            var width = _fonts.Measure(font, line, size);
            var x = align switch
            {
                TextAlign.Left => rect.X,
                TextAlign.Right => rect.X + rect.Width - width,
                _ => rect.X + ((rect.Width - width) / 2),
            };
            if (shadow)
            {
                _fonts.Draw(font, line, x + shadowOffset, y + shadowOffset, size, shadowColor);
            }

            _fonts.Draw(font, line, x, y, size, color);
            y += lineHeight;
        }
    }

    private List<string> Lines(Component owner, string text, float width, float size, bool bold)
    {
        _measure.Set(_fonts.For(size, bold), size);
        return _wraps.Lines(owner, text, width, size, _measure);
    }

    private void DrawSprite(string name, Rectangle rect, float rotation, Color color)
    {
        if (UiSprites.Draw(name, rect, rotation, color))
        {
            return;
        }

        if (_unknownSprites.Add(name))
        {
            _log?.Warn($"Unknown sprite \"{name}\": it is drawn as an empty frame.");
        }

        DrawRectangleLinesEx(rect, 2, color);
    }

    private static void Fill(Rectangle rect, float roundness, Color color)
    {
        if (roundness <= 0)
        {
            DrawRectangleRec(rect, color);
        }
        else
        {
            roundness = Math.Clamp(roundness, 0f, 1f);
            DrawRectangleRounded(rect, roundness, CornerSegments(rect, roundness), color);
        }
    }

    private static void Outline(Rectangle rect, float roundness, float thickness, Color color)
    {
        if (roundness <= 0)
        {
            DrawRectangleLinesEx(rect, thickness, color);
        }
        else
        {
            roundness = Math.Clamp(roundness, 0f, 1f);
            DrawRectangleRoundedLinesEx(rect, roundness, CornerSegments(rect, roundness), thickness, color);
        }
    }

    /// <summary>Segments for each corner of <paramref name="rect"/> rounded by <paramref name="roundness"/> (raylib's measure).</summary>
    public static int CornerSegments(Rectangle rect, float roundness)
    {
        var radius = MathF.Min(rect.Width, rect.Height) * roundness / 2;
        if (radius <= CornerError)
        {
            return 2;
        }

        // A chord over angle a strays r(1 - cos(a/2)) from the arc; a corner is a quarter turn.
        var step = 2 * MathF.Acos(1 - (CornerError / radius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 2, MaxCornerSegments);
    }

    private static Rgba Grey(Rgba c)
    {
        var l = (byte)((c.R * 0.3f) + (c.G * 0.59f) + (c.B * 0.11f));
        return new Rgba(l, l, l, c.A);
    }

    private static Rectangle ToRect(ScreenRect r) => new(r.X, r.Y, r.Width, r.Height);

    // Every colour the painter draws passes here, so a faded layer fades as a whole.
    private Color ToColor(Rgba c) => new(c.R, c.G, c.B, _alpha >= 1f ? c.A : (byte)(c.A * _alpha));

    /// <inheritdoc/>
    public void Dispose()
    {
        foreach (var texture in _pictures.Values)
        {
            if (texture is { } t)
            {
                UnloadTexture(t);
            }
        }

        _pictures.Clear();
        _fonts.Dispose();
    }

    // The texture of a picture file, loaded at its first use; null (logged once) for a file that cannot be read.
    private Texture2D? PictureFor(string path)
    {
        if (_pictures.TryGetValue(path, out var known))
        {
            return known;
        }

        Texture2D? texture = null;
        if (File.Exists(path))
        {
            var loaded = LoadTexture(path);
            if (loaded.Id != 0)
            {
                SetTextureFilter(loaded, TextureFilter.Bilinear);
                texture = loaded;
            }
        }

        if (texture is null)
        {
            _log?.Warn($"Could not read the picture {path}: it is drawn as a plain fill.");
        }

        _pictures[path] = texture;
        return texture;
    }

    private sealed class Measure(UiFonts fonts) : ITextMeasure
    {
        private Font _font;
        private float _size;

        public void Set(Font font, float size)
        {
            _font = font;
            _size = size;
        }

        public float Width(string text) => fonts.Measure(_font, text, _size);
    }
}
