using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// The level list's focus: the highest unlocked level on the page on view, else that page's first level,
/// whenever nothing else has the focus.
/// </summary>
public sealed class LevelFocus : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The layer whose default button this keeps.</summary>
    public UiCanvas? Canvas;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Levels is null || Canvas is null)
        {
            return;
        }

        UiButton? best = null;
        UiButton? first = null;
        var buttons = Levels.levelButton;
        for (var i = 0; i < buttons.Length; i++)
        {
            if (!buttons[i].IsLive)
            {
                continue;
            }

            first ??= buttons[i];
            if (Levels.IsPlayable(i + 1))
            {
                best = buttons[i];
            }
        }

        // On the pages of the player's own courses, the first that can be started, else the first of them.
        if (first is null)
        {
            var own = Levels.OwnCourseButtons;
            for (var i = 0; i < own.Length && best is null; i++)
            {
                if (own[i].IsLive)
                {
                    first ??= own[i];
                    if (own[i].SceneObject.GetComponent<OwnCourseButton>()?.Course is { Playable: true })
                    {
                        best = own[i];
                    }
                }
            }
        }

        Canvas.DefaultButton = best ?? first;
    }
}
