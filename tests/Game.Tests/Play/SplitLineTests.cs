using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Play;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>The split line's words and colours, and the ghost's fade near the camera.</summary>
public class SplitLineTests
{
    // A difference under a hundredth shows as 0.00: that is a tie, read in the plain colour either way.
    [Theory]
    [InlineData(42500, 42500, "even with the best", "text")]
    [InlineData(42504, 42500, "even with the best", "text")]
    [InlineData(42509, 42500, "even with the best", "text")]
    [InlineData(42491, 42500, "even with the best", "text")]
    [InlineData(42510, 42500, "+0.01 s behind", "behind")]
    [InlineData(42490, 42500, "-0.01 s ahead", "ahead")]
    [InlineData(43049, 42500, "+0.54 s behind", "behind")]
    public void A_tie_reads_neutral(int ms, int best, string ending, string color)
    {
        var (text, shown) = RunRecorder.FormatSplit(2, ms, best);
        Assert.EndsWith("   " + ending, text, StringComparison.Ordinal);
        Assert.Equal(color switch { "ahead" => Palette.SplitAhead, "behind" => Palette.SplitBehind, _ => Palette.Text }, shown);
    }

    // WCAG 2 contrast of every colour the split line is written in against its band, as drawn: the band is a
    // little see-through, so it is measured over the lightest and the darkest scene behind it.
    [Theory]
    [InlineData(41300)]
    [InlineData(43049)]
    [InlineData(42500)]
    public void The_split_colours_read_at_4_5_to_1_on_their_band(int ms)
    {
        using var host = PlayHost.Start(4, vehicle: 1);
        var band = host.Scenes.Current.Find("SplitLine")!.GetComponent<UiImage>()!.Color;
        var (_, color) = RunRecorder.FormatSplit(2, ms, 42500);
        foreach (var behind in new[] { new Rgba(255, 255, 255), new Rgba(0, 0, 0) })
        {
            var ratio = Contrast(color, Over(band, behind));
            Assert.True(ratio >= 4.5, $"{color} on {band} over {behind}: {ratio:0.00} : 1");
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(GhostRunner.FadeNear, 0)]
    [InlineData((GhostRunner.FadeNear + GhostRunner.FadeFar) / 2, GhostRunner.Opacity / 2)]
    [InlineData(GhostRunner.FadeFar, GhostRunner.Opacity)]
    [InlineData(100f, GhostRunner.Opacity)]
    public void The_ghost_fades_out_as_it_nears_the_camera(float distance, int opacity)
    {
        Assert.InRange(GhostRunner.OpacityAt(distance), opacity - 1, opacity + 1);
        Assert.True(GhostRunner.OpacityAt(distance * 0.9f) <= GhostRunner.OpacityAt(distance));
    }

    private static Rgba Over(Rgba top, Rgba bottom)
    {
        var a = top.A / 255.0;
        byte Mix(byte t, byte b) => (byte)Math.Round((t * a) + (b * (1 - a)));
        return new Rgba(Mix(top.R, bottom.R), Mix(top.G, bottom.G), Mix(top.B, bottom.B));
    }

    private static double Contrast(Rgba a, Rgba b)
    {
        var (la, lb) = (Luminance(a), Luminance(b));
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    private static double Luminance(Rgba c)
    {
        static double Channel(byte v)
        {
            var s = v / 255.0;
            return s <= 0.04045 ? s / 12.92 : Math.Pow((s + 0.055) / 1.055, 2.4);
        }

        return (0.2126 * Channel(c.R)) + (0.7152 * Channel(c.G)) + (0.0722 * Channel(c.B));
    }
}
