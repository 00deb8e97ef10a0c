using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Engine.Audio;

/// <summary>A sound, named; the backend makes (or synthesises) the samples for the name.</summary>
public sealed record AudioClip(string Name);

/// <summary>Plays sounds. The desktop backend plays them; the recording backend keeps a list for tests.</summary>
public interface IAudioBackend
{
    /// <summary>Plays <paramref name="clip"/> once from <paramref name="source"/>, over whatever is playing.</summary>
    void PlayOneShot(AudioSource source, AudioClip clip);

    /// <summary>Plays the source's looping clip at the source's pitch and volume, or updates them.</summary>
    void UpdateLoop(AudioSource source);

    /// <summary>Silences everything the source plays.</summary>
    void Stop(AudioSource source);
}

/// <summary>An object's audio source: one-shot clips and an optional looping clip (an engine).</summary>
public sealed class AudioSource : Component
{
    /// <summary>A clip that loops while the source is live, or null.</summary>
    public AudioClip? Loop { get; set; }

    /// <summary>Playback speed of the loop; 1 is natural pitch.</summary>
    public float Pitch { get; set; } = 1f;

    /// <summary>Volume, 0 to 1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Whether the source is switched on; a switched-off source plays nothing.</summary>
    public bool SwitchedOn { get; private set; } = true;

    /// <summary>Plays <paramref name="clip"/> once, over what is already playing.</summary>
    public void PlayOneShot(AudioClip? clip)
    {
        if (clip is null || !SwitchedOn || !IsLive)
        {
            return;
        }

        Host.Audio.PlayOneShot(this, clip);
    }

    /// <summary>Switches the source off: what it plays stops.</summary>
    public void SwitchOff()
    {
        SwitchedOn = false;
        if (HasOwner)
        {
            Host.Audio.Stop(this);
        }
    }

    /// <summary>Switches the source back on.</summary>
    public void SwitchOn() => SwitchedOn = true;

    /// <inheritdoc/>
    protected override void LateUpdate()
    {
        if (Loop is not null && SwitchedOn)
        {
            Host.Audio.UpdateLoop(this);
        }
    }

    /// <inheritdoc/>
    protected override void OnDisable() => Host.Audio.Stop(this);
}

/// <summary>An audio backend that plays nothing and records what would have played.</summary>
public sealed class RecordingAudio : IAudioBackend
{
    private readonly List<string> _played = [];

    /// <summary>Clip names played once, in order.</summary>
    public IReadOnlyList<string> Played => _played;

    /// <summary>Sources switched off or stopped, by object name, in order.</summary>
    public List<string> Stopped { get; } = [];

    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip) => _played.Add(clip.Name);

    /// <inheritdoc/>
    public void UpdateLoop(AudioSource source) { }

    /// <inheritdoc/>
    public void Stop(AudioSource source) => Stopped.Add(source.SceneObject.Name);

    /// <summary>Forgets what was recorded.</summary>
    public void Clear()
    {
        _played.Clear();
        Stopped.Clear();
    }
}

/// <summary>The samples of one sound: 16-bit mono PCM at <paramref name="SampleRate"/> samples a second.</summary>
public sealed record SoundData(short[] Samples, int SampleRate);

/// <summary>
/// The sounds a game plays, by name: the game registers how each is made, and the audio backend plays what
/// is here. Registering a name again replaces its sound.
/// </summary>
public sealed class SoundBank
{
    private readonly Dictionary<string, Func<SoundData>> _makers = new(StringComparer.Ordinal);
    private readonly HashSet<string> _loops = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    /// <summary>The registered names, in registration order.</summary>
    public IReadOnlyList<string> Names => _names;

    /// <summary>Goes up by one with every registration, so a backend can tell when to load again.</summary>
    public int Version { get; private set; }

    /// <summary>
    /// Registers <paramref name="name"/>, made by <paramref name="make"/> when a backend needs its samples;
    /// <paramref name="loops"/> for a sound made to repeat seamlessly (an engine, a rotor).
    /// </summary>
    public void Register(string name, Func<SoundData> make, bool loops = false)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(make);
        if (!_makers.ContainsKey(name))
        {
            _names.Add(name);
        }

        _makers[name] = make;
        if (loops)
        {
            _loops.Add(name);
        }
        else
        {
            _loops.Remove(name);
        }

        Version++;
    }

    /// <summary>Whether <paramref name="name"/> was registered as a loop.</summary>
    public bool IsLoop(string name) => _loops.Contains(name);

    /// <summary>The samples of <paramref name="name"/>, made afresh, or null for a name nobody registered.</summary>
    public SoundData? Make(string name) => _makers.TryGetValue(name, out var make) ? make() : null;
}
