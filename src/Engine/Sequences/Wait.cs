using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Sequences;

/// <summary>What a timed sequence waits for before its next step.</summary>
public enum WaitKind
{
    /// <summary>The next frame.</summary>
    NextFrame,

    /// <summary>Seconds of scaled game time; at time scale 0 this never ends.</summary>
    Seconds,

    /// <summary>Seconds of real time, whatever the time scale.</summary>
    RealSeconds,

    /// <summary>An asynchronous scene load's completion.</summary>
    Load,
}

/// <summary>
/// One wait of a timed sequence. Sequences are iterators of <see cref="Wait"/>: each <c>yield return</c>
/// names which clock it waits on, so the choice between game time and real time is visible at the call.
/// </summary>
public readonly struct Wait
{
    private Wait(WaitKind kind, float seconds, LoadHandle? load)
    {
        Kind = kind;
        Duration = seconds;
        Load = load;
    }

    /// <summary>What the wait is for.</summary>
    public WaitKind Kind { get; }

    /// <summary>Length of a timed wait in seconds.</summary>
    public float Duration { get; }

    /// <summary>The load waited for, for <see cref="WaitKind.Load"/>.</summary>
    public LoadHandle? Load { get; }

    /// <summary>Waits until the next frame's sequence step.</summary>
    public static Wait NextFrame => new(WaitKind.NextFrame, 0f, null);

    /// <summary>Waits <paramref name="seconds"/> of scaled game time.</summary>
    public static Wait Seconds(float seconds) => new(WaitKind.Seconds, seconds, null);

    /// <summary>Waits <paramref name="seconds"/> of real time.</summary>
    public static Wait RealSeconds(float seconds) => new(WaitKind.RealSeconds, seconds, null);

    /// <summary>Waits until <paramref name="load"/> is done.</summary>
    public static Wait Until(LoadHandle load)
    {
        ArgumentNullException.ThrowIfNull(load);
        return new Wait(WaitKind.Load, 0f, load);
    }
}
