using CheckpointRush.Engine.Audio;

namespace CheckpointRush.Desktop;

/// <summary>Plays nothing and keeps nothing: the audio of headless runs, however long they go.</summary>
public sealed class SilentAudio : IAudioBackend
{
    /// <inheritdoc/>
    public void PlayOneShot(AudioSource source, AudioClip clip) { }

    /// <inheritdoc/>
    public void UpdateLoop(AudioSource source) { }

    /// <inheritdoc/>
    public void Stop(AudioSource source) { }
}
