using System.Security.Cryptography;
using System.Text.Json;
using CheckpointRush.Engine.Storage;
using CheckpointRush.Game.Play;

namespace CheckpointRush.Game.Content;

/// <summary>What is known of a course's proof (the keyboard player driving it with every vehicle).</summary>
public enum ProofState
{
    /// <summary>No proof is kept for the file as it is now (never proven, or changed since).</summary>
    Unknown,

    /// <summary>The keyboard player finishes the course with at least one vehicle.</summary>
    Proven,

    /// <summary>The keyboard player finishes the course with no vehicle.</summary>
    Unproven,
}

/// <summary>
/// The proofs kept in the data folder, one file per course file's hash (<c>proofs/HASH.json</c>), so that
/// a course's verdict is known without driving it again, and an edited course, or a verdict of another
/// release of the game (whose vehicles may drive it otherwise), is known to need a new one.
/// The proof itself is made in the play folder (<c>CourseProof</c>); here is only what the screens read.
/// </summary>
public static class CourseProofs
{
    /// <summary>The folder of the data folder that holds the proofs.</summary>
    public const string FolderName = "proofs";

    /// <summary>
    /// The kept verdict of <paramref name="courseFile"/> as it is now, in <paramref name="dataFolder"/>:
    /// <see cref="ProofState.Unknown"/> when none is kept for its bytes by this release of the game, when
    /// the kept one cannot be read, or when the course file cannot be read.
    /// </summary>
    public static ProofState Cached(string dataFolder, string courseFile)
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
            return ProofState.Unknown;
        }

        try
        {
            var bytes = DataFiles.ReadRegular(PathFor(dataFolder, hash), (int)CourseLoader.MaxFileBytes);
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;

            // A verdict moved under another hash by hand, or cut short, is no verdict on this course.
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("Hash", out var kept) || kept.ValueKind != JsonValueKind.String || kept.GetString() != hash
                || !root.TryGetProperty("GameVersion", out var release) || release.ValueKind != JsonValueKind.String || release.GetString() != ReplayFile.CurrentGameVersion
                || !root.TryGetProperty("Runs", out var runs) || runs.ValueKind != JsonValueKind.Array
                || !root.TryGetProperty("Proven", out var proven) || proven.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            {
                return ProofState.Unknown;
            }

            foreach (var run in runs.EnumerateArray())
            {
                if (run.ValueKind != JsonValueKind.Object)
                {
                    return ProofState.Unknown;
                }
            }

            return proven.GetBoolean() ? ProofState.Proven : ProofState.Unproven;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            return ProofState.Unknown;
        }
    }

    /// <summary>The SHA-256 of the bytes of <paramref name="courseFile"/>, in lower-case hex.</summary>
    /// <exception cref="CourseFormatException">The file cannot be read.</exception>
    public static string HashOf(string courseFile)
    {
        ArgumentNullException.ThrowIfNull(courseFile);
        var name = Path.GetFileName(courseFile);
        try
        {
            return Convert.ToHexStringLower(SHA256.HashData(DataFiles.ReadRegular(courseFile, (int)CourseLoader.MaxFileBytes)));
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

    /// <summary>Where the verdict on the course file whose hash is <paramref name="hash"/> is kept.</summary>
    public static string PathFor(string dataFolder, string hash)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(hash);
        return Path.Combine(dataFolder, FolderName, hash + ".json");
    }
}
