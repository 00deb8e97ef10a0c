/*
 * Follows settings between settings.json, PlayerSettings and the PlayerOptions object that the
 * settings screen changes. Load reads the file and logs each field it rejects, ToOptions and
 * FromOptions carry the file's own fields to the options and back, and Save writes the result. The
 * test framework builds a new instance for each case, so the folder and log start fresh, and an
 * empty _log.Recent means that nothing was rejected. The last test uses the same folder and log
 * for FolderOpener.
 */
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop.Tests;

/// <summary>The settings screen's fields in settings.json: they load back as saved, and a broken one falls back alone.</summary>
public sealed class SettingsScreenFieldsTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly GameLog _log = new() { WriteToConsole = false };

    public void Dispose()
    {
        _log.Dispose();
        _folder.Dispose();
    }

    private string SettingsPath => Path.Combine(_folder.Path, PlayerSettings.FileName);

    [Fact]
    public void Every_field_of_the_settings_screen_loads_back_as_saved()
    {
        var saved = new PlayerSettings();
        var o = saved.Options;
        o.EffectsVolume = 0.3f;
        o.EngineVolume = 0.6f;
        // VSync and ShowMap default to true and SpeedUnit to Kmh, so these values cannot come back
        // from a load that ignored the file.
        o.VSync = false;
        o.Quality = QualityLevel.Low;
        o.QualityChosen = true;
        o.HudScale = 130;
        o.SpeedUnit = SpeedUnit.Mph;
        o.ShowMap = false;
        Assert.True(o.Keys.SetKey(DrivingAction.Accelerate, 0, Key.I));
        Assert.True(o.Keys.SetKey(DrivingAction.HandBrake, 1, Key.LeftShift));
        Assert.True(o.Keys.SetPad(DrivingAction.HandBrake, PadButton.South));
        // Null means no button. Reset defaults to North, so the file has to record the empty
        // binding explicitly, or loading would bring North back.
        Assert.True(o.Keys.SetPad(DrivingAction.Reset, null));

        saved.Save(SettingsPath);
        var loaded = PlayerSettings.Load(SettingsPath, _log).Options;

        Assert.Empty(_log.Recent);
        Assert.Equal((0.3f, 0.6f, false), (loaded.EffectsVolume, loaded.EngineVolume, loaded.VSync));
        Assert.Equal((QualityLevel.Low, true), (loaded.Quality, loaded.QualityChosen));
        Assert.Equal((130, SpeedUnit.Mph, false), (loaded.HudScale, loaded.SpeedUnit, loaded.ShowMap));
        // Actions left alone are compared as well, so a save that drops or shifts an untouched
        // binding also shows.
        for (var a = 0; a < DrivingKeys.ActionCount; a++)
        {
            var action = (DrivingAction)a;
            Assert.Equal(o.Keys.KeyOf(action, 0), loaded.Keys.KeyOf(action, 0));
            Assert.Equal(o.Keys.KeyOf(action, 1), loaded.Keys.KeyOf(action, 1));
            Assert.Equal(o.Keys.PadOf(action), loaded.Keys.PadOf(action));
        }
    }

    [Fact]
    public void The_window_volume_ads_and_ghost_the_screen_changes_are_the_files_own_fields()
    {
        File.WriteAllText(SettingsPath, "{ \"windowMode\": \"fullscreen\", \"windowWidth\": 1600, \"windowHeight\": 900, \"masterVolume\": 0.5, \"adsEnabled\": false, \"ghost\": false }");
        var settings = PlayerSettings.Load(SettingsPath, _log);
        // The window mode arrives as a Fullscreen flag, and the data folder comes from the
        // argument, as the file above has no such field.
        var o = settings.ToOptions(_folder.Path);
        Assert.Equal((true, 1600, 900, 0.5f, false, false, _folder.Path), (o.Fullscreen, o.WindowWidth, o.WindowHeight, o.MasterVolume, o.AdsEnabled, o.Ghost, o.DataFolder));

        o.Fullscreen = false;
        o.WindowWidth = 1920;
        o.WindowHeight = 1080;
        o.MasterVolume = 0.8f;
        o.AdsEnabled = true;
        o.Ghost = true;
        // FromOptions takes no argument because it reads the options object that settings already
        // holds. It has to run before Save, so that the changes made through o reach the fields
        // the file is written from.
        settings.FromOptions();
        settings.Save(SettingsPath);
        var back = PlayerSettings.Load(SettingsPath, _log);
        Assert.Equal((WindowMode.Windowed, 1920, 1080, 0.8f, true, true), (back.WindowMode, back.WindowWidth, back.WindowHeight, back.MasterVolume, back.AdsEnabled, back.Ghost));
        Assert.Empty(_log.Recent);
    }

    [Fact]
    public void Without_a_quality_the_first_start_is_left_to_pick_one()
    {
        File.WriteAllText(SettingsPath, "{ \"masterVolume\": 0.5 }");
        var loaded = PlayerSettings.Load(SettingsPath, _log).Options;
        // A missing quality is not an error: it logs nothing and only leaves QualityChosen false.
        Assert.False(loaded.QualityChosen);
        Assert.Empty(_log.Recent);
        new PlayerSettings().Save(SettingsPath);
        // Defaults must be saved without a quality; once written, it would load as a choice
        // already made, and the first start would no longer pick one.
        Assert.DoesNotContain("quality", File.ReadAllText(SettingsPath), StringComparison.Ordinal);
    }

    // Every field holds a value that differs from its default, so a fallback of more than one shows.
    private static Dictionary<string, string> NonDefault() => new()
    {
        ["effectsVolume"] = "0.2",
        ["engineVolume"] = "0.4",
        ["vsync"] = "false",
        ["quality"] = "\"medium\"",
        ["hudScale"] = "120",
        ["speedUnit"] = "\"mph\"",
        ["showMap"] = "false",
        ["keys"] = "{ \"accelerate\": [\"I\"], \"reverse\": [\"K\", \"Down\"] }",
        ["padButtons"] = "{ \"handBrake\": \"South\", \"reset\": null }",
    };

    /// <summary>
    /// Each row spoils one field: a value out of range, a wrong type, an unknown name, a fraction,
    /// or too many keys. Inside keys and padButtons the damage is limited to one action, so the log
    /// names "keys.accelerate" and the reverse keys survive; only an array in place of the whole
    /// keys object loses all of them.
    /// </summary>
    [Theory]
    [InlineData("effectsVolume", "2", "effectsVolume", "2")]
    [InlineData("engineVolume", "\"loud\"", "engineVolume", "\"loud\"")]
    [InlineData("vsync", "1", "vsync", "1")]
    [InlineData("quality", "\"ultra\"", "quality", "\"ultra\"")]
    [InlineData("hudScale", "200", "hudScale", "200")]
    [InlineData("hudScale", "99.5", "hudScale", "99.5")]
    [InlineData("speedUnit", "\"knots\"", "speedUnit", "\"knots\"")]
    [InlineData("showMap", "\"no\"", "showMap", "\"no\"")]
    [InlineData("keys", "{ \"accelerate\": [\"P\"], \"reverse\": [\"K\", \"Down\"] }", "keys.accelerate", "[\"P\"]")]
    [InlineData("keys", "{ \"accelerate\": [\"I\"], \"reverse\": [\"K\", \"L\", \"J\"] }", "keys.reverse", "[\"K\", \"L\", \"J\"]")]
    [InlineData("keys", "{ \"accelerate\": [\"I\"], \"reverse\": [3] }", "keys.reverse", "[3]")]
    [InlineData("keys", "[\"W\"]", "keys", "[\"W\"]")]
    [InlineData("padButtons", "{ \"handBrake\": \"Start\", \"reset\": null }", "padButtons.handBrake", "\"Start\"")]
    [InlineData("padButtons", "{ \"handBrake\": \"South\", \"reset\": \"Turbo\" }", "padButtons.reset", "\"Turbo\"")]
    public void A_broken_field_is_named_with_its_value_and_falls_back_alone(string field, string value, string named, string shown)
    {
        var fields = NonDefault();
        // The values are raw JSON and are joined without added quotes, which lets a row put in a
        // wrong type.
        fields[field] = value;
        File.WriteAllText(SettingsPath, "{" + string.Join(",", fields.Select(f => $"\"{f.Key}\": {f.Value}")) + "}");

        var o = PlayerSettings.Load(SettingsPath, _log).Options;

        // Exactly one message is allowed, so a bad field must not cause complaints about its
        // neighbours.
        var line = Assert.Single(_log.Recent);
        Assert.Contains(SettingsPath, line, StringComparison.Ordinal);
        Assert.Contains($"\"{named}\"", line, StringComparison.Ordinal);
        Assert.Contains(shown, line, StringComparison.Ordinal);

        var d = new PlayerOptions();
        // From here on, the spoiled field is expected at its default and the others at their
        // NonDefault value.
        Assert.Equal(field == "effectsVolume" ? d.EffectsVolume : 0.2f, o.EffectsVolume);
        Assert.Equal(field == "engineVolume" ? d.EngineVolume : 0.4f, o.EngineVolume);
        // The default is true and the file says false, so the condition itself is the expected
        // value; ShowMap below works the same way.
        Assert.Equal(field == "vsync", o.VSync);
        // A broken quality counts as not chosen, just like a missing one, while a valid one also
        // sets QualityChosen.
        Assert.Equal(field == "quality" ? (d.Quality, false) : (QualityLevel.Medium, true), (o.Quality, o.QualityChosen));
        Assert.Equal(field == "hudScale" ? d.HudScale : 120, o.HudScale);
        Assert.Equal(field == "speedUnit" ? SpeedUnit.Kmh : SpeedUnit.Mph, o.SpeedUnit);
        Assert.Equal(field == "showMap", o.ShowMap);
        // With "keys.accelerate" broken, Accelerate returns to W while Reverse keeps K; with
        // "keys" broken, they return to W and S.
        Assert.Equal(named is "keys.accelerate" or "keys" ? Key.W : Key.I, o.Keys.KeyOf(DrivingAction.Accelerate, 0));
        Assert.Equal(named is "keys.reverse" or "keys" ? Key.S : Key.K, o.Keys.KeyOf(DrivingAction.Reverse, 0));
        Assert.Equal(named == "padButtons.handBrake" ? PadButton.West : PadButton.South, o.Keys.PadOf(DrivingAction.HandBrake));
        // A valid null leaves Reset without a button, whereas the unknown "Turbo" falls back to
        // North.
        Assert.Equal(named == "padButtons.reset" ? PadButton.North : null, o.Keys.PadOf(DrivingAction.Reset));
    }

    [Fact]
    public void The_folder_opener_hands_the_path_over_as_one_argument_and_opens_only_local_folders_that_exist()
    {
        // A shell would split this name at the spaces and semicolon and expand the dollar sign and
        // backticks. The folder is really created because Open refuses paths that do not exist.
        var odd = Path.Combine(_folder.Path, "a folder; rm -rf $HOME `x`");
        Directory.CreateDirectory(odd);
        System.Diagnostics.ProcessStartInfo? ran = null;
        // The callback takes the place of starting a process: it keeps the start info for
        // inspection and reports success, so no window opens.
        Assert.True(FolderOpener.Open(odd, _log, info => { ran = info; return true; }));
        Assert.NotNull(ran);
        Assert.False(ran.UseShellExecute);
        // The path must be the one entry in ArgumentList, with Arguments left empty, so that no
        // command string has to be quoted by hand.
        Assert.Equal([odd], ran.ArgumentList);
        Assert.Equal("", ran.Arguments);

        foreach (var bad in new[] { Path.Combine(_folder.Path, "missing"), "relative/folder", "" })
        {
            // The callback throws, so an attempt to start anything for a missing, relative or
            // empty path fails the test.
            Assert.False(FolderOpener.Open(bad, _log, _ => throw new InvalidOperationException("must not start")));
        }

        // One message for each of the three refused paths; the successful open adds none.
        Assert.Equal(3, _log.Recent.Count(l => l.Contains("Not opening the data folder", StringComparison.Ordinal)));
    }
}
