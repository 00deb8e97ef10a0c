/*
 * Checks that the shipped courses load as a consistent series and that CourseLoader refuses a
 * faulty course with an error naming the file and the field. Most tests take the valid fixture
 * text, replace one piece of it and pass it to the private Load helper, which writes it to a
 * temporary folder and loads it from there. Since the fixture loads cleanly by itself, the error
 * can be put down to the replaced piece.
 */
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Tests.Content;

public sealed class CourseLoaderTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "courses-" + Guid.NewGuid().ToString("N"));

    public CourseLoaderTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    [Fact]
    public void Every_shipped_course_loads_and_the_courses_grow_harder()
    {
        var courses = CourseLoader.LoadAll(CourseLoader.DefaultFolder);

        // Levels 8 to 10 share the last environment.
        string[] environments = ["Level1Env", "Level2Env", "Level3Env", "Level4Env", "Level5Env", "Level6Env", "Level7Env", "Level7ToOnward", "Level7ToOnward", "Level7ToOnward"];
        Assert.Equal(environments.Length, courses.Count);
        for (var i = 0; i < courses.Count; i++)
        {
            // Courses come back in level order, so index i holds level i + 1; the comparisons with
            // the previous course below depend on it.
            Assert.Equal(i + 1, courses[i].Level);
            Assert.Equal(environments[i], courses[i].Environment);
            Assert.Equal(environments[i], GameContent.Shipped.Levels[i].Environment);
            // The objective is free text that repeats the score, as in "Score 40 points." for a
            // score of 40, and this keeps the two from drifting apart.
            Assert.Contains(courses[i].LevelScore.ToString(System.Globalization.CultureInfo.InvariantCulture), courses[i].Objective, StringComparison.Ordinal);
            if (i > 0)
            {
                // Roads must grow strictly, while the number of crash volumes may stay level.
                Assert.True(RoadLine.Length(courses[i].Road) > RoadLine.Length(courses[i - 1].Road), $"level {i + 1} is no longer than level {i}");
                Assert.True(courses[i].CrashVolumes.Count >= courses[i - 1].CrashVolumes.Count, $"level {i + 1} has fewer crash volumes than level {i}");
            }
        }
    }

    [Fact]
    public void The_fixture_course_is_valid()
    {
        var course = Load(CourseFixtures.Straight);
        Assert.Equal(4, course.Level);
        Assert.Equal(2, course.Checkpoints.Count);
        // The five pickups are worth 75 points together, against a level score of 40.
        Assert.Equal(75, course.PickupTotal(ShippedPickups.All));
    }

    [Theory]
    [InlineData("\"position\": [1, 0, 120]", "\"position\": [1, 120]", "checkpoints[1].position", "expected 3 numbers")]
    [InlineData("\"levelTime\": 30", "\"levelTime\": 0", "levelTime", "more than 0")]
    [InlineData("\"levelTime\": 30", "\"levelTime\": \"30\"", "levelTime", "expected a number")]
    [InlineData("\"levelscore\": 40", "\"levelscore\": -5", "levelscore", "0 or more")]
    [InlineData("\"level\": 4", "\"level\": 5", "level", "level04.json")]
    [InlineData("\"Level4Env\"", "\"Level9Env\"", "environment", "\"Level9Env\" is not one of Level1Env")]
    [InlineData("\"levelTime\": 30", "\"levelTme\": 30", "levelTme", "unknown field")]
    [InlineData("\"end\": {", "\"finish\": {", "finish", "unknown field")]
    [InlineData("\"kind\": \"box\"", "\"kind\": \"crate\"", "pickups[3].kind", "\"crate\"")]
    [InlineData("\"kind\": \"bottle\", \"position\": [0, 0, 80]", "\"kind\": \"bottle\", \"position\": [0, 0, 95]", "pickups[2].position", "bottleVolumes")]
    [InlineData("{ \"kind\": \"point\", \"position\": [0, 0, 140] }", "{ \"kind\": \"football\", \"position\": [0, 0, 140] }", "pickups", "no \"point\"")]
    [InlineData("\"levelscore\": 40", "\"levelscore\": 60", "pickups", "worth 75 points")]
    [InlineData("\"tag\": \"gameover\"", "\"tag\": \"Gameover\"", "crashVolumes[0].tag", "neither")]
    [InlineData("\"tag\": \"gameover\"", "\"tag\": \"GameOver\"", "crashVolumes[0].tag", "a water is tagged \"gameover\"")]
    [InlineData("\"kind\": \"water\"", "\"kind\": \"lava\"", "crashVolumes[0].kind", "\"lava\"")]
    [InlineData("\"position\": [20, 0, 100]", "\"position\": [8, 0, 100]", "crashVolumes[0]", "lies on the road")]
    [InlineData("\"position\": [20, 0, 100]", "\"position\": [10.5, 0, 100]", "crashVolumes[0]", "the water is 1.5 m from the asphalt")]
    [InlineData("\"size\": [10, 1, 10]", "\"size\": [10, 0, 10]", "crashVolumes[0].size", "above 0")]
    [InlineData("\"kind\": \"rock\"", "\"kind\": \"volcano\"", "obstacles[0].kind", "\"volcano\"")]
    [InlineData("{ \"position\": [1, 0, 120], \"heading\": 0 }", "{ \"position\": [1, 0, 40], \"heading\": 0 }", "checkpoints[1].position", "before checkpoints[0]")]
    [InlineData("\"position\": [1, 0, 120]", "\"position\": [30, 0, 120]", "checkpoints[1].position", "from the road")]
    [InlineData(", { \"position\": [1, 0, 120], \"heading\": 0 }", "", "checkpoints", "2 to 5 checkpoints, not 1")]
    [InlineData("\"position\": [0, 0, 190], \"heading\": 0", "\"position\": [0, 0, 100], \"heading\": 0", "end.position", "before the last checkpoint")]
    [InlineData("\"end\": { \"position\": [0, 0, 190], \"heading\": 0 },", "", "end", "missing")]
    [InlineData("\"roadWidth\": 8", "\"roadWidth\": 2", "roadWidth", "4 to 30")]
    [InlineData("\"checkpointMarkers\"", "\"intro\": [{ \"position\": [0, 30, 0], \"lookAt\": [0, 0, 50] }, { \"position\": [0, 30, 100], \"lookAt\": [0, 0, 150] }], \"checkpointMarkers\"", "intro", "only levels 1 to 3")]
    [InlineData("\"heading\": 0 },\n  \"parking\"", "\"heading\": 0 \n  \"parking\"", "line 5, position 3", "not valid JSON")]
    public void A_broken_course_names_the_file_and_the_field(string find, string replace, string field, string problem)
    {
        // Replace returns the text unchanged when it finds nothing, so without this check a row
        // left behind by a fixture edit would fail as a missing exception and hide the real cause.
        Assert.Contains(find, CourseFixtures.Straight, StringComparison.Ordinal);
        var error = Assert.Throws<CourseFormatException>(() => Load(CourseFixtures.Straight.Replace(find, replace, StringComparison.Ordinal)));

        Assert.Equal("level04.json", error.File);
        Assert.Equal(field, error.Field);
        Assert.StartsWith($"level04.json: {field}: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(problem, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_course_with_more_pieces_of_a_kind_than_the_limit_is_refused_at_once_naming_the_list_and_the_limit()
    {
        // The rocks are identical and stand on the same spot, which the loader accepts, so only
        // their number can be at fault. The same list with one rock fewer loads at the end of the
        // test.
        var many = string.Join(", ", Enumerable.Repeat("{ \"kind\": \"rock\", \"position\": [9, 0, 40], \"size\": [2, 2, 2], \"heading\": 0 }", CourseLoader.MaxPieces + 1));
        var find = "\"obstacles\": [{ \"kind\": \"rock\", \"position\": [9, 0, 40], \"size\": [2, 2, 2], \"heading\": 0 }]";
        Assert.Contains(find, CourseFixtures.Straight, StringComparison.Ordinal);

        var error = Assert.Throws<CourseFormatException>(() => Load(CourseFixtures.Straight.Replace(find, "\"obstacles\": [" + many + "]", StringComparison.Ordinal)));

        Assert.Equal("obstacles", error.Field);
        Assert.Contains($"has {CourseLoader.MaxPieces + 1} entries; a course holds at most {CourseLoader.MaxPieces}", error.Message, StringComparison.Ordinal);

        // Exactly at the limit is still a course.
        var atLimit = string.Join(", ", Enumerable.Repeat("{ \"kind\": \"rock\", \"position\": [9, 0, 40], \"size\": [2, 2, 2], \"heading\": 0 }", CourseLoader.MaxPieces));
        Assert.Equal(CourseLoader.MaxPieces, Load(CourseFixtures.Straight.Replace(find, "\"obstacles\": [" + atLimit + "]", StringComparison.Ordinal)).Obstacles.Count);
    }

    [Fact]
    public void The_first_levels_need_an_intro_fly_over()
    {
        // Level, environment and file name change together so that they still agree, which leaves
        // the absent intro as the only fault.
        var json = CourseFixtures.Straight.Replace("\"level\": 4", "\"level\": 2", StringComparison.Ordinal).Replace("Level4Env", "Level2Env", StringComparison.Ordinal);
        var error = Assert.Throws<CourseFormatException>(() => Load(json, "level02.json"));
        Assert.Equal("intro", error.Field);
    }

    [Fact]
    public void Loading_all_courses_names_a_missing_level_and_a_file_out_of_place()
    {
        // Works on copies, so the rename below does not touch the shipped courses.
        foreach (var file in Directory.GetFiles(CourseLoader.DefaultFolder, "level*.json"))
        {
            File.Copy(file, Path.Combine(_folder, Path.GetFileName(file)));
        }

        // One rename sets up both cases: level 7 is now absent under the name LoadAll expects, and
        // a sound course sits under a name without the leading zero.
        File.Move(Path.Combine(_folder, "level07.json"), Path.Combine(_folder, "level7.json"));
        var missing = Assert.Throws<CourseFormatException>(() => CourseLoader.LoadAll(_folder));
        Assert.StartsWith("level07.json: missing from ", missing.Message, StringComparison.Ordinal);

        var misnamed = Assert.Throws<CourseFormatException>(() => CourseLoader.Load(Path.Combine(_folder, "level7.json")));
        Assert.Equal("level7.json", misnamed.File);
    }

    /// <summary>
    /// The name matters as well as the text, because a course whose level disagrees with its file
    /// name is refused; the default fits the fixture's level 4.
    /// </summary>
    private CourseData Load(string json, string name = "level04.json")
    {
        var path = Path.Combine(_folder, name);
        File.WriteAllText(path, json);
        return CourseLoader.Load(path);
    }
}
