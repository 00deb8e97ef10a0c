using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Play;

/// <summary>Sizes the HUD layers as the player's HUD size says, so a change on the settings screen shows at once.</summary>
public sealed class HudScaler : Component
{
    /// <summary>The layers that follow the HUD size.</summary>
    public UiCanvas[] Layers { get; set; } = [];

    /// <summary>
    /// A square pinned by its top right corner that moves with the HUD size but does not grow, so it stays
    /// clear of what grows around it (the course map, between the pause button and the pedals).
    /// </summary>
    public UiRect? Follower { get; set; }

    /// <summary>Where <see cref="Follower"/>'s top right corner sits at 100 %, reference pixels from its anchor.</summary>
    public Vector2 FollowerCorner { get; set; }

    /// <summary><see cref="Follower"/>'s side at 100 %, reference pixels.</summary>
    public float FollowerSide { get; set; }

    /// <summary>The lowest <see cref="Follower"/>'s bottom may reach, reference pixels from its anchor: it gets smaller rather than lower.</summary>
    public float FollowerLowest { get; set; } = float.MaxValue;

    /// <inheritdoc/>
    protected override void Update()
    {
        var scale = (Host.Registry.Get<PlayerOptions>()?.HudScale ?? 100) / 100f;
        foreach (var layer in Layers)
        {
            layer.ContentScale = scale;
        }

        if (Follower is not null)
        {
            var corner = FollowerCorner * scale;
            var side = MathF.Max(0f, MathF.Min(FollowerSide, FollowerLowest - corner.Y));
            Follower.OffsetMin = new Vector2(corner.X - side, corner.Y);
            Follower.OffsetMax = new Vector2(corner.X, corner.Y + side);
        }
    }
}
