using System.Numerics;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Result;

/// <summary>
/// Spaces the shown children of its object evenly along a centred row, so that a row stays balanced when
/// one of its buttons is hidden (the next-level button after the last level).
/// </summary>
public sealed class ButtonRow : Component
{
    /// <summary>Size of each button, in reference pixels.</summary>
    public Vector2 ButtonSize = new(236, 74);

    /// <summary>Space between two buttons, in reference pixels.</summary>
    public float Gap = 26;

    private int _arranged = -1;

    /// <inheritdoc/>
    protected override void Start() => Arrange();

    /// <inheritdoc/>
    protected override void Update() => Arrange();

    private void Arrange()
    {
        var children = SceneObject.Children;
        var shown = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (children[i].IsShown)
            {
                shown++;
            }
        }

        if (shown == _arranged)
        {
            return;
        }

        _arranged = shown;
        var slot = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!children[i].IsShown || children[i].GetComponent<UiRect>() is not { } rect)
            {
                continue;
            }

            var x = (slot - ((shown - 1) / 2f)) * (ButtonSize.X + Gap);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.OffsetMin = new Vector2(x, 0) - (ButtonSize / 2);
            rect.OffsetMax = new Vector2(x, 0) + (ButtonSize / 2);
            slot++;
        }
    }
}
