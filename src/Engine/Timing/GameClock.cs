namespace CheckpointRush.Engine.Timing;

/// <summary>
/// The frame clock. The host advances it once per frame with the real time that passed; the core never
/// reads a system clock, so a test or <c>--fixed-dt</c> run repeats exactly.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time this frame: the real delta times <see cref="TimeScale"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame, untouched by the time scale.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, the sum of <see cref="DeltaTime"/>.</summary>
    public double Time { get; private set; }

    /// <summary>Real time since start.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Number of the current frame; 0 before the first.</summary>
    public long FrameCount { get; private set; }

    /// <summary>The global time scale; it crosses scene loads. 0 freezes game time, 1 is normal speed.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set
        {
            if (float.IsNaN(value) || value < 0f)
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The time scale is 0 or more.");
            }

            _timeScale = value;
        }
    }

    /// <summary>Starts a new frame that took <paramref name="unscaledDelta"/> real seconds.</summary>
    public void Advance(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            throw new ArgumentOutOfRangeException(nameof(unscaledDelta), unscaledDelta, "A frame lasts 0 seconds or more.");
        }

        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * _timeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
    }
}
