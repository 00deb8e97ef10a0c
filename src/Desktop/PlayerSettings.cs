using System.Text.Json;
using CheckpointRush.Engine.Diagnostics;
using CheckpointRush.Engine.Storage;

namespace CheckpointRush.Desktop;

/// <summary>How the game window is shown.</summary>
public enum WindowMode
{
    /// <summary>A window on the desktop.</summary>
    Windowed,

    /// <summary>The whole screen.</summary>
    Fullscreen,
}

/// <summary>
/// The player's desktop options that are not progress, kept in <c>settings.json</c> in the data folder:
/// window mode and size, master volume, ads on or off, and the ad layer's app signature.
/// </summary>
/// <remarks>
/// The file is a JSON object with the fields <c>windowMode</c> ("windowed" or "fullscreen"),
/// <c>windowWidth</c>, <c>windowHeight</c>, <c>masterVolume</c> (0 to 1), <c>adsEnabled</c> and
/// <c>adSignature</c>; a missing field keeps its default. The signature is a credential: it never appears in
/// a log line or in <see cref="ToString"/>, and the file is written readable by its owner only.
/// </remarks>
public sealed partial class PlayerSettings
{
    /// <summary>Name of the settings file in the data folder.</summary>
    public const string FileName = "settings.json";

    /// <summary>Environment variable whose value, when set and not empty, is used as the ad signature.</summary>
    public const string AdSignatureVariable = Game.Ads.AdLayer.SignatureVariable;

    /// <summary>Default window width in pixels.</summary>
    public const int DefaultWidth = 1280;

    /// <summary>Default window height in pixels.</summary>
    public const int DefaultHeight = 720;

    /// <summary>Smallest accepted window width.</summary>
    public const int MinWidth = 320;

    /// <summary>Smallest accepted window height.</summary>
    public const int MinHeight = 240;

    /// <summary>Largest accepted window width or height.</summary>
    public const int MaxSize = 16384;

    private const long MaxFileBytes = 64 * 1024;

    private int _windowWidth = DefaultWidth;
    private int _windowHeight = DefaultHeight;
    private float _masterVolume = 1f;

    /// <summary>Windowed or full screen.</summary>
    public WindowMode WindowMode { get; set; } = WindowMode.Windowed;

    /// <summary>Width of the window in windowed mode, <see cref="MinWidth"/> to <see cref="MaxSize"/>.</summary>
    public int WindowWidth
    {
        get => _windowWidth;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, MinWidth);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxSize);
            _windowWidth = value;
        }
    }

    /// <summary>Height of the window in windowed mode, <see cref="MinHeight"/> to <see cref="MaxSize"/>.</summary>
    public int WindowHeight
    {
        get => _windowHeight;
        set
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(value, MinHeight);
            ArgumentOutOfRangeException.ThrowIfGreaterThan(value, MaxSize);
            _windowHeight = value;
        }
    }

    /// <summary>Master volume from 0 (silent) to 1 (full).</summary>
    public float MasterVolume
    {
        get => _masterVolume;
        set
        {
            if (!(value is >= 0f and <= 1f))
            {
                throw new ArgumentOutOfRangeException(nameof(value), value, "The volume goes from 0 to 1.");
            }

            _masterVolume = value;
        }
    }

    /// <summary>Whether the ad layer shows ads.</summary>
    public bool AdsEnabled { get; set; } = true;

    /// <summary>Whether the best run with the chosen vehicle drives alongside as a ghost.</summary>
    public bool Ghost { get; set; } = true;

    /// <summary>The ad layer's app signature as kept in the file; "" when none. Use <see cref="EffectiveAdSignature"/>.</summary>
    public string AdSignature { get; set; } = "";

    /// <summary>
    /// The signature the ad layer uses: the environment variable <see cref="AdSignatureVariable"/> when it is
    /// set and not empty, otherwise <see cref="AdSignature"/>.
    /// </summary>
    public string EffectiveAdSignature(IHostEnvironment? environment = null)
    {
        var fromEnvironment = (environment ?? SystemHostEnvironment.Instance).Variable(AdSignatureVariable);
        return string.IsNullOrEmpty(fromEnvironment) ? AdSignature : fromEnvironment;
    }

    /// <summary>
    /// Reads <paramref name="path"/>. A missing file gives the defaults. A file that cannot be read or is not
    /// a JSON object gives the defaults after one log line naming the file; a field with a wrong value keeps
    /// its default after one log line naming the file, the field and the value (never the signature's).
    /// The file itself is never changed here.
    /// </summary>
    public static PlayerSettings Load(string path, GameLog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(log);
        var settings = new PlayerSettings();
        byte[] bytes;
        try
        {
            var kind = DataFiles.KindOf(path, followLinks: true);
            if (kind == EntryKind.None)
            {
                return settings;
            }

            if (kind == EntryKind.Folder)
            {
                log.Warn($"Settings file {path} is a folder; using the default settings.");
                return settings;
            }

            if (kind != EntryKind.File)
            {
                // A pipe would hold the start until something wrote to it; a device never ends.
                log.Warn($"Settings file {path} is {DataFiles.Describe(kind)}, not a file; using the default settings.");
                return settings;
            }

            // The size is that of the bytes read, not the length the file system reports.
            bytes = DataFiles.ReadRegular(path, (int)MaxFileBytes);
            if (bytes.Length > MaxFileBytes)
            {
                log.Warn($"Settings file {path} is too large (over {MaxFileBytes} bytes); using the default settings and leaving the file as it is.");
                return settings;
            }
        }
        catch (FileNotFoundException)
        {
            return settings;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Settings file {path} cannot be read ({e.Message}); using the default settings.");
            return settings;
        }

        // UTF-8, with or without the byte-order mark some editors put first.
        var text = bytes.AsMemory();
        if (text.Span.StartsWith(Utf8Bom))
        {
            text = text[Utf8Bom.Length..];
        }

        if (FirstInvalidUtf8(text.Span) is { } bad)
        {
            log.Warn($"Settings file {path} is not UTF-8 text (byte {bad + 1 + (text.Length < bytes.Length ? Utf8Bom.Length : 0)} is not); using the default settings and leaving the file as it is.");
            return settings;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            // The parser's own message can quote the text it stopped at, which may be the signature.
            log.Warn($"Settings file {path} is not valid JSON (line {(e.LineNumber ?? 0) + 1}, byte {(e.BytePositionInLine ?? 0) + 1}); using the default settings and leaving the file as it is.");
            return settings;
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warn($"Settings file {path} does not hold a JSON object; using the default settings and leaving the file as it is.");
                return settings;
            }

            foreach (var field in document.RootElement.EnumerateObject())
            {
                settings.ReadField(path, field, log);
            }
        }

        return settings;
    }

    /// <summary>
    /// Writes the settings to <paramref name="path"/> atomically: a temporary file next to it is written,
    /// synced and renamed over the old one, so a crash leaves either the old file or the new one. The
    /// temporary file is always a new one, made by this call with owner-only permissions: whatever stands
    /// under its name (a stale file of an earlier run, a link) is removed first, never written or followed.
    /// </summary>
    /// <exception cref="IOException">The file cannot be written; the old file is unchanged.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written; the old file is unchanged.</exception>
    public void Save(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var temp = full + ".tmp";
        // Removes a link itself, never what it points to; a folder under the name makes the save fail.
        File.Delete(temp);
        try
        {
            var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var stream = new FileStream(temp, options))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    WriteJson(writer);
                }

                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Like <see cref="Save"/>, but a failure is one log line instead of an exception.</summary>
    /// <returns>Whether the file was written.</returns>
    public bool TrySave(string path, GameLog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        try
        {
            Save(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warn($"Could not save the settings to {path}: {e.Message}");
            return false;
        }
    }

    /// <summary>The settings without the signature, which shows only as set or not set.</summary>
    public override string ToString() =>
        $"{WindowMode} {WindowWidth}x{WindowHeight}, volume {MasterVolume:0.##}, ads {(AdsEnabled ? "on" : "off")}, ghost {(Ghost ? "on" : "off")}, ad signature {(AdSignature.Length > 0 ? "set" : "not set")}";

    private void WriteJson(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteString(Fields.WindowMode, WindowMode == WindowMode.Fullscreen ? "fullscreen" : "windowed");
        writer.WriteNumber(Fields.WindowWidth, WindowWidth);
        writer.WriteNumber(Fields.WindowHeight, WindowHeight);
        writer.WriteNumber(Fields.MasterVolume, MasterVolume);
        writer.WriteBoolean(Fields.AdsEnabled, AdsEnabled);
        writer.WriteBoolean(Fields.Ghost, Ghost);
        writer.WriteString(Fields.AdSignature, AdSignature);
        WriteWindowPlace(writer);
        WriteGameFields(writer);
        writer.WriteEndObject();
    }

    private void ReadField(string path, JsonProperty field, GameLog log)
    {
        var value = field.Value;
        switch (field.Name)
        {
            case Fields.WindowMode:
                var mode = value.ValueKind == JsonValueKind.String ? value.GetString() : null;
                if (string.Equals(mode, "windowed", StringComparison.OrdinalIgnoreCase))
                {
                    WindowMode = WindowMode.Windowed;
                }
                else if (string.Equals(mode, "fullscreen", StringComparison.OrdinalIgnoreCase))
                {
                    WindowMode = WindowMode.Fullscreen;
                }
                else
                {
                    Bad(path, field, "\"windowed\" or \"fullscreen\"", "\"windowed\"", log);
                }

                break;
            case Fields.WindowWidth:
                if (ReadSize(value, MinWidth) is { } width)
                {
                    WindowWidth = width;
                }
                else
                {
                    Bad(path, field, $"a whole number from {MinWidth} to {MaxSize}", DefaultWidth.ToString(System.Globalization.CultureInfo.InvariantCulture), log);
                }

                break;
            case Fields.WindowHeight:
                if (ReadSize(value, MinHeight) is { } height)
                {
                    WindowHeight = height;
                }
                else
                {
                    Bad(path, field, $"a whole number from {MinHeight} to {MaxSize}", DefaultHeight.ToString(System.Globalization.CultureInfo.InvariantCulture), log);
                }

                break;
            case Fields.MasterVolume:
                if (value.ValueKind == JsonValueKind.Number && value.TryGetDouble(out var volume) && volume is >= 0 and <= 1)
                {
                    MasterVolume = (float)volume;
                }
                else
                {
                    Bad(path, field, "a number from 0 to 1", "1", log);
                }

                break;
            case Fields.AdsEnabled:
                AdsEnabled = Flag(path, field, AdsEnabled, log);
                break;
            case Fields.Ghost:
                Ghost = Flag(path, field, Ghost, log);
                break;
            case Fields.AdSignature:
                if (value.ValueKind == JsonValueKind.String)
                {
                    AdSignature = value.GetString()!;
                }
                else
                {
                    // Whatever is there may be the credential in the wrong form: name the field, never the value.
                    log.Warn($"Settings file {path}: field \"{Fields.AdSignature}\" is not a string; using no signature.");
                }

                break;
            default:
                if (!ReadWindowPlaceField(path, field, log) && !ReadGameField(path, field, log))
                {
                    log.Warn($"Settings file {path}: unknown field \"{field.Name}\" is ignored.");
                }

                break;
        }
    }

    private static int? ReadSize(JsonElement value, int min) =>
        value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var n) && n >= min && n <= MaxSize ? n : null;

    // A true-or-false field: its value, or the value held so far with one log line.
    private static bool Flag(string path, JsonProperty field, bool fallback, GameLog log)
    {
        if (field.Value.ValueKind is JsonValueKind.True or JsonValueKind.False)
        {
            return field.Value.GetBoolean();
        }

        Bad(path, field, "true or false", fallback ? "true" : "false", log);
        return fallback;
    }

    private static void Bad(string path, JsonProperty field, string expected, string fallback, GameLog log)
    {
        var raw = field.Value.GetRawText().ReplaceLineEndings(" ");
        if (raw.Length > 60)
        {
            raw = string.Concat(raw.AsSpan(0, 57), "...");
        }

        log.Warn($"Settings file {path}: field \"{field.Name}\" has the value {raw}, expected {expected}; using {fallback}.");
    }

    private static ReadOnlySpan<byte> Utf8Bom => [0xEF, 0xBB, 0xBF];

    /// <summary>The offset of the first byte that does not belong to valid UTF-8, or null when all do.</summary>
    private static int? FirstInvalidUtf8(ReadOnlySpan<byte> bytes)
    {
        var offset = 0;
        while (offset < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[offset..], out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                return offset;
            }

            offset += used;
        }

        return null;
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only the temporary file is left behind; the settings file itself is untouched.
        }
    }

    private static class Fields
    {
        public const string WindowMode = "windowMode";
        public const string WindowWidth = "windowWidth";
        public const string WindowHeight = "windowHeight";
        public const string MasterVolume = "masterVolume";
        public const string AdsEnabled = "adsEnabled";
        public const string Ghost = "ghost";
        public const string AdSignature = "adSignature";
    }
}
