namespace CheckpointRush.Desktop;

/// <summary>The program's exit codes.</summary>
public static class ExitCodes
{
    /// <summary>The run ended normally.</summary>
    public const int Ok = 0;

    /// <summary>An unexpected error; its stack trace is in the log file.</summary>
    public const int Unexpected = 1;

    /// <summary>
    /// The game cannot run as asked: no display, no OpenGL 3.3, the progress is in use by another copy, or
    /// the command line or input script is wrong.
    /// </summary>
    public const int CannotRun = 2;

    /// <summary>A replay played back did not end as it was recorded; one line says where it left the recording.</summary>
    public const int ReplayDiverged = 3;
}
