namespace CheckpointRush.Engine.Storage;

/// <summary>The desktop systems the game knows where to keep its data on.</summary>
public enum HostOs
{
    /// <summary>Linux and other Unix-like systems that follow the XDG base directories.</summary>
    Linux,

    /// <summary>Windows.</summary>
    Windows,

    /// <summary>macOS.</summary>
    MacOS,
}

/// <summary>What the game reads from the machine it runs on: the system, the home folder and environment variables.</summary>
public interface IHostEnvironment
{
    /// <summary>The operating system.</summary>
    HostOs Os { get; }

    /// <summary>The user's home folder, or "" when it is unknown.</summary>
    string HomeFolder { get; }

    /// <summary>The value of the environment variable <paramref name="name"/>, or null when it is not set.</summary>
    string? Variable(string name);
}

/// <summary>The environment of the running process.</summary>
public sealed class SystemHostEnvironment : IHostEnvironment
{
    /// <summary>The one instance.</summary>
    public static readonly SystemHostEnvironment Instance = new();

    private SystemHostEnvironment() { }

    /// <inheritdoc/>
    public HostOs Os => OperatingSystem.IsWindows() ? HostOs.Windows : OperatingSystem.IsMacOS() ? HostOs.MacOS : HostOs.Linux;

    /// <inheritdoc/>
    public string HomeFolder => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <inheritdoc/>
    public string? Variable(string name) => Environment.GetEnvironmentVariable(name);
}

/// <summary>Where the game keeps its progress, settings and log.</summary>
public static class DataFolder
{
    /// <summary>
    /// The data folder, as a full path: <paramref name="overrideDir"/> (from <c>--data-dir</c>) when given;
    /// otherwise <c>$XDG_DATA_HOME/checkpoint-rush</c> (else <c>~/.local/share/checkpoint-rush</c>) on Linux,
    /// <c>%LOCALAPPDATA%\CheckpointRush</c> on Windows and <c>~/Library/Application Support/CheckpointRush</c>
    /// on macOS. The folder is not created here.
    /// </summary>
    /// <remarks>As the XDG rules say, an empty or relative <c>XDG_DATA_HOME</c> is ignored.</remarks>
    /// <exception cref="ArgumentException"><paramref name="overrideDir"/> is empty or blank.</exception>
    /// <exception cref="InvalidOperationException">There is no override and the home folder is unknown.</exception>
    public static string Resolve(string? overrideDir, IHostEnvironment? environment = null)
    {
        if (overrideDir is not null)
        {
            if (string.IsNullOrWhiteSpace(overrideDir))
            {
                throw new ArgumentException("The data folder given with --data-dir is empty.", nameof(overrideDir));
            }

            return Path.GetFullPath(overrideDir);
        }

        var env = environment ?? SystemHostEnvironment.Instance;
        switch (env.Os)
        {
            case HostOs.Windows:
                var local = env.Variable("LOCALAPPDATA");
                return IsAbsolute(local)
                    ? Path.Combine(local!, "CheckpointRush")
                    : Path.Combine(Home(env), "AppData", "Local", "CheckpointRush");
            case HostOs.MacOS:
                return Path.Combine(Home(env), "Library", "Application Support", "CheckpointRush");
            default:
                var xdg = env.Variable("XDG_DATA_HOME");
                return IsAbsolute(xdg)
                    ? Path.Combine(xdg!, "checkpoint-rush")
                    : Path.Combine(Home(env), ".local", "share", "checkpoint-rush");
        }
    }

    private static bool IsAbsolute(string? path) => !string.IsNullOrWhiteSpace(path) && Path.IsPathFullyQualified(path);

    private static string Home(IHostEnvironment env)
    {
        var home = env.HomeFolder;
        if (!IsAbsolute(home))
        {
            throw new InvalidOperationException("Cannot tell where to keep progress: the home folder is unknown. Start the game with --data-dir DIR.");
        }

        return home;
    }
}
