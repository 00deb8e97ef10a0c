using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>Sizes the HUD layers as the player's HUD size says, so a change on the settings screen shows at once.</summary>
public sealed class HudScaler : Component
{
    /// <summary>The layers that follow the HUD size.</summary>
    public UiCanvas[] Layers { get; set; } = [];

    /// <inheritdoc/>
    protected override void Update()
    {
        var scale = (Host.Registry.Get<PlayerOptions>()?.HudScale ?? 100) / 100f;
        foreach (var layer in Layers)
        {
            layer.ContentScale = scale;
        }
    }
}
