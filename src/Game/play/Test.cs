using CheckpointRush.Engine.Scenes;

namespace CheckpointRush.Game.Play;

/// <summary>Asks for the environment lighting to be recomputed when it starts (after an environment is built).</summary>
public sealed class Test : Component
{
    /// <inheritdoc/>
    protected override void Start() => Host.Rendering.RefreshEnvironmentLighting();
}
