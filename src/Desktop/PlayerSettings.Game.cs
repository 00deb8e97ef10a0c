/*
 * Carries the game's options between the settings file's JSON and one long-lived PlayerOptions
 * object. For a run, ToOptions copies the window, volume, ads and ghost values into that object,
 * and FromOptions brings them back before a save. WriteGameFields and ReadGameField are two halves
 * of one format: they share the names in GameFields and the action table, so a change to one needs
 * the same change in the other. Reading goes field by field, and a value that fails its check is
 * logged and leaves the option as it stood. Key and button bindings are checked per action, so one
 * bad entry does not cost the others.
 */
using System.Globalization;
using System.Text.Json;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Input;
using CheckpointRush.Game.State;

namespace CheckpointRush.Desktop;

/// <summary>
/// The fields of the settings screen beyond the window, the master volume and the ads: kept in
/// <see cref="Options"/>, the object the game reads and the settings screen changes.
/// </summary>
/// <remarks>
/// Fields: <c>effectsVolume</c> and <c>engineVolume</c> (0 to 1), <c>vsync</c> (true or false),
/// <c>quality</c> ("low", "medium" or "high"; absent until the first start has picked one),
/// <c>hudScale</c> (80 to 150, per cent), <c>speedUnit</c> ("kmh" or "mph"), <c>showMap</c> (true or
/// false), <c>keys</c> (an object of action to a list of up to two key names) and <c>padButtons</c> (an
/// object of action to a pad button's name or null). A wrong value keeps that field's default, after one
/// log line naming the file, the field and the value; in <c>keys</c> and <c>padButtons</c> each action
/// falls back on its own.
/// </remarks>
public sealed partial class PlayerSettings
{
    /// <summary>The driving actions as the file names them.</summary>
    public static readonly IReadOnlyList<(string Name, DrivingAction Action)> ActionNames =
    [
        ("accelerate", DrivingAction.Accelerate),
        ("reverse", DrivingAction.Reverse),
        ("steerLeft", DrivingAction.SteerLeft),
        ("steerRight", DrivingAction.SteerRight),
        ("handBrake", DrivingAction.HandBrake),
        ("reset", DrivingAction.Reset),
    ];

    /// <summary>The game's side of the settings; the window, volume, ads and ghost fields are copied in by <see cref="ToOptions"/>.</summary>
    public PlayerOptions Options { get; } = new();

    /// <summary>
    /// The options the game gets: <see cref="Options"/> with this file's window mode and size, master volume,
    /// ads and ghost copied in, and <paramref name="dataFolder"/>.
    /// </summary>
    public PlayerOptions ToOptions(string dataFolder)
    {
        // Hands out the Options instance itself, not a copy, so whatever the game changes in it is
        // what FromOptions and WriteGameFields see later.
        Options.Fullscreen = WindowMode == WindowMode.Fullscreen;
        Options.WindowWidth = WindowWidth;
        Options.WindowHeight = WindowHeight;
        Options.MasterVolume = MasterVolume;
        Options.AdsEnabled = AdsEnabled;
        Options.Ghost = Ghost;
        Options.DataFolder = dataFolder;
        return Options;
    }

    /// <summary>Takes the window mode and size, master volume, ads and ghost back from <see cref="Options"/>, for saving.</summary>
    public void FromOptions()
    {
        // The reverse of ToOptions, except for the data folder, which is not taken back. Until
        // this has run, changes made to these values in Options are missing from this object's own
        // properties.
        WindowMode = Options.Fullscreen ? WindowMode.Fullscreen : WindowMode.Windowed;
        // The size is forced into the accepted range rather than refused: a width below MinWidth
        // becomes MinWidth, one above MaxSize becomes MaxSize.
        WindowWidth = Math.Clamp(Options.WindowWidth, MinWidth, MaxSize);
        WindowHeight = Math.Clamp(Options.WindowHeight, MinHeight, MaxSize);
        // The finite test comes first because Math.Clamp passes NaN through. NaN and both
        // infinities become 1, while a finite 1.5 becomes 1 and -0.2 becomes 0.
        MasterVolume = Math.Clamp(float.IsFinite(Options.MasterVolume) ? Options.MasterVolume : 1f, 0f, 1f);
        AdsEnabled = Options.AdsEnabled;
        Ghost = Options.Ghost;
    }

    /// <summary>
    /// Writes properties only, so the caller must already have opened the JSON object they go into,
    /// and must close it afterwards.
    /// </summary>
    private void WriteGameFields(Utf8JsonWriter writer)
    {
        var o = Options;
        writer.WriteNumber(GameFields.EffectsVolume, o.EffectsVolume);
        writer.WriteNumber(GameFields.EngineVolume, o.EngineVolume);
        writer.WriteBoolean(GameFields.VSync, o.VSync);
        // Quality is left out until one has been chosen, because ReadGameField takes the field's
        // presence as a choice. The measured mark is written only beside a quality, and only when
        // true.
        if (o.QualityChosen)
        {
            writer.WriteString(GameFields.Quality, QualityName(o.Quality));
            if (o.QualityMeasured)
            {
                writer.WriteBoolean(GameFields.QualityMeasured, true);
            }
        }

        writer.WriteNumber(GameFields.HudScale, o.HudScale);
        writer.WriteString(GameFields.SpeedUnit, o.SpeedUnit == SpeedUnit.Mph ? "mph" : "kmh");
        writer.WriteBoolean(GameFields.ShowMap, o.ShowMap);

        writer.WriteStartObject(GameFields.Keys);
        foreach (var (name, action) in ActionNames)
        {
            writer.WriteStartArray(name);
            for (var slot = 0; slot < DrivingKeys.KeySlots; slot++)
            {
                // An empty slot is skipped, not written as a placeholder, so the list holds zero
                // or more names. A key that sits only in slot 1 is written as a one-name list,
                // which TryKeys reads back as the first key.
                if (o.Keys.KeyOf(action, slot) is var key and not Key.None)
                {
                    writer.WriteStringValue(key.ToString());
                }
            }

            writer.WriteEndArray();
        }

        writer.WriteEndObject();

        writer.WriteStartObject(GameFields.PadButtons);
        foreach (var (name, action) in ActionNames)
        {
            if (o.Keys.PadOf(action) is { } button)
            {
                writer.WriteString(name, button.ToString());
            }
            else
            {
                // An explicit null records that the action has no button. Leaving the name out
                // would instead let the shipped button stand at the next read.
                writer.WriteNull(name);
            }
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The result tells whether the field name belongs to this group, not whether its value was
    /// good: a known field with a bad value is logged and still returns true. False leaves the
    /// field to the caller.
    /// </summary>
    private bool ReadGameField(string path, JsonProperty field, GameLog log)
    {
        var value = field.Value;
        var o = Options;
        // Names match exactly, case included: "vsync" is known here, "VSync" is not.
        switch (field.Name)
        {
            case GameFields.EffectsVolume:
                if (Volume(value) is { } effects)
                {
                    o.EffectsVolume = effects;
                }
                else
                {
                    Bad(path, field, "a number from 0 to 1", "1", log);
                }

                return true;
            case GameFields.EngineVolume:
                if (Volume(value) is { } engine)
                {
                    o.EngineVolume = engine;
                }
                else
                {
                    Bad(path, field, "a number from 0 to 1", "1", log);
                }

                return true;
            case GameFields.VSync:
                o.VSync = Flag(path, field, o.VSync, log);
                return true;
            case GameFields.Quality:
                if (ParseQuality(value) is { } quality)
                {
                    o.Quality = quality;
                    // Set only for a valid name, so a misspelt quality does not count as a choice
                    // and is not written back as one.
                    o.QualityChosen = true;
                }
                else
                {
                    Bad(path, field, "\"low\", \"medium\" or \"high\"", "a pick measured on this machine", log);
                }

                return true;
            case GameFields.QualityMeasured:
                o.QualityMeasured = Flag(path, field, o.QualityMeasured, log);
                return true;
            case GameFields.HudScale:
                // The kind is tested first because TryGetInt32 throws on anything but a JSON
                // number. A fraction such as 99.5 makes it return false and so ends in the log
                // line too.
                if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var scale) && scale is >= PlayerOptions.MinHudScale and <= PlayerOptions.MaxHudScale)
                {
                    o.HudScale = scale;
                }
                else
                {
                    Bad(path, field, $"a whole number from {PlayerOptions.MinHudScale} to {PlayerOptions.MaxHudScale}", "100", log);
                }

                return true;
            case GameFields.SpeedUnit:
                var unit = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                // Case is ignored, so "MPH" is accepted. A value that is not a string has become
                // null, which matches neither unit.
                if (string.Equals(unit, "kmh", StringComparison.OrdinalIgnoreCase) || string.Equals(unit, "mph", StringComparison.OrdinalIgnoreCase))
                {
                    o.SpeedUnit = string.Equals(unit, "mph", StringComparison.OrdinalIgnoreCase) ? SpeedUnit.Mph : SpeedUnit.Kmh;
                }
                else
                {
                    Bad(path, field, "\"kmh\" or \"mph\"", "\"kmh\"", log);
                }

                return true;
            case GameFields.ShowMap:
                o.ShowMap = Flag(path, field, o.ShowMap, log);
                return true;
            case GameFields.Keys:
                ReadKeys(path, field, log);
                return true;
            case GameFields.PadButtons:
                ReadPadButtons(path, field, log);
                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Changes only the actions the object names; an action that is absent keeps the keys it has.
    /// </summary>
    private void ReadKeys(string path, JsonProperty field, GameLog log)
    {
        if (field.Value.ValueKind != JsonValueKind.Object)
        {
            Bad(path, field, "an object of actions to lists of key names", "the shipped keys", log);
            return;
        }

        foreach (var entry in field.Value.EnumerateObject())
        {
            if (Action(entry.Name) is not { } action)
            {
                log.Warn($"Settings file {path}: field \"{GameFields.Keys}\" has the unknown action \"{entry.Name}\"; it is ignored.");
                continue;
            }

            var where = $"{GameFields.Keys}.{entry.Name}";
            // A list is taken whole or not at all: one bad name in it leaves both slots of that
            // action untouched.
            if (!TryKeys(entry.Value, out var first, out var second))
            {
                BadAt(path, where, entry.Value, "a list of up to two key names that may drive", "its shipped keys", log);
                continue;
            }

            // Bound one by one, so a key the file gives twice ends up with one action and nothing is lost.
            Options.Keys.SetKey(action, 0, first);
            // Runs for short lists too. With ["A"] the second key is Key.None, and with [] both
            // are, so the file's list replaces both slots instead of merging with the shipped
            // keys.
            Options.Keys.SetKey(action, 1, second);
        }
    }

    private void ReadPadButtons(string path, JsonProperty field, GameLog log)
    {
        if (field.Value.ValueKind != JsonValueKind.Object)
        {
            Bad(path, field, "an object of actions to pad button names", "the shipped buttons", log);
            return;
        }

        foreach (var entry in field.Value.EnumerateObject())
        {
            if (Action(entry.Name) is not { } action)
            {
                log.Warn($"Settings file {path}: field \"{GameFields.PadButtons}\" has the unknown action \"{entry.Name}\"; it is ignored.");
                continue;
            }

            // Null is a valid value here and unbinds the action, matching what WriteGameFields
            // writes for an action without a button.
            if (entry.Value.ValueKind == JsonValueKind.Null)
            {
                Options.Keys.SetPad(action, null);
            }
            else if (entry.Value.ValueKind == JsonValueKind.String && Enum.TryParse<PadButton>(entry.Value.GetString(), ignoreCase: false, out var button)
                && Enum.IsDefined(button) && DrivingKeys.CanBind(button) && !char.IsDigit(entry.Value.GetString()![0]))
            {
                // Enum.TryParse also accepts numbers as text, so a name starting with a digit is
                // refused. That test reads the first character and must stay after TryParse, which
                // has already turned down an empty string.
                Options.Keys.SetPad(action, button);
            }
            else
            {
                BadAt(path, $"{GameFields.PadButtons}.{entry.Name}", entry.Value, "a pad button's name or null", "its shipped button", log);
            }
        }
    }

    /// <summary>
    /// On false the out keys may be half filled, for example when the second name is bad, so the
    /// caller must not use them.
    /// </summary>
    private static bool TryKeys(JsonElement value, out Key first, out Key second)
    {
        first = Key.None;
        second = Key.None;
        // The length limit keeps the loop below to the slots that exist; without it, every name
        // after the first would overwrite the second key.
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() > DrivingKeys.KeySlots)
        {
            return false;
        }

        var slot = 0;
        foreach (var item in value.EnumerateArray())
        {
            // The length pattern guards the look at name[0]. The digit test turns down text such
            // as "65", which Enum.TryParse would read as a number, and names must match in case.
            if (item.ValueKind != JsonValueKind.String || item.GetString() is not { Length: > 0 } name || char.IsDigit(name[0])
                || !Enum.TryParse<Key>(name, ignoreCase: false, out var key) || !Enum.IsDefined(key) || !DrivingKeys.CanBind(key))
            {
                return false;
            }

            if (slot == 0)
            {
                first = key;
            }
            else
            {
                second = key;
            }

            slot++;
        }

        // Refuses the same key twice, as in ["A", "A"]. The second half lets the empty list
        // through, where both keys are still Key.None.
        return first != second || first == Key.None;
    }

    /// <summary>
    /// Matches the name exactly, case included, and gives null for an unknown one so that callers
    /// can log it and go on to the next entry.
    /// </summary>
    private static DrivingAction? Action(string name)
    {
        foreach (var (n, action) in ActionNames)
        {
            if (n == name)
            {
                return action;
            }
        }

        return null;
    }

    /// <summary>
    /// Gives null for anything but a number from 0 to 1, both ends included: 0.5 passes, 1.2 and
    /// "0.5" in quotes do not. The kind test comes first because TryGetDouble throws on other
    /// kinds.
    /// </summary>
    private static float? Volume(JsonElement value) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var v) && v is >= 0 and <= 1 ? (float)v : null;

    /// <summary>
    /// Case is ignored, so "High" is read as "high". A value of another kind becomes a null name
    /// and falls through to null.
    /// </summary>
    private static QualityLevel? ParseQuality(JsonElement value)
    {
        var name = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
        return name?.ToLowerInvariant() switch
        {
            "low" => QualityLevel.Low,
            "medium" => QualityLevel.Medium,
            "high" => QualityLevel.High,
            _ => null,
        };
    }

    /// <summary>
    /// Must stay the inverse of ParseQuality. A level other than Low or Medium is written as
    /// "high", so a new level needs its own arm in both.
    /// </summary>
    private static string QualityName(QualityLevel q) => q switch
    {
        QualityLevel.Low => "low",
        QualityLevel.Medium => "medium",
        _ => "high",
    };

    /// <summary>
    /// Only writes the log line; the fallback is wording for the reader and sets nothing. Line
    /// breaks inside the raw JSON become spaces so that the message stays on one line.
    /// </summary>
    private static void BadAt(string path, string where, JsonElement value, string expected, string fallback, GameLog log)
    {
        var raw = value.GetRawText().ReplaceLineEndings(" ");
        // Up to 60 characters are shown whole. A text of 61 is cut to its first 57 plus three
        // dots, which is 60 again.
        if (raw.Length > 60)
        {
            raw = string.Concat(raw.AsSpan(0, 57), "...");
        }

        log.Warn(string.Create(CultureInfo.InvariantCulture, $"Settings file {path}: field \"{where}\" has the value {raw}, expected {expected}; using {fallback}."));
    }

    /// <summary>
    /// These are the names stored in players' files. After a rename, ReadGameField no longer knows
    /// the old name and returns false for it. They must be constants to serve as case labels.
    /// </summary>
    private static class GameFields
    {
        public const string EffectsVolume = "effectsVolume";
        public const string EngineVolume = "engineVolume";
        public const string VSync = "vsync";
        public const string Quality = "quality";
        public const string QualityMeasured = "qualityMeasured";
        public const string HudScale = "hudScale";
        public const string SpeedUnit = "speedUnit";
        public const string ShowMap = "showMap";
        public const string Keys = "keys";
        public const string PadButtons = "padButtons";
    }
}
