using CheckpointRush.Engine;
namespace CheckpointRush.Game.Content;

/// <summary>
/// The hand-over of a course of the player's own to the play scene. It lives on the host, never in the
/// store: the levels' keys ("Level", "UnlockedLevel", the levels' results) stay as the ten levels left them.
/// While it is set the play scene runs the course as the level its file names, under the classic rules,
/// with no coins and its own records; choosing a level of the list, or going back to the menu, ends it.
/// </summary>
public sealed class OwnCourseChoice
{
    private OwnCourseChoice(OwnCourse course) => Course = course;

    /// <summary>The course as it was last read (each load of the play scene reads the file again when it changed).</summary>
    public OwnCourse Course { get; private set; }

    /// <summary>The own course <paramref name="host"/> plays, or null when it plays one of the levels.</summary>
    public static OwnCourseChoice? Of(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        return host.Registry.Get<OwnCourseChoice>();
    }

    /// <summary>Whether <paramref name="host"/> plays a course of the player's own.</summary>
    public static bool IsSet(GameHost host) => Of(host) is not null;

    /// <summary>Hands <paramref name="course"/> to the play scenes of <paramref name="host"/>.</summary>
    public static void Choose(GameHost host, OwnCourse course)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(course);
        host.Registry.Set(new OwnCourseChoice(course));
    }

    /// <summary>Ends the hand-over: the play scenes play the stored level again.</summary>
    public static void Clear(GameHost host)
    {
        ArgumentNullException.ThrowIfNull(host);
        host.Registry.Set<OwnCourseChoice>(null);
    }

    /// <summary>Reads the course's file again (only when it changed on disk) and keeps what it holds now.</summary>
    public OwnCourse Reload(IReadOnlyList<PickupKind> kinds)
    {
        Course = OwnCourses.Load(Course.Path, kinds);
        return Course;
    }
}
