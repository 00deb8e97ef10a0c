using System.Globalization;

namespace CheckpointRush.Game.Content;

/// <summary>
/// One level: its course file, the environment and intro its course gives it, where its button stands on
/// the level list, and the key its picture is found by.
/// </summary>
public sealed record LevelEntry
{
    /// <summary>Its number, 1-based: what "Level" stores when it is chosen.</summary>
    public required int Number { get; init; }

    /// <summary>The full path of its course file.</summary>
    public required string CourseFile { get; init; }

    /// <summary>The environment template its course names.</summary>
    public required string Environment { get; init; }

    /// <summary>Whether its course opens with an intro fly-over.</summary>
    public bool HasIntro { get; init; }

    /// <summary>The level list's page its button is on, from 0.</summary>
    public int Page => (Number - 1) / GameContent.LevelsPerPage;

    /// <summary>Its button's place on the page, from 0 at the left.</summary>
    public int Slot => (Number - 1) % GameContent.LevelsPerPage;

    /// <summary>The key of its picture on the level list: its course file's name without the extension ("level04").</summary>
    public string Thumbnail => Path.GetFileNameWithoutExtension(CourseFile);

    /// <summary>Its number as the level list writes it.</summary>
    public string Label => Number.ToString(CultureInfo.InvariantCulture);
}
