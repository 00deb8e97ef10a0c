using CheckpointRush.Game.Content;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// A temporary folder whose <see cref="Courses"/> are the shipped courses with level 4 a straight strip: no
/// intro, no score to reach, two checkpoints and the end straight ahead, for runs driven at full throttle.
/// </summary>
internal sealed class StripCourses : IDisposable
{
    private const string Strip = """
        {
          "level": 4, "name": "Strip", "objective": "Reach the end.", "environment": "Level4Env",
          "levelTime": 90, "levelscore": 0, "roadWidth": 10,
          "spawn": { "position": [0, 1, 2], "heading": 0 },
          "parking": { "position": [0, 0, 2] },
          "road": [[0, 0, 0], [0, 0, 100], [0, 0, 200]],
          "checkpoints": [{ "position": [0, 0, 50], "heading": 0 }, { "position": [0, 0, 100], "heading": 0 }],
          "end": { "position": [0, 0, 150], "heading": 0 },
          "pickups": [
            { "kind": "football", "position": [25, 0, 20] }, { "kind": "football12", "position": [25, 0, 30] },
            { "kind": "bottle", "position": [25, 0, 40] }, { "kind": "box", "position": [25, 0, 50] }, { "kind": "point", "position": [25, 0, 60] }
          ],
          "bottleVolumes": [{ "position": [25, 0, 40], "size": [4, 2, 4] }], "crashVolumes": [], "ramps": [], "obstacles": [], "checkpointMarkers": []
        }
        """;

    private readonly TempFolder _folder = new();

    public StripCourses()
    {
        Courses = System.IO.Path.Combine(_folder.Path, "levels");
        Directory.CreateDirectory(Courses);
        foreach (var file in Directory.GetFiles(CourseLoader.DefaultFolder, "*.json"))
        {
            File.Copy(file, System.IO.Path.Combine(Courses, System.IO.Path.GetFileName(file)));
        }

        File.WriteAllText(System.IO.Path.Combine(Courses, CourseLoader.FileName(4)), Strip);
    }

    /// <summary>The folder itself, for replays and other files of a test.</summary>
    public string Path => _folder.Path;

    /// <summary>The course folder.</summary>
    public string Courses { get; }

    public void Dispose() => _folder.Dispose();
}
