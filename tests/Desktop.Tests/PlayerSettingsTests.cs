/*
 * Checks how player settings are read from and written to a JSON file: defaults when there is no
 * file, a fallback for broken text or a bad field, and a private file after saving. xUnit builds a
 * new instance of the class for each test case, so a case starts with its own temporary folder and
 * its own log. Most tests put a file at SettingsPath, call Load with the log, then check the
 * values and the lines in _log.Recent together. The log matters as much as the values, because a
 * bad file is reported there and does not throw.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop.Tests;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// The leak test searches for the part after the prefix, so a line that dropped or masked just
    /// the prefix would still be caught.
    /// </summary>
    private const string Secret = "sig-7f3a9c2e5b";

    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// There is nothing at this path until a test writes or saves the file.
    /// </summary>
    private string SettingsPath => Path.Combine(_folder.Path, PlayerSettings.FileName);

    /// <summary>
    /// Spelled out as literals and not compared with a new PlayerSettings, so a default changed by
    /// accident fails here.
    /// </summary>
    private static void AssertDefaults(PlayerSettings s)
    {
        Assert.Equal(WindowMode.Windowed, s.WindowMode);
        Assert.Equal((1280, 720), (s.WindowWidth, s.WindowHeight));
        Assert.Equal(1f, s.MasterVolume);
        Assert.True(s.AdsEnabled);
        Assert.True(s.Ghost);
        Assert.Equal("", s.AdSignature);
    }

    [Fact]
    public void A_missing_file_gives_the_defaults_without_a_log_line()
    {
        AssertDefaults(PlayerSettings.Load(SettingsPath, _log));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void Saved_settings_load_back_and_the_file_is_private_with_no_temporary_file_left()
    {
        // Each value differs from its default, so a field that Save or Load dropped would come
        // back as the default and fail below.
        var saved = new PlayerSettings
        {
            WindowMode = WindowMode.Fullscreen,
            WindowWidth = 1920,
            WindowHeight = 1080,
            MasterVolume = 0.25f,
            AdsEnabled = false,
            Ghost = false,
            AdSignature = Secret,
        };
        // With a file already in place, Save has to replace it, not merely create one.
        File.WriteAllText(SettingsPath, "{ \"old\": true }");

        saved.Save(SettingsPath);
        var loaded = PlayerSettings.Load(SettingsPath, _log);

        Assert.Equal(WindowMode.Fullscreen, loaded.WindowMode);
        Assert.Equal((1920, 1080), (loaded.WindowWidth, loaded.WindowHeight));
        Assert.Equal(0.25f, loaded.MasterVolume);
        Assert.False(loaded.AdsEnabled);
        Assert.False(loaded.Ghost);
        Assert.Equal(Secret, loaded.AdSignature);
        Assert.Empty(_log.Recent);
        // An exact listing of the folder: a temporary file left beside the settings would be a
        // second entry.
        Assert.Equal([SettingsPath], Directory.GetFiles(_folder.Path));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }

    /// <summary>
    /// The four texts are a cut-off object, text that is not JSON, valid JSON whose root is an
    /// array, and an empty file. An empty file counts as broken and is logged, unlike a missing
    /// one.
    /// </summary>
    [Theory]
    [InlineData("{ \"windowMode\": \"fullscreen\", ")]
    [InlineData("windowMode = fullscreen")]
    [InlineData("[1, 2, 3]")]
    [InlineData("")]
    public void A_broken_file_gives_all_defaults_one_log_line_naming_it_and_stays_as_it_is(string text)
    {
        File.WriteAllText(SettingsPath, text);

        AssertDefaults(PlayerSettings.Load(SettingsPath, _log));

        var line = Assert.Single(_log.Recent);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        // Load must not write the defaults back, or a player's typing slip would cost them the
        // rest of the file.
        Assert.Equal(text, File.ReadAllText(SettingsPath));
    }

    [Theory]
    [InlineData("windowMode", "\"borderless\"")]
    [InlineData("windowWidth", "99")]
    [InlineData("windowHeight", "720.5")]
    [InlineData("masterVolume", "1.5")]
    [InlineData("masterVolume", "\"loud\"")]
    [InlineData("adsEnabled", "\"yes\"")]
    [InlineData("ghost", "0")]
    public void A_bad_field_is_named_with_its_value_and_only_that_field_falls_back(string field, string value)
    {
        // Every other field holds a value that differs from its default, so a wholesale fallback would show.
        var fields = new Dictionary<string, string>
        {
            ["windowMode"] = "\"fullscreen\"",
            ["windowWidth"] = "1600",
            ["windowHeight"] = "900",
            ["masterVolume"] = "0.5",
            ["adsEnabled"] = "false",
            ["ghost"] = "false",
        };
        // Swaps one good value for the bad one. With windowWidth 99 the file still says height
        // 900, so Load must give 1280 by 900 and one log line holding "windowWidth" and 99.
        fields[field] = value;
        File.WriteAllText(SettingsPath, "{" + string.Join(",", fields.Select(f => $"\"{f.Key}\": {f.Value}")) + "}");

        var s = PlayerSettings.Load(SettingsPath, _log);

        var line = Assert.Single(_log.Recent);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        Assert.Contains($"\"{field}\"", line, StringComparison.Ordinal);
        // The value is looked for as raw JSON, so a bad string has to appear in the line with its
        // quotes.
        Assert.Contains(value, line, StringComparison.Ordinal);
        var defaults = new PlayerSettings();
        Assert.Equal(field == "windowMode" ? defaults.WindowMode : WindowMode.Fullscreen, s.WindowMode);
        Assert.Equal(field == "windowWidth" ? defaults.WindowWidth : 1600, s.WindowWidth);
        Assert.Equal(field == "windowHeight" ? defaults.WindowHeight : 900, s.WindowHeight);
        Assert.Equal(field == "masterVolume" ? defaults.MasterVolume : 0.5f, s.MasterVolume);
        Assert.Equal(field != "adsEnabled" ? false : defaults.AdsEnabled, s.AdsEnabled);
        Assert.Equal(field != "ghost" ? false : defaults.Ghost, s.Ghost);
    }

    /// <summary>
    /// An empty variable counts as not set, so the signature from the file stands; the last
    /// assertion covers a variable that is absent altogether.
    /// </summary>
    [Theory]
    [InlineData("", Secret)]
    [InlineData("from-environment", "from-environment")]
    public void The_environment_variable_overrides_the_signature_from_the_file_when_set(string environmentValue, string expected)
    {
        var env = new FakeEnvironment();
        env.Variables[PlayerSettings.AdSignatureVariable] = environmentValue;
        var settings = new PlayerSettings { AdSignature = Secret };

        Assert.Equal(expected, settings.EffectiveAdSignature(env));
        Assert.Equal(Secret, new PlayerSettings { AdSignature = Secret }.EffectiveAdSignature(new FakeEnvironment()));
    }

    /// <summary>
    /// Bad fields are normally logged with their value, and the signature is the exception. The
    /// texts cover a good signature beside a bad volume, a signature of the wrong type, one without
    /// quotes, and a missing comma right after it.
    /// </summary>
    [Theory]
    [InlineData("{ \"adSignature\": \"" + Secret + "\", \"masterVolume\": 9 }")]
    [InlineData("{ \"adSignature\": [\"" + Secret + "\"] }")]
    [InlineData("{ \"adSignature\": " + Secret + " }")]
    [InlineData("{ \"adSignature\": \"" + Secret + "\" \"windowMode\": 1 }")]
    public void The_signature_never_reaches_the_log_or_the_text_of_the_settings(string text)
    {
        File.WriteAllText(SettingsPath, text);

        var settings = PlayerSettings.Load(SettingsPath, _log);

        // Without a logged problem the search for the secret would pass on an empty log and prove
        // nothing.
        Assert.NotEmpty(_log.Recent);
        Assert.False(_log.Contains("7f3a9c2e5b"), string.Join("\n", _log.Recent));
        Assert.DoesNotContain("7f3a9c2e5b", new PlayerSettings { AdSignature = Secret }.ToString(), StringComparison.Ordinal);
        Assert.DoesNotContain("7f3a9c2e5b", settings.ToString(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Byte positions count from 1 and include the byte-order mark. In the fourth case the mark
    /// takes 3 bytes and the text 19, so the cut-off character is byte 23; in the third, 40 good
    /// bytes come before byte 41.
    /// </summary>
    public static TheoryData<string, byte[], string?> ByteCases => new()
    {
        // name, the file's bytes, what the one log line says (null: read without a word)
        { "UTF-8 with a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{ \"windowWidth\": 1600 }"u8], null },
        { "UTF-8 text with accents", [.. "{ \"windowWidth\": 1600, \"adSignature\": \"clé-é\" }"u8], null },
        { "a byte that is not UTF-8", [.. "{ \"windowWidth\": 1600, \"adSignature\": \"a"u8, 0xFF, .. "\" }"u8], "is not UTF-8 text (byte 41 is not)" },
        { "a cut-off character after a byte-order mark", [0xEF, 0xBB, 0xBF, .. "{ \"windowWidth\": 16"u8, 0xC3], "is not UTF-8 text (byte 23 is not)" },
        { "UTF-16", [0xFF, 0xFE, (byte)'{', 0, (byte)'}', 0], "is not UTF-8 text (byte 1 is not)" },
    };

    [Theory]
    [MemberData(nameof(ByteCases))]
    public void Settings_bytes_are_read_as_UTF_8_and_anything_else_is_a_broken_file_never_a_stop(string name, byte[] bytes, string? problem)
    {
        File.WriteAllBytes(SettingsPath, bytes);

        var s = PlayerSettings.Load(SettingsPath, _log);

        if (problem is null)
        {
            // Assert.True is used for its message, which names the case and shows the unexpected
            // lines.
            Assert.True(_log.Recent.Count == 0, name + ": " + string.Join("\n", _log.Recent));
            Assert.Equal(1600, s.WindowWidth);
        }
        else
        {
            AssertDefaults(s);
            var line = Assert.Single(_log.Recent);
            Assert.Contains(SettingsPath + " " + problem, line, StringComparison.Ordinal);
            // Compared as bytes, since reading the file as text would hide a change to bytes that
            // are not valid UTF-8.
            Assert.Equal(bytes, File.ReadAllBytes(SettingsPath));
        }
    }

    [Fact]
    public void A_stale_temporary_file_is_replaced_and_the_saved_file_is_private()
    {
        var temp = SettingsPath + ".tmp";
        File.WriteAllText(temp, "left by a run that stopped half-way");
        if (!OperatingSystem.IsWindows())
        {
            // The stale file is made readable by others, so a save that reused it and kept its
            // mode would fail the check of the mode at the end.
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        }

        new PlayerSettings { AdSignature = Secret }.Save(SettingsPath);

        Assert.False(File.Exists(temp));
        Assert.Equal(Secret, PlayerSettings.Load(SettingsPath, _log).AdSignature);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }

    [Fact]
    public void A_temporary_file_that_is_a_link_is_removed_never_written_through()
    {
        var elsewhere = Path.Combine(_folder.Path, "elsewhere.txt");
        File.WriteAllText(elsewhere, "someone else's file");
        File.CreateSymbolicLink(SettingsPath + ".tmp", elsewhere);

        new PlayerSettings { AdSignature = Secret }.Save(SettingsPath);

        // Had Save opened the temporary path for writing, the text would have gone through the
        // link into this file.
        Assert.Equal("someone else's file", File.ReadAllText(elsewhere));
        // A null LinkTarget shows that the settings path is a plain file, not the link moved into
        // place.
        Assert.Null(new FileInfo(SettingsPath).LinkTarget);
        Assert.Equal(Secret, PlayerSettings.Load(SettingsPath, _log).AdSignature);
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(SettingsPath));
        }
    }
}

/// <summary>An environment a test fills in by hand.</summary>
internal sealed class FakeEnvironment : IHostEnvironment
{
    public Dictionary<string, string> Variables { get; } = [];

    public HostOs Os => HostOs.Linux;

    public string HomeFolder => "/home/player";

    /// <summary>
    /// Gives null for a name that was not filled in, which is how a test stands for an unset
    /// variable; names are case-sensitive.
    /// </summary>
    public string? Variable(string name) => Variables.GetValueOrDefault(name);
}
