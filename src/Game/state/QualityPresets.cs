using CheckpointRush.Engine.Rendering;

namespace CheckpointRush.Game.State;

/// <summary>What each quality choice draws: anti-aliasing, how far the view reaches, and shadows.</summary>
public static class QualityPresets
{
    /// <summary>How far the view reaches at <paramref name="quality"/>, metres.</summary>
    public static float DrawDistance(QualityLevel quality) => quality switch
    {
        QualityLevel.Low => 350f,
        QualityLevel.Medium => 700f,
        _ => 1500f,
    };

    /// <summary>Whether objects cast shadows at <paramref name="quality"/>.</summary>
    public static bool Shadows(QualityLevel quality) => quality != QualityLevel.Low;

    /// <summary>Whether the window smooths edges (4x multisampling) at <paramref name="quality"/>; the window takes it when it opens.</summary>
    public static bool Antialiasing(QualityLevel quality) => quality != QualityLevel.Low;

    /// <summary>Sets the draw distance and shadows of <paramref name="quality"/> on <paramref name="settings"/>.</summary>
    public static void ApplyTo(RenderSettings settings, QualityLevel quality)
    {
        ArgumentNullException.ThrowIfNull(settings);
        settings.DrawDistance = DrawDistance(quality);
        settings.Shadows = Shadows(quality);
    }

    /// <summary>
    /// The quality a machine can hold, from the average real time of a frame of the play scene measured
    /// at the highest quality: high up to 20 ms (50 frames a second), medium up to 32 ms, low beyond.
    /// </summary>
    public static QualityLevel Pick(double averageFrameSeconds) => averageFrameSeconds switch
    {
        <= 0.020 => QualityLevel.High,
        <= 0.032 => QualityLevel.Medium,
        _ => QualityLevel.Low,
    };

    /// <summary>
    /// The quality after measuring a machine again while it plays at <paramref name="current"/>: the pick of
    /// <see cref="Pick"/> when it is no higher than <paramref name="current"/>, otherwise one step up. A frame
    /// at a lower quality costs less than at the next one, so the quality climbs a step a start and is
    /// measured again at each step.
    /// </summary>
    public static QualityLevel Repick(QualityLevel current, double averageFrameSeconds)
    {
        var pick = Pick(averageFrameSeconds);
        return pick > current ? current + 1 : pick;
    }
}
