using CheckpointRush.Engine.Scenes;
using CheckpointRush.Engine.Ui;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Frontend;

/// <summary>
/// One button of the "Your courses" pages: starts its course of the player's own in the classic mode, or,
/// for a course the checker refuses, shows why and starts nothing.
/// </summary>
public sealed class OwnCourseButton : Component
{
    /// <summary>The level selection.</summary>
    public Levelselection? Levels;

    /// <summary>The course the button stands for.</summary>
    public OwnCourse? Course;

    /// <summary>
    /// The button's short marker line, empty unless something is known of the course beyond its checker's
    /// verdict (such as whether a player at the keyboard was shown to finish it).
    /// </summary>
    public UiText? Marker;

    /// <summary>The button's press.</summary>
    public void Press()
    {
        if (Levels is not null && Course is not null)
        {
            Levels.LoadOwnCourse(Course);
        }
    }
}
