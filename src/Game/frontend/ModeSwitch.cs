using CheckpointRush.Engine.Rendering;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>The level list's mode switch: writes the mode and marks the chosen one.</summary>
public sealed class ModeSwitch : Component
{
    /// <summary>The three mode buttons, in mode order (classic, snow, free ride).</summary>
    public UiButton[] Buttons = [];

    /// <summary>Fill of the chosen mode's button.</summary>
    public Rgba Chosen = Palette.Accent;

    /// <summary>Fill of the other buttons.</summary>
    public Rgba Other = Palette.Deep;

    /// <summary>The click played through the audio source on this object.</summary>
    public Engine.Audio.AudioClip? click;

    /// <summary>A line that says what the chosen mode is.</summary>
    public UiText? Hint;

    /// <summary>The hint for each mode, in mode order.</summary>
    public string[] Hints = [];

    /// <inheritdoc/>
    protected override void OnEnable() => Mark(Host.Store.GetInt(ProgressKeys.SelectedMode));

    public void Classic() => Choose(PlayModes.Classic);

    public void Snow() => Choose(PlayModes.Snow);

    public void FreeRide() => Choose(PlayModes.FreeRide);

    private void Choose(int mode)
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        Host.Store.SetInt(ProgressKeys.SelectedMode, mode);
        Mark(mode);
    }

    private void Mark(int mode)
    {
        var shown = mode is PlayModes.Snow or PlayModes.FreeRide ? mode : PlayModes.Classic;
        if (Hint is not null && shown < Hints.Length)
        {
            Hint.Text = Hints[shown];
        }

        for (var i = 0; i < Buttons.Length; i++)
        {
            Buttons[i].Color = i == mode || (i == PlayModes.Classic && mode is not (PlayModes.Snow or PlayModes.FreeRide)) ? Chosen : Other;
        }
    }
}

/// <summary>The values of the level list's mode switch.</summary>
public static class PlayModes
{
    /// <summary>The levels as they are: clock, score, result.</summary>
    public const int Classic = 0;

    /// <summary>The chosen level in snow, with less grip.</summary>
    public const int Snow = 1;

    /// <summary>The chosen course without clock or score.</summary>
    public const int FreeRide = 2;
}
