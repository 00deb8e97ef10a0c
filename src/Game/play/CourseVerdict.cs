using CheckpointRush.Game.Content;

namespace CheckpointRush.Game.Play;

/// <summary>The proof of one course file: the hash of the file proven, the game that drove it, and every run.</summary>
/// <remarks>Kept as JSON by <see cref="CourseProof.Store"/>; <see cref="CourseProofs.Cached"/> reads its <c>Hash</c>, <c>GameVersion</c>, <c>Runs</c> and <c>Proven</c>.</remarks>
public sealed record CourseVerdict
{
    /// <summary>The course file's name, without its folder.</summary>
    public required string File { get; init; }

    /// <summary>The SHA-256 of the file's bytes when it was proven, in lower-case hex.</summary>
    public required string Hash { get; init; }

    /// <summary>The release that drove the runs: another one may drive the course otherwise.</summary>
    public string GameVersion { get; init; } = ReplayFile.CurrentGameVersion;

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
