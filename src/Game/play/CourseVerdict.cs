using System.Security.Cryptography;
using System.Text.Json;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>What is known of a course's proof.</summary>
public enum ProofState
{
    /// <summary>No proof is stored for the file as it is now (never proven, or changed since).</summary>
    Unknown,

    /// <summary>The keyboard player finishes the course with at least one vehicle.</summary>
    Proven,

    /// <summary>The keyboard player finishes the course with no vehicle.</summary>
    Unproven,
}

/// <summary>The proof of one course file: the hash of the file proven and every run.</summary>
public sealed record CourseVerdict
{
    /// <summary>The course file's name, without its folder.</summary>
    public required string File { get; init; }

    /// <summary>The SHA-256 of the file's bytes when it was proven, in lower-case hex.</summary>
    public required string Hash { get; init; }

    public required IReadOnlyList<CourseRun> Runs { get; init; }

    /// <summary>Whether the keyboard player finished with at least one vehicle.</summary>
    public bool Proven
    {
        get
        {
            foreach (var run in Runs)
            {
                if (run.Driver == CourseProof.Keyboard && run.Finished)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public ProofState State => Proven ? ProofState.Proven : ProofState.Unproven;
}

/// <summary>
/// Proofs kept in the data folder, one file per course file's hash (<c>proofs/HASH.json</c>), so that a
/// course's verdict is known without driving it again, and an edited course is known to need a new one.
/// </summary>
public static class CourseProofCache
{
    /// <summary>The folder of the data folder that holds the proofs.</summary>
    public const string FolderName = "proofs";

    private static readonly JsonSerializerOptions JsonOptions = new() { WriteIndented = true };

    /// <summary>
    /// The stored verdict of <paramref name="courseFile"/> as it is now in <paramref name="dataFolder"/>:
    /// <see cref="ProofState.Unknown"/> when none is stored for its bytes, when the stored one cannot be
    /// read, or when the course file cannot be read.
    /// </summary>
    public static ProofState Cached(string dataFolder, string courseFile) =>
        Find(dataFolder, courseFile)?.State ?? ProofState.Unknown;

    /// <summary>The stored verdict of <paramref name="courseFile"/> as it is now, or null; see <see cref="Cached"/>.</summary>
    public static CourseVerdict? Find(string dataFolder, string courseFile)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(courseFile);
        string hash;
        try
        {
            hash = HashOf(courseFile);
        }
        catch (CourseFormatException)
        {
            return null;
        }

        var path = PathFor(dataFolder, hash);
        try
        {
            var bytes = DataFiles.ReadRegular(path, (int)CourseLoader.MaxFileBytes);
            var verdict = JsonSerializer.Deserialize<CourseVerdict>(bytes);

            // A file renamed by hand, or cut short, is no verdict on this course.
            return verdict is { Runs: not null } && verdict.Hash == hash && !verdict.Runs.Contains(null!) ? verdict : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotARegularFileException)
        {
            return null;
        }
    }

    /// <summary>
    /// Stores <paramref name="verdict"/> in <paramref name="dataFolder"/> under its hash. The file is
    /// written beside its place and moved there, so a reader never sees half of one.
    /// </summary>
    public static void Store(string dataFolder, CourseVerdict verdict)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(verdict);
        var path = PathFor(dataFolder, verdict.Hash);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        var temp = path + "." + Convert.ToHexStringLower(RandomNumberGenerator.GetBytes(8)) + ".tmp";
        try
        {
            System.IO.File.WriteAllBytes(temp, JsonSerializer.SerializeToUtf8Bytes(verdict, JsonOptions));
            System.IO.File.Move(temp, path, overwrite: true);
        }
        finally
        {
            System.IO.File.Delete(temp);
        }
    }

    /// <summary>
    /// Proves <paramref name="courseFile"/> on a worker thread and stores the verdict in
    /// <paramref name="dataFolder"/>; the task gives the verdict, or null when the file cannot be read or
    /// fails the checker (nothing is stored then: the checker's reason is the course's verdict).
    /// </summary>
    public static Task<CourseVerdict?> ProveInBackground(string dataFolder, string courseFile, CancellationToken cancel = default)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(courseFile);

        // Each run makes a host of its own, which becomes the current host of the worker's flow only:
        // the game's own host stays current on the thread that asked.
        return Task.Run<CourseVerdict?>(() =>
        {
            CourseVerdict verdict;
            try
            {
                verdict = CourseProof.Prove(courseFile, cancel: cancel);
            }
            catch (CourseFormatException)
            {
                return null;
            }

            Store(dataFolder, verdict);
            return verdict;
        }, cancel);
    }

    /// <summary>The SHA-256 of the bytes of <paramref name="courseFile"/>, in lower-case hex.</summary>
    /// <exception cref="CourseFormatException">The file cannot be read.</exception>
    public static string HashOf(string courseFile)
    {
        ArgumentNullException.ThrowIfNull(courseFile);
        var name = Path.GetFileName(courseFile);
        try
        {
            var bytes = DataFiles.ReadRegular(courseFile, (int)CourseLoader.MaxFileBytes);
            return Convert.ToHexStringLower(SHA256.HashData(bytes));
        }
        catch (NotARegularFileException e)
        {
            throw new CourseFormatException(name, "", $"cannot be read (it is {DataFiles.Describe(e.Kind)}, not a regular file)", e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new CourseFormatException(name, "", $"cannot be read ({e.Message})", e);
        }
    }

    private static string PathFor(string dataFolder, string hash) => Path.Combine(dataFolder, FolderName, hash + ".json");
}
