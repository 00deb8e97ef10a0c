namespace CheckpointRush.Engine.Timing;

/// <summary>
/// The frame clock. The host advances it once per frame with the real time that passed; the core never
/// reads a system clock, so a test or <c>--fixed-dt</c> run repeats exactly.
/// </summary>
public sealed class GameClock
{
    private float _timeScale = 1f;

    /// <summary>Seconds of game time this frame: the real delta times <see cref="TimeScale"/>; 0 while <see cref="Held"/>.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds this frame, untouched by the time scale; 0 while <see cref="Held"/>.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game time since start, the sum of <see cref="DeltaTime"/>.</summary>
    public double Time { get; private set; }

    /// <summary>Real time the game has run, the sum of <see cref="UnscaledDeltaTime"/>.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Seconds this frame took on the wall, held or not: for what runs over the game (a full-screen ad, save retries, the input log).</summary>
    public float RealDeltaTime { get; private set; }

    /// <summary>Wall seconds since start, the sum of <see cref="RealDeltaTime"/>.</summary>
    public double RealTime { get; private set; }

    /// <summary>
    /// While true the game's time stands still, as a phone's game does behind a full-screen ad: game time
    /// and the game's real time both stay where they are, so the level clock, physics, timed sequences of
    /// either kind and per-frame motion wait. The time scale is left as it is. Frames still run, and
    /// <see cref="RealDeltaTime"/> still counts.
    /// </summary>
    public bool Held { get; set; }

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
        RealDeltaTime = unscaledDelta;
        RealTime += unscaledDelta;
        UnscaledDeltaTime = Held ? 0f : unscaledDelta;
        DeltaTime = UnscaledDeltaTime * _timeScale;
        UnscaledTime += UnscaledDeltaTime;
        Time += DeltaTime;
    }
}
