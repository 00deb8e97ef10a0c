/*
 * Checks the proof of a course file, in which every vehicle is driven over it, and the store that
 * keeps the verdict under the file's hash. Prove works directly on a file, ProveInBackground also
 * stores its verdict in the data folder, and Cached answers from that folder alone. Each test
 * works on a copy or an altered version of the example course in a temporary folder, so neither
 * the example nor another test's verdicts are touched.
 */
using System.Numerics;
using CheckpointRush.Engine;
using CheckpointRush.Game.Content;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Tests.Play;

/// <summary>The proof of one course file and the verdict kept for it in the data folder.</summary>
public sealed class CourseProofTests
{
    private static string ExampleCourse => Path.Combine(Repository.Root, "docs", "example-course.json");

    // The example course under the name the loader wants for its level.
    private static string CopyExample(TempFolder folder)
    {
        var path = folder.File(CourseLoader.FileName(4));
        File.Copy(ExampleCourse, path);
        return path;
    }

    [Fact]
    public void Runs_side_by_side_give_the_same_verdict_as_runs_one_after_another()
    {
        using var folder = new TempFolder();
        var path = CopyExample(folder);

        var alone = CourseProof.Prove(path, parallel: 1);
        var together = CourseProof.Prove(path, parallel: 4);

        // Two runs are expected for each shipped vehicle.
        Assert.Equal(2 * GameContent.Shipped.Vehicles.Count, alone.Runs.Count);
        // The lists are compared element by element, so parallel runs must also come back in the
        // same order.
        Assert.Equal(alone.Runs, together.Runs);
        Assert.True(alone.Proven);
    }

    [Fact]
    public async Task The_verdict_is_kept_by_the_file_hash_reused_and_made_again_when_the_file_changes()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var path = CopyExample(folder);
        Assert.Equal(ProofState.Unknown, CourseProof.Cached(data, path));

        // Proven off the calling thread, whose host stays its own; the verdict is stored under the file's hash.
        using var game = new GameHost();
        var first = await CourseProof.ProveInBackground(data, path);
        Assert.NotNull(first);
        // Proving needs hosts of its own, and none of them may replace the current host of the
        // calling thread.
        Assert.Same(game, GameHost.Current);
        Assert.Equal(ProofState.Proven, CourseProof.Cached(data, path));
        var stored = Path.Combine(data, CourseProofs.FolderName, first.Hash + ".json");
        Assert.True(File.Exists(stored));

        // What is asked is what was stored, with nothing driven again: a verdict written under this hash is the answer.
        CourseProof.Store(data, first with { Runs = [.. first.Runs.Select(r => r with { Finished = false })] });
        // The stored runs were all altered to unfinished. A fresh proof would say Proven, so
        // Unproven can only come from the store.
        Assert.Equal(ProofState.Unproven, CourseProof.Cached(data, path));
        // Puts the true verdict back, replacing the altered one under the same hash.
        CourseProof.Store(data, first);

        // An edited file (one comment more) is not known until it is proven again; the old verdict stays under the old hash.
        File.AppendAllText(path, "\n// edited\n");
        Assert.Equal(ProofState.Unknown, CourseProof.Cached(data, path));
        var second = await CourseProof.ProveInBackground(data, path);
        Assert.NotNull(second);
        Assert.NotEqual(first.Hash, second.Hash);
        Assert.Equal(ProofState.Proven, CourseProof.Cached(data, path));
        // One verdict for each version of the file; the edit did not remove the first.
        Assert.Equal(2, Directory.GetFiles(Path.Combine(data, CourseProofs.FolderName)).Length);
    }

    /// <summary>
    /// Each row spoils the stored file in its own way, from text that is no JSON over a null run to
    /// a hash that differs from the file's name. All must read as Unknown, without an exception.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("{\"File\": \"level04.json\", \"Hash\": \"0000\", \"Runs\": [], \"Proven\": false}")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{\"File\": \"level04.json\", \"Hash\": \"HASH\", \"Runs\": [null], \"Proven\": true}")]
    [InlineData("{\"File\": \"level04.json\", \"Hash\": \"HASH\", \"GameVersion\": \"VERSION\", \"Runs\": [], \"Proven\": \"yes\"}")]
    [InlineData("{\"File\": \"level04.json\", \"Hash\": \"HASH\", \"GameVersion\": \"0.0.1\", \"Runs\": [], \"Proven\": true}")] // another release's
    [InlineData("{\"File\": \"level04.json\", \"Hash\": \"HASH\", \"Runs\": [], \"Proven\": true}")] // kept before releases were named
    public void A_damaged_misplaced_or_other_release_stored_verdict_is_not_known(string text)
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var path = CopyExample(folder);
        var hash = CourseProofs.HashOf(path);
        Directory.CreateDirectory(Path.Combine(data, CourseProofs.FolderName));
        // HASH and VERSION are filled in with the real values, so such a row is refused for its
        // remaining flaw and not for a wrong hash or release. The ordinal match leaves the
        // property name "Hash" alone.
        File.WriteAllText(Path.Combine(data, CourseProofs.FolderName, hash + ".json"), text.Replace("HASH", hash, StringComparison.Ordinal).Replace("VERSION", ReplayFile.CurrentGameVersion, StringComparison.Ordinal));

        Assert.Equal(ProofState.Unknown, CourseProof.Cached(data, path));
    }

    [Fact]
    public async Task A_file_that_fails_the_checker_is_not_proven_and_leaves_nothing_stored()
    {
        using var folder = new TempFolder();
        var data = folder.File("data");
        var path = folder.File(CourseLoader.FileName(4));
        File.WriteAllText(path, File.ReadAllText(ExampleCourse).Replace("\"roadWidth\": 10", "\"roadWidth\": 2", StringComparison.Ordinal));

        // The direct call throws and names the field, while the background call below answers null
        // for the same file.
        var error = Assert.Throws<CourseFormatException>(() => CourseProof.Prove(path));
        Assert.Equal("roadWidth", error.Field);
        Assert.Null(await CourseProof.ProveInBackground(data, path));
        Assert.False(Directory.Exists(Path.Combine(data, CourseProofs.FolderName)));
        Assert.Equal(ProofState.Unknown, CourseProof.Cached(data, path));
        // A file that does not exist has no verdict either, and asking for it must not throw.
        Assert.Equal(ProofState.Unknown, CourseProof.Cached(data, folder.File("missing.json")));
    }

    [Fact]
    public void A_course_nobody_can_finish_is_unproven_with_its_cause_and_place()
    {
        using var folder = new TempFolder();
        var path = folder.File(CourseLoader.FileName(4));
        // With one second on the clock no vehicle gets far, so every run must end near the start,
        // within 20 along the road and close to checkpoint 1.
        File.WriteAllText(path, File.ReadAllText(ExampleCourse).Replace("\"levelTime\": 60", "\"levelTime\": 1", StringComparison.Ordinal));

        var verdict = CourseProof.Prove(path, parallel: 4);

        Assert.False(verdict.Proven);
        Assert.All(verdict.Runs, r =>
        {
            Assert.False(r.Finished);
            Assert.Contains("clock ran out", r.Cause, StringComparison.Ordinal);
            Assert.InRange(r.FailedAlong, 0, 20);
            Assert.Equal(1, r.FailedNearCheckpoint);
        });
    }

    /// <summary>
    /// The place is measured along the road and not along z: on the first two points both agree,
    /// but at (20, 160) the road has already covered about 164.7.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5, 1)]
    [InlineData(1, 118, 118, 2)]
    [InlineData(20, 160, 164.7f, 2)]
    public void A_place_is_read_along_the_road_with_the_checkpoint_nearest_along_it(float x, float z, float along, int checkpoint)
    {
        using var folder = new TempFolder();
        var course = CourseLoader.Load(CopyExample(folder));
        var (a, near) = CourseProof.PlaceOf(course, new Vector3(x, 0, z));
        // The last argument is a tolerance, so a result within 1 of the expected distance passes.
        Assert.Equal(along, a, 1f);
        Assert.Equal(checkpoint, near);
    }
}
