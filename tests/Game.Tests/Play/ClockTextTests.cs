/*
 * Checks how the seconds left on the clock become its text, and that the text object is reused
 * while nothing visible changes.
 */
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

public class ClockTextTests
{
    /// <summary>
    /// Fractions are cut towards zero, not rounded: -0.2 gives 0, -1.5 gives -1, and 125.7 becomes
    /// 125, shown as 2:05.
    /// </summary>
    [Theory]
    [InlineData(59.9f, "59Sec")]
    [InlineData(0.4f, "0Sec")]
    [InlineData(-0.2f, "0Sec")]
    [InlineData(-1.5f, "-1Sec")]
    [InlineData(125.7f, "2:05")]
    [InlineData(60f, "1:00")]
    [InlineData(600.2f, "10:00")]
    [InlineData(75f, "1:15")]
    public void The_clock_shows_whole_seconds_under_a_minute_and_minutes_above(float secondsLeft, string expected) =>
        Assert.Equal(expected, new ClockText().For(secondsLeft));

    [Fact]
    public void The_text_changes_only_when_the_whole_seconds_or_the_form_change()
    {
        var clock = new ClockText();
        var first = clock.For(50.9f);
        // Same compares references, so a second call within second 50 must hand back the very same
        // string.
        Assert.Same(first, clock.For(50.1f));
        Assert.Equal("49Sec", clock.For(49.99f));

        // A checkpoint that lifts the clock from 50 to 75 seconds switches back to the minutes form.
        Assert.Equal("1:15", clock.For(75f));
    }
}
