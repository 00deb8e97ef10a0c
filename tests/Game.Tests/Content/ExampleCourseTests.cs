using System.Text.Json;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

/// <summary>The example course of docs/courses.md loads through the game's course loader as the page says.</summary>
public sealed class ExampleCourseTests
{
    private static string Docs => Path.Combine(Repository.Root, "docs");

    [Fact]
    public void The_documented_example_course_loads_and_checks_and_the_page_names_every_field_it_uses()
    {
        using var folder = new TempFolder();

        // A course file is named after its level; the example is level 4.
        var path = Path.Combine(folder.Path, CourseLoader.FileName(4));
        File.Copy(Path.Combine(Docs, "example-course.json"), path);
        var course = CourseLoader.Load(path);
        Assert.Equal(("Example Bend", 4, 2, 16, 150), (course.Name, course.Level, course.Checkpoints.Count, course.Pickups.Count, course.LevelScore));
        Assert.Equal(245, course.PickupTotal(ShippedPickups.All));

        var page = File.ReadAllText(Path.Combine(Docs, "courses.md"));
        using var example = JsonDocument.Parse(File.ReadAllText(path), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip });
        foreach (var field in example.RootElement.EnumerateObject())
        {
            Assert.Contains($"`{field.Name}`", page, StringComparison.Ordinal);
        }
    }
}
