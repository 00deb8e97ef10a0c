using System.Runtime.InteropServices;
using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Diagnostics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Audio;

/// <summary>
/// Plays the sounds of a <see cref="SoundBank"/> through raylib, by the names the game registered there.
/// One-shots come from a small pool of voices per sound so a sound can play over itself; loops (engine, rotor) stream per source and follow its pitch and
/// volume. With no audio device the game runs silent: one log line, and every call does nothing.
/// Call <see cref="Update"/> once per frame on the thread that made the backend.
/// </summary>
public sealed unsafe class RaylibAudio : IAudioBackend, IDisposable
{
    /// <summary>The log line written when there is no sound card.</summary>
    public const string NoDeviceLine = "No audio device: the game runs silent.";

    private const int VoicesPerSound = 4;

    private readonly GameLog _log;
    private readonly SoundBank _bank;
    private readonly Dictionary<string, Clip> _clips = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    private readonly Dictionary<AudioSource, LoopVoice> _loops = [];
    private readonly List<AudioSource> _stale = [];
    private readonly bool _ready;
    private long _frame;
    private int _bankVersion = -1;
    private float _volume = 1f;
    private float _effectsVolume = 1f;
    private float _engineVolume = 1f;

    /// <summary>Opens the audio device; the sounds of <paramref name="bank"/> are made as they are registered.</summary>
    public RaylibAudio(GameLog log, SoundBank bank, float masterVolume = 1f)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _log = log;
        _bank = bank;
        InitAudioDevice();
        _ready = IsAudioDeviceReady();
        if (!_ready)
        {
            log.Info(NoDeviceLine);
            return;
        }

        Volume = masterVolume;
        LoadNewSounds();
    }

    /// <summary>Whether sound reaches a device.</summary>
    public bool IsReady => _ready;

    /// <summary>Master volume, 0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
            if (_ready)
            {
                SetMasterVolume(_volume);
            }
        }
    }

    /// <summary>Volume of the sounds played once (clicks, pickups, crashes), 0 to 1, under the master volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <summary>Volume of the looping sounds (the engines), 0 to 1, under the master volume.</summary>
    public float EngineVolume
    {
        get => _engineVolume;
        set => _engineVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f);
    }

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(clip);
        if (!_ready)
        {
            return;
        }

        if (!_clips.TryGetValue(clip.Name, out var c))
        {
            // A loop sound played once (or a sound registered since the last frame): loaded on first use.
            if (_bank.Make(clip.Name) is not { } sound)
            {
                Unknown(clip.Name);
                return;
            }

            c = LoadClip(clip.Name, sound);
            _clips[clip.Name] = c;
        }

        var v = c.NextVoice();
        StopSound(c.Voices[v]);
        SetSoundVolume(c.Voices[v], Math.Clamp(source.Volume, 0f, 1f) * _effectsVolume);
        SetSoundPitch(c.Voices[v], 1f);
        PlaySound(c.Voices[v]);
        c.Owners[v] = source;
    }

    /// <inheritdoc/>
    public void UpdateLoop(AudioSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (!_ready || source.Loop is not { } clip)
        {
            return;
        }

        if (_loops.TryGetValue(source, out var voice) && voice.Name != clip.Name)
        {
            voice.Unload();
            _loops.Remove(source);
            voice = null;
        }

        if (voice is null)
        {
            if (_bank.Make(clip.Name) is not { } sound)
            {
                Unknown(clip.Name);
                return;
            }

            voice = LoopVoice.Load(clip.Name, sound);
            if (voice is null)
            {
                return;
            }

            _loops[source] = voice;
        }

        voice.Touched = _frame;
        SetMusicPitch(voice.Music, Math.Clamp(source.Pitch, 0.1f, 4f));
        SetMusicVolume(voice.Music, Math.Clamp(source.Volume, 0f, 1f) * _engineVolume);
        if (!voice.Playing)
        {
            PlayMusicStream(voice.Music);
            voice.Playing = true;
        }
    }

    /// <inheritdoc/>
    public void Stop(AudioSource source)
    {
        if (!_ready)
        {
            return;
        }

        foreach (var c in _clips.Values)
        {
            for (var i = 0; i < c.Voices.Length; i++)
            {
                if (c.Owners[i] == source)
                {
                    StopSound(c.Voices[i]);
                    c.Owners[i] = null;
                }
            }
        }

        if (_loops.Remove(source, out var voice))
        {
            voice.Unload();
        }
    }

    /// <summary>
    /// Feeds the loop streams, drops loops whose source stopped asking for them, and makes the one-shot
    /// sounds registered since the last frame, so their first play does not wait for them.
    /// </summary>
    public void Update()
    {
        if (!_ready)
        {
            return;
        }

        if (_bank.Version != _bankVersion)
        {
            LoadNewSounds();
        }

        foreach (var (source, voice) in _loops)
        {
            if (voice.Touched < _frame)
            {
                _stale.Add(source);
            }
            else
            {
                UpdateMusicStream(voice.Music);
            }
        }

        foreach (var source in _stale)
        {
            _loops.Remove(source, out var voice);
            voice!.Unload();
        }

        _stale.Clear();
        _frame++;
    }

    private void LoadNewSounds()
    {
        _bankVersion = _bank.Version;
        foreach (var name in _bank.Names)
        {
            if (!_clips.ContainsKey(name) && !_bank.IsLoop(name) && _bank.Make(name) is { } sound)
            {
                _clips[name] = LoadClip(name, sound);
            }
        }
    }

    private void Unknown(string name)
    {
        if (_unknown.Add(name))
        {
            _log.Warn($"Unknown sound \"{name}\": it plays as silence.");
        }
    }

    private static Clip LoadClip(string name, SoundData samples)
    {
        var pcm = samples.Samples;
        // raylib frees the wave's buffer with its own allocator, so the samples go into MemAlloc'd memory.
        var bytes = pcm.Length * sizeof(short);
        var data = MemAlloc((uint)bytes);
        fixed (short* src = pcm)
        {
            Buffer.MemoryCopy(src, data, bytes, bytes);
        }

        var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)samples.SampleRate, SampleSize = 16, Channels = 1, Data = data };
        var sound = LoadSoundFromWave(wave);
        UnloadWave(wave);
        var voices = new Sound[VoicesPerSound];
        voices[0] = sound;
        var valid = IsSoundValid(sound);
        for (var i = 1; i < voices.Length; i++)
        {
            // An alias of an invalid sound crashes raylib; an invalid sound plays as nothing.
            voices[i] = valid ? LoadSoundAlias(sound) : sound;
        }

        return new Clip(name, voices, valid);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }

        foreach (var voice in _loops.Values)
        {
            voice.Unload();
        }

        _loops.Clear();
        foreach (var c in _clips.Values)
        {
            if (c.Valid)
            {
                for (var i = 1; i < c.Voices.Length; i++)
                {
                    UnloadSoundAlias(c.Voices[i]);
                }

                UnloadSound(c.Voices[0]);
            }
        }

        _clips.Clear();
        CloseAudioDevice();
    }

    private sealed class Clip(string name, Sound[] voices, bool valid)
    {
        private int _next;

        public string Name { get; } = name;

        public Sound[] Voices { get; } = voices;

        public AudioSource?[] Owners { get; } = new AudioSource?[voices.Length];

        public bool Valid { get; } = valid;

        /// <summary>A free voice, else the one that started longest ago.</summary>
        public int NextVoice()
        {
            for (var i = 0; i < Voices.Length; i++)
            {
                var v = (_next + i) % Voices.Length;
                if (!IsSoundPlaying(Voices[v]))
                {
                    _next = (v + 1) % Voices.Length;
                    return v;
                }
            }

            var oldest = _next;
            _next = (_next + 1) % Voices.Length;
            return oldest;
        }
    }

    private sealed class LoopVoice
    {
        private static readonly byte[] WavType = ".wav\0"u8.ToArray();

        private IntPtr _wav;

        private LoopVoice(string name, Music music, IntPtr wav)
        {
            Name = name;
            Music = music;
            _wav = wav;
        }

        public string Name { get; }

        public Music Music { get; }

        public long Touched { get; set; }

        public bool Playing { get; set; }

        /// <summary>Streams the loop from an in-memory WAV; the memory lives as long as the stream.</summary>
        public static LoopVoice? Load(string name, SoundData sound)
        {
            var wav = Wav.Encode(sound.Samples, sound.SampleRate);
            // raylib decodes the stream from this memory while it plays, so it must not move or go away.
            var mem = (IntPtr)NativeMemory.Alloc((nuint)wav.Length);
            Marshal.Copy(wav, 0, mem, wav.Length);
            Music music;
            fixed (byte* type = WavType)
            {
                music = LoadMusicStreamFromMemory((sbyte*)type, (byte*)mem, wav.Length);
            }

            if (!IsMusicValid(music))
            {
                NativeMemory.Free((void*)mem);
                return null;
            }

            music.Looping = true;
            return new LoopVoice(name, music, mem);
        }

        public void Unload()
        {
            StopMusicStream(Music);
            UnloadMusicStream(Music);
            if (_wav != IntPtr.Zero)
            {
                NativeMemory.Free((void*)_wav);
                _wav = IntPtr.Zero;
            }
        }
    }
}
