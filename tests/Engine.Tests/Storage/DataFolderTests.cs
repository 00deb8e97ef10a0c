/*
 * Checks how DataFolder.Resolve picks the folder for saved data from an option, environment
 * variables and the home folder. A FakeEnvironment supplies the system, the variables and the
 * home, so the rules for three systems can be tested on one machine. The option comes first, then
 * the variable the system uses, then a path below home.
 */
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Engine.Tests.Storage;

public class DataFolderTests
{
    /// <summary>
    /// An empty or relative XDG_DATA_HOME falls back to the home folder, and macOS ignores the
    /// variable even when it holds a full path.
    /// </summary>
    [Theory]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "/data/xdg", "/data/xdg/checkpoint-rush")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "", "/home/player/.local/share/checkpoint-rush")]
    [InlineData(HostOs.Linux, "XDG_DATA_HOME", "relative/xdg", "/home/player/.local/share/checkpoint-rush")]
    [InlineData(HostOs.Linux, null, null, "/home/player/.local/share/checkpoint-rush")]
    [InlineData(HostOs.Windows, "LOCALAPPDATA", "/users/player/appdata/local", "/users/player/appdata/local/CheckpointRush")]
    [InlineData(HostOs.Windows, null, null, "/home/player/AppData/Local/CheckpointRush")]
    [InlineData(HostOs.MacOS, "XDG_DATA_HOME", "/data/xdg", "/home/player/Library/Application Support/CheckpointRush")]
    public void Each_system_keeps_its_data_in_its_usual_place(HostOs os, string? variable, string? value, string expected)
    {
        var env = new FakeEnvironment(os);
        // Null leaves the variable unset, which is a different case from setting it to an empty
        // string.
        if (variable is not null)
        {
            env.Variables[variable] = value!;
        }

        // The expected paths are written with '/', the way Path.Combine joins them on the test machine.
        Assert.Equal(expected.Replace('/', Path.DirectorySeparatorChar), DataFolder.Resolve(null, env).Replace('/', Path.DirectorySeparatorChar));
    }

    [Fact]
    public void The_data_dir_option_wins_and_a_relative_one_is_made_full()
    {
        var env = new FakeEnvironment();
        // Set so that the option has something to win over.
        env.Variables["XDG_DATA_HOME"] = "/data/xdg";

        Assert.Equal(Path.GetFullPath("/srv/saves"), DataFolder.Resolve("/srv/saves", env));
        Assert.Equal(Path.Combine(Environment.CurrentDirectory, "saves"), DataFolder.Resolve("saves", env));
    }

    [Fact]
    public void A_blank_option_or_an_unknown_home_is_a_clear_error()
    {
        Assert.Contains("--data-dir", Assert.Throws<ArgumentException>(() => DataFolder.Resolve("  ", new FakeEnvironment())).Message, StringComparison.Ordinal);
        // With no option, variable or home there is nothing to build a path from, so the message
        // must name the option that solves it.
        Assert.Contains("--data-dir", Assert.Throws<InvalidOperationException>(() => DataFolder.Resolve(null, new FakeEnvironment(home: ""))).Message, StringComparison.Ordinal);
    }
}
