using CheckpointRush.Engine.Audio;
using CheckpointRush.Engine.Physics;
using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Sequences;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Props;

/// <summary>
/// Releases the balls and boxes it touches to physics, with a short effect, as each one's kind says. On
/// the player's body it releases balls and boxes; on a moving object of its own it releases balls only,
/// with a sound.
/// </summary>
public sealed class items : Component
{
    /// <summary>An object whose particle emission is switched off when this starts.</summary>
    public SceneObject? Prefab;

    /// <summary>Effect shown when a football is released.</summary>
    public SceneObject? tofeefect;

    /// <summary>Effect shown when a "football12" ball is released.</summary>
    public SceneObject? fotbaleffect;

    /// <summary>Played when a moving non-player object releases a ball.</summary>
    public AudioSource? audio;

    /// <summary>The clip <see cref="audio"/> plays.</summary>
    public AudioClip? releaseClip;

    /// <inheritdoc/>
    protected override void Start()
    {
        var emitter = Prefab?.GetComponentInChildren<ParticleEmitter>(includeHidden: true);
        if (emitter is not null)
        {
            emitter.Emitting = false;
        }

        fotbaleffect?.Hide();
    }

    /// <inheritdoc/>
    protected override void OnTriggerEnter(SceneObject other)
    {
        var player = SceneObject.Tag == GameTags.Player;
        var moving = SceneObject.GetComponent<RigidBody>() is { IsKinematic: false };
        if (GameContent.Of(Host).PickupTagged(other.Tag) is not { } kind)
        {
            return;
        }

        switch (kind.Release)
        {
            case PickupRelease.SmallBurst or PickupRelease.BigBurst when player || moving:
                Release(other, kind.Release == PickupRelease.SmallBurst ? tofeefect : fotbaleffect, withSound: !player);
                break;
            case PickupRelease.Knock when player:
                Release(other, effect: null, withSound: false);
                break;
        }
    }

    private void Release(SceneObject other, SceneObject? effect, bool withSound)
    {
        if (other.GetComponent<RigidBody>() is { } body)
        {
            body.IsKinematic = false;
        }

        effect?.Show();
        StartSequence(FalsePrefab());
        if (withSound)
        {
            audio?.PlayOneShot(releaseClip);
        }
    }

    private IEnumerator<Wait> FalsePrefab()
    {
        yield return Wait.Seconds(2f);
        tofeefect?.Hide();
        fotbaleffect?.Hide();
    }
}
