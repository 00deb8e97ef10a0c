using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Timing;

namespace CheckpointRush.Engine.Sequences;

/// <summary>
/// Runs timed sequences: the first step when started, each later step at the frame's sequence step once
/// its wait has ended. A sequence ends with its last step, when stopped, or when its component's object
/// stops being live; a step that hides its own object still runs to its end.
/// </summary>
public sealed class SequenceRunner
{
    private readonly GameClock _clock;
    // Float frame deltas summed in double: a 3.5 s wait at 1/60 s frames must end on frame 210, not 211.
    private const double TimeEpsilon = 1e-6;

    private readonly List<Sequence> _running = [];

    internal SequenceRunner(GameClock clock) => _clock = clock;

    /// <summary>Number of sequences still running.</summary>
    public int Count => _running.Count;

    internal Sequence Start(Component owner, IEnumerator<Wait> routine)
    {
        var sequence = new Sequence(owner, routine);
        if (!owner.IsLive)
        {
            // As a hidden object runs nothing, a sequence started for one ends at once.
            sequence.IsFinished = true;
            return sequence;
        }

        _running.Add(sequence);
        Advance(sequence);
        return sequence;
    }

    internal void StopAll(Component owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner)
            {
                s.IsFinished = true;
            }
        }
    }

    /// <summary>Stops one sequence.</summary>
    public static void Stop(Sequence sequence)
    {
        ArgumentNullException.ThrowIfNull(sequence);
        sequence.IsFinished = true;
    }

    /// <summary>Resumes every sequence whose wait has ended; called once per frame.</summary>
    internal void Step()
    {
        // Index loop over the count at entry: sequences started during this step wait for the next.
        var count = _running.Count;
        for (var i = 0; i < count; i++)
        {
            var s = _running[i];
            if (s.IsFinished)
            {
                continue;
            }

            if (!s.Owner.IsLive)
            {
                s.IsFinished = true;
                continue;
            }

            if (IsWaitOver(s))
            {
                Advance(s);
            }
        }

        _running.RemoveAll(static s => s.IsFinished);
    }

    private bool IsWaitOver(Sequence s)
    {
        var wait = s.Current;
        return wait.Kind switch
        {
            WaitKind.NextFrame => _clock.FrameCount > s.WaitFrame,
            WaitKind.Seconds => _clock.Time >= s.ResumeAt - TimeEpsilon,
            WaitKind.RealSeconds => _clock.UnscaledTime >= s.ResumeAt - TimeEpsilon,
            WaitKind.Load => wait.Load!.IsDone,
            _ => true,
        };
    }

    private void Advance(Sequence s)
    {
        if (!s.Routine.MoveNext())
        {
            s.IsFinished = true;
            return;
        }

        var wait = s.Routine.Current;
        s.Current = wait;
        s.WaitFrame = _clock.FrameCount;
        s.ResumeAt = wait.Kind switch
        {
            WaitKind.Seconds => _clock.Time + wait.Duration,
            WaitKind.RealSeconds => _clock.UnscaledTime + wait.Duration,
            _ => 0,
        };
    }
}
