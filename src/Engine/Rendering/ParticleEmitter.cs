using System.Numerics;
using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Rendering;

/// <summary>
/// Sends out small square particles from its object while <see cref="Emitting"/> is on, in a cone of
/// <see cref="Spread"/> degrees around the object's local +Y. Particles are a visual effect only: the
/// backend moves and draws them, they touch nothing, and ones already out finish their life when the
/// emission is switched off.
/// </summary>
public sealed class ParticleEmitter : Component
{
    private int _burst;

    /// <summary>Whether new particles are sent out; switching it off lets the ones already out fade.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Particles per second while emitting.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Colour of a new particle.</summary>
    public Rgba Color { get; set; } = Rgba.White;

    /// <summary>Colour a particle fades to at the end of its life (alpha included).</summary>
    public Rgba EndColor { get; set; } = Rgba.White.WithAlpha(0);

    /// <summary>Edge length of a new particle in metres; it shrinks to <see cref="EndSize"/> over its life.</summary>
    public float Size { get; set; } = 0.25f;

    /// <summary>Edge length at the end of a particle's life.</summary>
    public float EndSize { get; set; } = 0.05f;

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Starting speed in metres per second.</summary>
    public float Speed { get; set; } = 3f;

    /// <summary>Half-angle of the emission cone in degrees (0: straight along the object's up, 180: every way).</summary>
    public float Spread { get; set; } = 25f;

    /// <summary>Acceleration on each particle in metres per second squared (gravity pulls down: negative Y).</summary>
    public Vector3 Gravity { get; set; } = new(0f, -4f, 0f);

    /// <summary>Whether particles follow game time (they freeze while the game is paused) rather than real time.</summary>
    public bool UseGameTime { get; set; } = true;

    /// <summary>Particles asked for by <see cref="Emit"/> and not yet sent out.</summary>
    public int PendingBurst => _burst;

    /// <summary>Sends out <paramref name="count"/> particles at once, at the next drawn frame, even while not <see cref="Emitting"/>.</summary>
    public void Emit(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _burst += count;
    }

    /// <summary>Takes the particles asked for by <see cref="Emit"/>; the backend calls this when it sends them out.</summary>
    public int TakeBurst()
    {
        var n = _burst;
        _burst = 0;
        return n;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => _burst = 0;
}
