namespace CheckpointRush.Engine.Raylib.Platform;

/// <summary>
/// The machine cannot run the game window: no display, no OpenGL 3.3. The message is one line a player
/// can act on; the program prints it and exits with code 2.
/// </summary>
public sealed class EnvironmentUnavailableException : Exception
{
    /// <summary>Makes the exception with its one-line message.</summary>
    public EnvironmentUnavailableException(string message)
        : base(message)
    {
    }

    /// <summary>Makes the exception with its one-line message and the fault behind it.</summary>
    public EnvironmentUnavailableException(string message, Exception inner)
        : base(message, inner)
    {
    }

    /// <summary>Makes the exception with a generic message.</summary>
    public EnvironmentUnavailableException()
        : base("The game window cannot open on this machine.")
    {
    }
}
