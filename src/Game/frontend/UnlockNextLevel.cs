using System.Globalization;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// "Unlock next level": shown only while a locked level remains, and asks first, naming the level it
/// unlocks.
/// </summary>
public sealed class UnlockNextLevel : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The button, shown while a level is still locked.</summary>
    public SceneObject? Button;

    /// <summary>The confirmation dialog.</summary>
    public SceneObject? Confirm;

    /// <summary>The dialog's question.</summary>
    public UiText? Question;

    /// <summary>Number of levels there are to unlock.</summary>
    public int LevelCount;

    /// <summary>The click played through the audio source on this object.</summary>
    public Engine.Audio.AudioClip? click;

    private int _questionFor = -1;

    /// <inheritdoc/>
    protected override void Update()
    {
        if (Levels is not null)
        {
            // It unlocks a shipped level: nothing to do on the pages of the player's own courses.
            Button?.SetShown(Levels.unlockLevelNum < LevelCount && !Levels.OnOwnPage);
        }
    }

    /// <summary>Opens the confirmation.</summary>
    public void Ask()
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        if (Levels is null)
        {
            return;
        }

        var next = Levels.unlockLevelNum + 1;
        if (Question is not null && _questionFor != next)
        {
            _questionFor = next;
            Question.Text = Text(next);
        }

        Confirm?.Show();
    }

    /// <summary>Unlocks the level and closes the dialog.</summary>
    public void Yes()
    {
        Confirm?.Hide();
        Levels?.unlocklevelbutton();
    }

    /// <summary>Closes the dialog.</summary>
    public void No()
    {
        SceneObject.GetComponent<Engine.Audio.AudioSource>()?.PlayOneShot(click);
        Confirm?.Hide();
    }

    /// <summary>The question for unlocking level <paramref name="level"/>.</summary>
    public static string Text(int level) => string.Create(
        CultureInfo.InvariantCulture,
        $"Unlock level {level} without finishing level {level - 1}?");
}
