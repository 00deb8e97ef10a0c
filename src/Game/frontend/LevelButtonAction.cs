using System.Globalization;
using CheckpointRush.Engine.Scenes;
using CheckpointRush.Game.State;

namespace CheckpointRush.Game.Frontend;

/// <summary>What one level button does: in the classic mode it picks the level; in the other modes it
/// sets the level and takes the mode's route.</summary>
public sealed class LevelButtonAction : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The button's level number, 1-based.</summary>
    public int Number = 1;

    private string _text = "1";
    private int _textFor = 1;

    /// <summary>The button's press.</summary>
    public void Press()
    {
        if (Levels is null)
        {
            return;
        }

        var mode = Host.Store.GetInt(ProgressKeys.SelectedMode);
        if (mode is PlayModes.Snow or PlayModes.FreeRide)
        {
            Levels.levelNum = Number;
            Levels.modeselction();
        }
        else
        {
            if (_textFor != Number)
            {
                _textFor = Number;
                _text = Number.ToString(CultureInfo.InvariantCulture);
            }

            Levels.LoadLevel(_text);
        }
    }
}
