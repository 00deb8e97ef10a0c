/*
 * Checks the Raylib backend's helpers without opening a window: text wrapping and its cache, the
 * geometry of rounded corners and thick lines, the WAV encoder and the input mapping. The classes
 * are independent and share no state. The geometry tests recompute an error or a distance from
 * what the painter returns instead of comparing with stored points, so the painter may change its
 * method as long as the tolerance holds.
 */
using System.Numerics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Engine.Raylib.Audio;
using CheckpointRush.Engine.Raylib.Input;
using CheckpointRush.Engine.Raylib.Ui;
using CheckpointRush.Engine.Ui;
using Raylib_cs;

namespace CheckpointRush.Desktop.Tests;

public sealed class TextWrapTests
{
    /// <summary>Every character is 10 px wide.</summary>
    private sealed class Fixed : ITextMeasure
    {
        /// <summary>
        /// A fixed width makes the cases countable by hand: "Beat the" is 8 characters, so 80 px,
        /// and must still fit a limit of exactly 80.
        /// </summary>
        public float Width(string text) => text.Length * 10;
    }

    /// <summary>
    /// Runs of spaces at a break vanish, and a newline breaks the line even where there is room. A
    /// word wider than the limit is cut: at 40 px "clock" becomes "cloc" and "k". Empty text gives
    /// one empty line, not an empty list.
    /// </summary>
    [Theory]
    [InlineData("Beat the clock", 1000, new[] { "Beat the clock" })]
    [InlineData("Beat the clock", 80, new[] { "Beat the", "clock" })]
    [InlineData("Beat  the   clock", 40, new[] { "Beat", "the", "cloc", "k" })]
    [InlineData("Level one\nTime up", 1000, new[] { "Level one", "Time up" })]
    [InlineData("Supercalifragilistic", 50, new[] { "Super", "calif", "ragil", "istic" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_fit_the_width_and_keep_every_word(string text, float width, string[] expected)
    {
        var lines = new List<string>();
        TextWrap.Wrap(text, width, new Fixed(), lines);
        Assert.Equal(expected, lines);
    }

    /// <summary>
    /// An entry outlives EndFrame only if Lines was asked for its owner during the frame that is
    /// ending; one frame without a request drops it.
    /// </summary>
    [Fact]
    public void The_cache_keeps_lines_while_a_label_is_drawn_and_lets_go_of_labels_no_longer_drawn()
    {
        // A label of a scene that has been unloaded must not stay reachable through the cache.
        var cache = new TextWrapCache();
        var kept = new object();
        var text = "Beat the clock";
        var first = cache.Lines(kept, text, 80, 20, new Fixed());
        cache.Lines(new object(), "Gone next frame", 80, 20, new Fixed());
        cache.EndFrame();

        Assert.Equal(2, cache.Count);
        // The same list instance shows that nothing was wrapped again, even though a new Fixed is
        // passed. The call also marks the label as drawn in this second frame, so only the other
        // label is dropped at its end.
        Assert.Same(first, cache.Lines(kept, text, 80, 20, new Fixed()));
        cache.EndFrame();
        Assert.Equal(1, cache.Count);
        Assert.Equal(["Beat the", "clock"], cache.Lines(kept, text, 80, 20, new Fixed()));
        // The same owner and text at another width must be wrapped afresh, not answered with the
        // two lines kept for 80 px.
        Assert.Equal(["Beat the clock"], cache.Lines(kept, text, 1000, 20, new Fixed()));
        // The first call ends the frame in which the label was drawn, so the entry stays; the
        // second ends a frame without it and empties the cache.
        cache.EndFrame();
        cache.EndFrame();
        Assert.Equal(0, cache.Count);
    }
}

public sealed class RoundedCornerTests
{
    /// <summary>
    /// For the 7 px dot the radius is 3.5: two segments stray 0.27 px, three stray 0.12 px, so
    /// three are needed. The panel's radius is 10.5, where four segments just miss at 0.202 px and
    /// five give 0.13 px.
    /// </summary>
    [Theory]
    [InlineData(7, 7, 1f, 3)] // a map dot
    [InlineData(240, 70, 0.3f, 5)] // a HUD panel
    [InlineData(400, 400, 1f, 12)] // a big circle gets the most segments
    public void Corners_stay_within_a_fifth_of_a_pixel_of_the_arc_with_no_more_segments_than_that_needs(float width, float height, float roundness, int most)
    {
        var segments = UiPainter.CornerSegments(new Rectangle(0, 0, width, height), roundness);
        var radius = MathF.Min(width, height) * roundness / 2;
        // A quarter circle cut into equal chords strays most at each chord's middle, by r(1 -
        // cos(half the chord's angle)); that half angle is 45 degrees divided by the number of
        // segments.
        var error = radius * (1 - MathF.Cos(MathF.PI / 4 / segments));
        Assert.InRange(segments, 2, most);
        // Only the upper limit of 12 excuses a larger error: the 200 px radius still strays 0.43
        // px there.
        Assert.True(error <= 0.2f || segments == 12, $"{segments} segments stray {error:F2} px from a {radius} px arc");
        // One segment fewer would break the tolerance, which proves the count minimal. The lower
        // limit of 2 is exempt, as it holds even where one segment would do.
        Assert.True(segments == 2 || radius * (1 - MathF.Cos(MathF.PI / 4 / (segments - 1))) > 0.2f, $"{segments} segments where {segments - 1} would do");
    }
}

public sealed class LineStripTests
{
    // Distance from q to the infinite line through a and b.
    private static float FromLine(Vector2 q, Vector2 a, Vector2 b)
    {
        // With a direction of length 1, the cross product is the perpendicular distance itself.
        // The points a and b must differ, or Normalize yields NaN.
        var d = Vector2.Normalize(b - a);
        var v = q - a;
        return MathF.Abs((v.X * d.Y) - (v.Y * d.X));
    }

    [Fact]
    public void Every_edge_of_a_bent_line_keeps_the_half_width_from_both_of_its_segments_and_a_repeated_point_changes_nothing()
    {
        // An L on a 100 x 100 rectangle at (10, 20): down, then right; the middle point given twice.
        Vector2[] points = [new(0.2f, 0.1f), new(0.2f, 0.8f), new(0.2f, 0.8f), new(0.9f, 0.8f)];
        var rect = new ScreenRect(10, 20, 100, 100);
        // Each point gets two vertices, one per side: point i fills 2i and 2i + 1. So 0 and 1 are
        // the start, 2 to 5 the doubled corner, and 6 and 7 the end.
        var strip = new Vector2[2 * points.Length];
        UiPainter.LineStrip(points, rect, 3f, strip);

        // Points are fractions of the rectangle: (0.2, 0.1) becomes (10 + 20, 20 + 10) = (30, 30).
        var a = new Vector2(30, 30);
        var corner = new Vector2(30, 100);
        var b = new Vector2(100, 100);
        foreach (var i in new[] { 0, 1 })
        {
            Assert.Equal(3f, FromLine(strip[i], a, corner), 0.01f);
        }

        foreach (var i in new[] { 6, 7 })
        {
            Assert.Equal(3f, FromLine(strip[i], corner, b), 0.01f);
        }

        // Both copies of the corner must lie on the mitre, 3 px from either line. The zero-length
        // segment between them has no direction, so its neighbours must supply one.
        foreach (var i in new[] { 2, 3, 4, 5 })
        {
            Assert.Equal(3f, FromLine(strip[i], a, corner), 0.01f);
            Assert.Equal(3f, FromLine(strip[i], corner, b), 0.01f);
        }

        // The two sides stay the two sides: the left edge is always on the same side of the line.
        Assert.True(strip[0].X > 30 == strip[6].Y < 100, "the strip's edges cross over at the corner");
    }
}

public sealed class WavTests
{
    [Fact]
    public void The_wav_image_has_a_valid_header_and_the_samples()
    {
        // Four 16-bit samples make 8 data bytes after a 44-byte header. The size at offset 4
        // leaves out the first 8 bytes of the file, and the last sample starts at 44 + 3 * 2 = 50.
        short[] samples = [0, 1000, -1000, short.MaxValue];
        var wav = Wav.Encode(samples, 44100);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(wav, 0, 4));
        Assert.Equal(wav.Length - 8, BitConverter.ToInt32(wav, 4));
        Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(wav, 8, 4));
        Assert.Equal(44100, BitConverter.ToInt32(wav, 24));
        Assert.Equal(8, BitConverter.ToInt32(wav, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(wav, 50));
    }
}

public sealed class KeyMapTests
{
    [Fact]
    public void Every_key_maps_to_its_own_raylib_key()
    {
        // Add returns false for a value already present, which catches two engine keys sharing one
        // raylib key. None is skipped before it gets here.
        var seen = new HashSet<KeyboardKey>();
        foreach (var key in Enum.GetValues<Key>())
        {
            var rk = RaylibInput.ToRaylib(key);
            if (key == Key.None)
            {
                Assert.Equal(KeyboardKey.Null, rk);
                continue;
            }

            Assert.NotEqual(KeyboardKey.Null, rk);
            Assert.True(seen.Add(rk), $"{key} shares {rk} with another key");
        }

        Assert.Equal(KeyboardKey.Q, RaylibInput.ToRaylib(Key.Q));
        Assert.Equal(KeyboardKey.Seven, RaylibInput.ToRaylib(Key.Digit7));
        Assert.Equal(KeyboardKey.F11, RaylibInput.ToRaylib(Key.F11));
    }

    [Fact]
    public void Queued_key_codes_read_back_as_the_engine_keys_and_unused_codes_as_none()
    {
        // Taps shorter than a frame arrive as raylib key codes from its queue of pressed keys.
        foreach (var key in Enum.GetValues<Key>())
        {
            if (key != Key.None)
            {
                Assert.Equal(key, RaylibInput.FromRaylib((int)RaylibInput.ToRaylib(key)));
            }
        }

        // 301 is raylib's code for F12, given as a bare number because the queue delivers
        // integers.
        Assert.Equal(Key.F12, RaylibInput.FromRaylib(301));
        // CapsLock is a real raylib key without an engine counterpart. Zero, negative and very
        // large codes must also come back as None instead of failing.
        Assert.Equal(Key.None, RaylibInput.FromRaylib((int)KeyboardKey.CapsLock));
        Assert.Equal(Key.None, RaylibInput.FromRaylib(0));
        Assert.Equal(Key.None, RaylibInput.FromRaylib(-1));
        Assert.Equal(Key.None, RaylibInput.FromRaylib(100_000));
    }

    /// <summary>
    /// The raylib axis runs from -1 to 1 and is mapped to 0 to 1, so its middle value 0 means half
    /// pressed, not released.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0f, 0.5f)]
    [InlineData(1f, 1f)]
    public void Triggers_read_from_released_to_fully_pressed(float raylib, float expected) =>
        Assert.Equal(expected, RaylibInput.Trigger(raylib), 3);
}
