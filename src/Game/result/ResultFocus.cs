using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Result;

/// <summary>
/// Keeps the keyboard and pad focus on the screen's likeliest choice whenever nothing has it: the rate
/// dialog's button while the dialog is up, otherwise the first live button of <see cref="Order"/> (the
/// next level after a win, the restart after a failure). The player can still move it with Tab, the
/// arrows or the pad.
/// </summary>
public sealed class ResultFocus : Component
{
    /// <summary>The buttons that take the focus, best first; only live ones count.</summary>
    public UiButton[] Order = [];

    /// <summary>The dialog whose <see cref="DialogButton"/> takes the focus while it is up.</summary>
    public SceneObject? Dialog;

    /// <summary>The dialog's button that takes the focus.</summary>
    public UiButton? DialogButton;

    /// <inheritdoc/>
    protected override void Update()
    {
        var ui = Host.Ui;
        if (Dialog is { IsLive: true } && DialogButton is { IsLive: true } dialogButton)
        {
            if (ui.Focused is not { IsLive: true } focused || !IsInside(focused, Dialog))
            {
                ui.Focus(dialogButton);
            }

            return;
        }

        if (ui.Focused is { IsLive: true })
        {
            return;
        }

        for (var i = 0; i < Order.Length; i++)
        {
            if (Order[i].IsLive && ui.Focus(Order[i]))
            {
                return;
            }
        }
    }

    private static bool IsInside(Component widget, SceneObject root)
    {
        for (var o = widget.SceneObject; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
