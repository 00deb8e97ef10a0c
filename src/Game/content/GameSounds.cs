using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Game.Content;

/// <summary>
/// The game's sounds, made in code as 16-bit mono PCM at <see cref="SampleRate"/> and registered with the
/// host's sound bank by name. Loops are a whole number of periods long so they repeat without a click.
/// </summary>
public static class GameSounds
{
    /// <summary>Samples per second of every sound.</summary>
    public const int SampleRate = 44100;

    /// <summary>A button pressed.</summary>
    public const string Click = "click";

    /// <summary>A choice moved through (garage, level list).</summary>
    public const string Browse = "browse";

    /// <summary>The vehicle wrecked.</summary>
    public const string Crash = "crash";

    /// <summary>A level completed.</summary>
    public const string Complete = "complete";

    /// <summary>A pickup scored.</summary>
    public const string Pickup = "pickup";

    /// <summary>The helicopter's rotor (a loop).</summary>
    public const string Helicopter = "helicopter";

    /// <summary>A vehicle's motor (a loop).</summary>
    public const string Engine = "engine";

    /// <summary>The names of the sounds that exist.</summary>
    public static readonly string[] Names = [Click, Browse, Crash, Complete, Pickup, Helicopter, Engine];

    /// <summary>Whether the sound is meant to loop (an engine, a rotor).</summary>
    public static bool IsLoop(string name) => name is Helicopter or Engine;

    /// <summary>Registers every sound of the game with <paramref name="bank"/>.</summary>
    public static void Register(SoundBank bank)
    {
        ArgumentNullException.ThrowIfNull(bank);
        foreach (var name in Names)
        {
            bank.Register(name, () => new SoundData(Make(name)!, SampleRate), IsLoop(name));
        }
    }

    /// <summary>The samples of sound <paramref name="name"/>, or null for an unknown name.</summary>
    public static short[]? Make(string name) => name switch
    {
        Click => MakeClick(0.035f, 1500f, 0.5f),
        Browse => MakeClick(0.025f, 820f, 0.35f),
        Crash => MakeCrash(),
        Complete => MakeJingle(),
        Pickup => MakePickup(),
        Helicopter => MakeHelicopter(),
        Engine => MakeEngine(),
        _ => null,
    };

    private static short[] MakeClick(float seconds, float freq, float gain)
    {
        var n = (int)(seconds * SampleRate);
        var s = new float[n];
        var noise = new Noise(7);
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var env = MathF.Exp(-t * 140f);
            s[i] = env * ((MathF.Sin(2 * MathF.PI * freq * t) * 0.8f) + (noise.Next() * 0.2f));
        }

        return ToPcm(s, gain);
    }

    private static short[] MakeCrash()
    {
        var n = (int)(0.9f * SampleRate);
        var s = new float[n];
        var noise = new Noise(11);
        var low = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            // Low-passed noise for the crunch, a falling thud under it.
            low += (noise.Next() - low) * 0.18f;
            var thud = MathF.Sin(2 * MathF.PI * (70f - (30f * t)) * t) * MathF.Exp(-t * 7f);
            var attack = MathF.Min(1f, t * 400f);
            s[i] = attack * ((low * 1.6f * MathF.Exp(-t * 5f)) + (thud * 0.9f));
        }

        return ToPcm(s, 0.8f);
    }

    private static short[] MakeJingle()
    {
        // A rising major arpeggio with the last note held.
        float[] notes = [523.25f, 659.25f, 783.99f, 1046.5f];
        float[] lengths = [0.11f, 0.11f, 0.11f, 0.5f];
        var total = 0f;
        foreach (var l in lengths)
        {
            total += l;
        }

        var n = (int)((total + 0.3f) * SampleRate);
        var s = new float[n];
        var start = 0f;
        for (var k = 0; k < notes.Length; k++)
        {
            var from = (int)(start * SampleRate);
            var len = (int)((lengths[k] + 0.3f) * SampleRate);
            for (var i = 0; i < len && from + i < n; i++)
            {
                var t = (float)i / SampleRate;
                var env = MathF.Min(1f, t * 300f) * MathF.Exp(-t * (k == notes.Length - 1 ? 3.5f : 9f));
                var phase = notes[k] * t;
                var tri = (4f * MathF.Abs(phase - MathF.Floor(phase + 0.5f))) - 1f;
                s[from + i] += env * ((tri * 0.6f) + (MathF.Sin(2 * MathF.PI * 2 * phase) * 0.2f));
            }

            start += lengths[k];
        }

        return ToPcm(s, 0.55f);
    }

    private static short[] MakePickup()
    {
        var n = (int)(0.16f * SampleRate);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var freq = 760f + (t / 0.16f * 900f);
            phase += freq / SampleRate;
            var env = MathF.Min(1f, t * 500f) * (1f - (t / 0.16f));
            s[i] = env * MathF.Sin(2 * MathF.PI * phase);
        }

        return ToPcm(s, 0.5f);
    }

    private static short[] MakeHelicopter()
    {
        // One second: twelve rotor thumps of filtered noise over a low hum (45 whole hum periods).
        var n = SampleRate;
        var s = new float[n];
        var noise = new Noise(23);
        var low = 0f;
        const int Thumps = 12;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            low += (noise.Next() - low) * 0.08f;
            var beat = (t * Thumps) - MathF.Floor(t * Thumps);
            var thump = MathF.Exp(-beat * 9f);
            s[i] = (low * 2.2f * thump) + (MathF.Sin(2 * MathF.PI * 45f * t) * 0.25f * (0.6f + (0.4f * thump)));
        }

        return ToPcm(s, 0.6f);
    }

    private static short[] MakeEngine()
    {
        // Half a second of a rough 80 Hz motor: 40 whole periods of a few harmonics and a firing pulse.
        var n = SampleRate / 2;
        var s = new float[n];
        const float Freq = 80f;
        for (var i = 0; i < n; i++)
        {
            var t = (float)i / SampleRate;
            var p = Freq * t;
            var v = (MathF.Sin(2 * MathF.PI * p) * 0.5f) +
                    (MathF.Sin(2 * MathF.PI * 2 * p + 0.7f) * 0.3f) +
                    (MathF.Sin(2 * MathF.PI * 3 * p + 1.9f) * 0.18f) +
                    (MathF.Sin(2 * MathF.PI * 0.5f * p) * 0.2f);
            var pulse = MathF.Exp(-(p - MathF.Floor(p)) * 6f);
            s[i] = v * (0.7f + (0.3f * pulse));
        }

        return ToPcm(s, 0.45f);
    }

    /// <summary>Normalises to a peak of <paramref name="gain"/> and converts to 16-bit samples.</summary>
    private static short[] ToPcm(float[] samples, float gain)
    {
        var peak = 1e-6f;
        foreach (var v in samples)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        var pcm = new short[samples.Length];
        for (var i = 0; i < samples.Length; i++)
        {
            pcm[i] = (short)Math.Clamp(samples[i] / peak * gain * short.MaxValue, short.MinValue, short.MaxValue);
        }

        return pcm;
    }

    /// <summary>Repeatable white noise in −1..1 (xorshift).</summary>
    private struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 1u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return ((_state & 0xFFFFFF) / (float)0x7FFFFF) - 1f;
        }
    }
}
