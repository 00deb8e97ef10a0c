/*
 * Checks when sequences, which are iterators that yield Wait values, resume and when they end. A
 * Runner starts its routine from Start, and the test then steps the host with RunFrames, so the
 * frame on which a wait ends is exact. Routines report through callbacks or a shared log, which
 * the test reads after the frames have run.
 */
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;

namespace CheckpointRush.Engine.Tests.Sequences;

public class SequenceTests
{
    private sealed class Runner : Component
    {
        public Func<Runner, IEnumerator<Wait>>? Routine { get; set; }

        protected override void Start()
        {
            // Left null when the test calls StartSequence itself, as the scene load test does.
            if (Routine is not null)
            {
                StartSequence(Routine(this));
            }
        }
    }

    /// <summary>
    /// Hands the host to the caller, who must dispose it. The scene's build callback sets runner,
    /// so it has to run inside WithScene for the returned value to be non-null.
    /// </summary>
    private static (GameHost Host, Runner Runner) Start(Func<Runner, IEnumerator<Wait>> routine)
    {
        Runner? runner = null;
        var host = TestHosts.WithScene(scene => runner = scene.Create("Runner").Add(new Runner { Routine = routine }));
        return (host, runner!);
    }

    // Frames of 0.1 s; the wait starts on frame 1, so 1 s of the wait's clock has passed on frame 11.
    // Only game-time waits depend on the time scale.
    [Theory]
    [InlineData(1.0f, false, 11)]
    [InlineData(0.2f, false, 51)]
    [InlineData(0.0f, false, -1)]
    [InlineData(1.0f, true, 11)]
    [InlineData(0.2f, true, 11)]
    [InlineData(0.0f, true, 11)]
    public void A_one_second_wait_ends_on_the_frame_its_clock_reaches_one_second(float timeScale, bool realTime, int expectedFrame)
    {
        // Stays -1 when the wait doesn't end, which is what a game-time wait at scale 0 expects.
        long doneAt = -1;
        var (host, _) = Start(r => Wait1(r, realTime, () => doneAt = r.Host.Clock.FrameCount));
        using (host)
        {
            host.Clock.TimeScale = timeScale;
            // At scale 0.2 a frame adds 0.02 s of game time, so 1 s takes 50 frames after frame 1
            // and ends on 51; 80 frames leave room beyond that.
            host.RunFrames(80, 0.1f);
            Assert.Equal(expectedFrame, doneAt);
        }

        static IEnumerator<Wait> Wait1(Runner r, bool real, Action done)
        {
            yield return real ? Wait.RealSeconds(1f) : Wait.Seconds(1f);
            done();
        }
    }

    [Fact]
    public void A_three_and_a_half_second_wait_begun_on_frame_1_at_sixty_frames_a_second_ends_on_frame_211()
    {
        long doneAt = -1;
        var (host, _) = Start(r => Hold(() => doneAt = r.Host.Clock.FrameCount));
        using (host)
        {
            // 3.5 s at 60 frames a second is 210 frames, counted from frame 1, hence 211. The
            // exact number catches rounding in the summed frame times that would move the end by a
            // frame.
            host.RunFrames(240, 1f / 60f);
        }

        Assert.Equal(211, doneAt);

        static IEnumerator<Wait> Hold(Action done)
        {
            yield return Wait.Seconds(3.5f);
            done();
        }
    }

    [Fact]
    public void Hiding_the_object_stops_its_sequence_for_good()
    {
        var steps = 0;
        var (host, runner) = Start(_ => Count(() => steps++));
        using (host)
        {
            host.RunFrames(3);
            var before = steps;
            runner.SceneObject.Hide();
            host.RunFrames(3);
            runner.SceneObject.Show();
            host.RunFrames(3);
            Assert.Equal(before, steps);
            // The count shows that the sequence was dropped from the host and isn't merely paused.
            Assert.Equal(0, host.Sequences.Count);
        }

        static IEnumerator<Wait> Count(Action step)
        {
            while (true)
            {
                step();
                yield return Wait.NextFrame;
            }
        }
    }

    [Fact]
    public void A_step_that_hides_its_own_object_still_finishes_that_step()
    {
        var log = new List<string>();
        SceneObject? other = null;
        // The target is passed as a function because other is created after the host, and is read
        // when the step runs.
        var (host, runner) = Start(r => Switch(r, log, () => other!));
        using (host)
        {
            other = host.Scenes.Current.Create("Incoming");
            other.Hide();
            // 3 s runs past both waits, so "never" would be in the log if the sequence had
            // outlived its step.
            host.RunFrames(30, 0.1f);
            Assert.Equal(["hide self", "show incoming", "after"], log);
            Assert.False(runner.SceneObject.IsShown);
            Assert.True(other.IsLive);
        }

        static IEnumerator<Wait> Switch(Runner r, List<string> log, Func<SceneObject> incoming)
        {
            yield return Wait.Seconds(1f);
            r.SceneObject.Hide();
            log.Add("hide self");
            incoming().Show();
            log.Add("show incoming");
            log.Add("after");
            yield return Wait.Seconds(1f);
            log.Add("never");
        }
    }

    [Fact]
    public void A_sequence_can_wait_for_a_scene_load()
    {
        var host = new GameHost();
        using (host)
        {
            host.Scenes.Register("Next", _ => { });
            Runner? runner = null;
            var doneAt = -1L;
            host.Scenes.Register("First", scene => runner = scene.Create("R").Add(new Runner()));
            host.Scenes.Load("First");
            var survivor = host.Scenes.Current.Create("Survivor");
            // The waiter's owner must outlive First, or the load would take away the sequence that
            // waits for it.
            host.Scenes.SurviveLoads(survivor);
            var waiter = survivor.Add(new Runner());
            var handle = host.Scenes.LoadAsync("Next");
            waiter.StartSequence(Until(handle, () => doneAt = host.Clock.FrameCount));
            host.RunFrames(3);
            // The load finishes and the waiting sequence resumes within the first frame.
            Assert.Equal(1, doneAt);
            Assert.True(handle.IsDone);
        }

        static IEnumerator<Wait> Until(LoadHandle h, Action done)
        {
            yield return Wait.Until(h);
            done();
        }
    }
}
