/*
 * Checks the game's synthesised sounds, first as raw 16-bit samples from GameSounds.Make and then
 * as a GameHost holds them after GameApp.Install. The host test compares names, loop flags,
 * samples and sample rate with GameSounds itself, so the two have to agree. The loop test measures
 * the seam that is heard each time playback wraps round.
 */
using CheckpointRush.Engine;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

public sealed class GameSoundsTests
{
    [Fact]
    public void Every_sound_of_the_game_is_audible_and_unknown_names_give_none()
    {
        foreach (var name in GameSounds.Names)
        {
            var pcm = GameSounds.Make(name);
            Assert.NotNull(pcm);
            // Lengths run from a hundredth of the sample rate up to twice the sample rate.
            Assert.InRange(pcm.Length, GameSounds.SampleRate / 100, GameSounds.SampleRate * 2);
            var peak = 0;
            foreach (var s in pcm)
            {
                // Widened to int first, because Math.Abs on a short throws for -32768.
                peak = Math.Max(peak, Math.Abs((int)s));
            }

            // The bar is 32767 / 4 = 8191 in whole numbers, so the peak has to reach at least
            // 8192.
            Assert.True(peak > short.MaxValue / 4, $"{name} is too quiet ({peak})");
        }

        Assert.Null(GameSounds.Make("horn"));
    }

    [Fact]
    public void The_game_registers_its_sounds_with_the_host_and_marks_the_loops()
    {
        using var host = new GameHost();
        GameApp.Install(host, new GameStartOptions());

        Assert.Equal(GameSounds.Names, host.Sounds.Names);
        Assert.All(GameSounds.Names, name => Assert.Equal(GameSounds.IsLoop(name), host.Sounds.IsLoop(name)));
        var click = host.Sounds.Make(GameSounds.Click)!;
        Assert.Equal(GameSounds.Make(GameSounds.Click), click.Samples);
        Assert.Equal(GameSounds.SampleRate, click.SampleRate);
        Assert.Null(host.Sounds.Make("horn"));
    }

    [Theory]
    [InlineData("engine")]
    [InlineData("helicopter")]
    public void Loops_join_without_a_click(string name)
    {
        var pcm = GameSounds.Make(name)!;
        Assert.True(GameSounds.IsLoop(name));

        // The step from the last sample back to the first is no bigger than the steps inside the loop.
        var largestStep = 0;
        for (var i = 1; i < pcm.Length; i++)
        {
            // Subtracting two shorts gives an int, so a full swing from -32768 to 32767 does not
            // overflow.
            largestStep = Math.Max(largestStep, Math.Abs(pcm[i] - pcm[i - 1]));
        }

        Assert.True(Math.Abs(pcm[0] - pcm[^1]) <= largestStep, $"{name} jumps by {Math.Abs(pcm[0] - pcm[^1])} at the seam");
    }
}
