using System.Text;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Ui;

/// <summary>
/// The interface's fonts: DejaVu Sans (regular and bold), shipped in the program's own <c>fonts</c> folder and
/// looked up in the system's font folders after it, loaded at a few atlas sizes so that both small labels and
/// the big title stay sharp; raylib's built-in font only when neither place has it.
/// Also keeps the UTF-8 bytes of the labels so drawing a cached string allocates nothing.
/// </summary>
public sealed unsafe class UiFonts : IDisposable
{
    /// <summary>The regular face's file name.</summary>
    public const string RegularFile = "DejaVuSans.ttf";

    /// <summary>The bold face's file name.</summary>
    public const string BoldFile = "DejaVuSans-Bold.ttf";

    /// <summary>The folder next to the program that the build copies the shipped fonts into.</summary>
    public static string ShippedFolder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <summary>System folders searched for the fonts after <see cref="ShippedFolder"/>.</summary>
    public static IReadOnlyList<string> SystemFolders { get; } =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
    ];

    /// <summary>The pixel sizes of the atlases, smallest first.</summary>
    internal static readonly int[] AtlasSizes = [32, 64, 128];

    private const int MaxCachedStrings = 4096;

    private readonly Font[] _regular = new Font[AtlasSizes.Length];
    private readonly Font[] _bold = new Font[AtlasSizes.Length];
    private readonly Dictionary<string, byte[]> _utf8 = new(StringComparer.Ordinal);
    private Diagnostics.GameLog? _log;
    private string? _regularPath;
    private string? _boldPath;
    private int[]? _codepoints;
    private FontAtlases? _early;
    private bool _loaded;
    private bool _ttf;

    /// <summary>
    /// Finds the fonts; needs an open window. Each atlas is made the first time text of its size is drawn
    /// (rasterising all six takes longer than the rest of the first frame), so start-up makes only the ones
    /// the splash shows. Logs one line when falling back.
    /// </summary>
    public void Load(Diagnostics.GameLog log) => Load(log, null);

    /// <summary>
    /// As <see cref="Load(Diagnostics.GameLog)"/>, with the fonts <paramref name="early"/> found and the atlases
    /// it rasterised ahead (each made into a texture when first drawn); this takes it over and disposes it.
    /// </summary>
    public void Load(Diagnostics.GameLog log, FontAtlases? early)
    {
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _early = early;
        if (early is not null)
        {
            _regularPath = early.RegularPath;
            _boldPath = early.BoldPath;
        }
        else
        {
            var folders = SearchFolders(SystemFolders);
            _regularPath = Find(RegularFile, folders);
            _boldPath = Find(BoldFile, folders) ?? _regularPath;
        }

        _ttf = _regularPath is not null;
        if (_ttf)
        {
            // Which copy is in use tells a bug report whether the shipped font or a system one draws the text.
            log.Info("Text font: " + _regularPath);
        }
        else
        {
            FallBack();
        }

        _loaded = true;
    }

    /// <summary>The font to draw text of <paramref name="pixelSize"/> with.</summary>
    public Font For(float pixelSize, bool bold)
    {
        var i = AtlasSizes.Length - 1;
        for (var k = 0; k < AtlasSizes.Length; k++)
        {
            // An atlas at least as big as the text: minifying stays sharp, magnifying blurs.
            if (AtlasSizes[k] >= pixelSize)
            {
                i = k;
                break;
            }
        }

        if (!_ttf)
        {
            return GetFontDefault();
        }

        var set = bold ? _bold : _regular;
        if (set[i].Texture.Id == 0)
        {
            set[i] = _early?.Take(bold, i) is { } ahead ? Filtered(ahead) : LoadTtf(bold ? _boldPath! : _regularPath!, AtlasSizes[i], _codepoints ??= Codepoints());
            if (!IsFontValid(set[i]))
            {
                FallBack();
                return GetFontDefault();
            }
        }

        return set[i];
    }

    /// <summary>Letter spacing for <paramref name="pixelSize"/>: the TrueType font spaces itself, the built-in one needs help.</summary>
    public float Spacing(float pixelSize) => _ttf ? 0f : pixelSize / 10f;

    /// <summary>The zero-terminated UTF-8 bytes of <paramref name="text"/>, cached.</summary>
    public byte[] Utf8(string text)
    {
        if (_utf8.TryGetValue(text, out var bytes))
        {
            return bytes;
        }

        if (_utf8.Count >= MaxCachedStrings)
        {
            // Labels that change every frame are cached by their components; this only guards against
            // a text that never repeats growing the table without end.
            _utf8.Clear();
        }

        bytes = new byte[Encoding.UTF8.GetByteCount(text) + 1];
        Encoding.UTF8.GetBytes(text, bytes);
        _utf8[text] = bytes;
        return bytes;
    }

    /// <summary>Width of <paramref name="text"/> in pixels.</summary>
    public float Measure(Font font, string text, float size)
    {
        fixed (byte* p = Utf8(text))
        {
            return MeasureTextEx(font, (sbyte*)p, size, Spacing(size)).X;
        }
    }

    /// <summary>Draws <paramref name="text"/> with its top-left corner at <paramref name="x"/>, <paramref name="y"/>.</summary>
    public void Draw(Font font, string text, float x, float y, float size, Color color)
    {
        fixed (byte* p = Utf8(text))
        {
            DrawTextEx(font, (sbyte*)p, new System.Numerics.Vector2(MathF.Round(x), MathF.Round(y)), size, Spacing(size), color);
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        UnloadAtlases();
        _early?.Dispose();
        _early = null;
    }

    private void FallBack()
    {
        _ttf = false;
        UnloadAtlases();
        _log?.Warn($"DejaVu Sans not found in {ShippedFolder} nor the system's font folders, or it did not load: the interface uses raylib's built-in font.");
    }

    private void UnloadAtlases()
    {
        for (var i = 0; i < AtlasSizes.Length; i++)
        {
            if (IsFontValid(_regular[i]))
            {
                UnloadFont(_regular[i]);
            }

            if (IsFontValid(_bold[i]))
            {
                UnloadFont(_bold[i]);
            }

            _regular[i] = default;
            _bold[i] = default;
        }
    }

    /// <summary>The folders searched for the fonts, first match wins: the shipped copy, then <paramref name="systemFolders"/>.</summary>
    public static IReadOnlyList<string> SearchFolders(IReadOnlyList<string> systemFolders)
    {
        ArgumentNullException.ThrowIfNull(systemFolders);
        return [ShippedFolder, .. systemFolders];
    }

    /// <summary>The path of <paramref name="file"/> in the first of <paramref name="folders"/> that holds it, or null.</summary>
    public static string? Find(string file, IReadOnlyList<string> folders)
    {
        ArgumentNullException.ThrowIfNull(folders);
        foreach (var folder in folders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path))
            {
                return path;
            }
        }

        return null;
    }

    private static Font LoadTtf(string path, int size, int[] codepoints) => Filtered(LoadFontEx(path, size, codepoints, codepoints.Length));

    private static Font Filtered(Font font)
    {
        if (IsFontValid(font))
        {
            SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        }

        return font;
    }

    /// <summary>The characters every atlas holds.</summary>
    internal static int[] Codepoints()
    {
        // Printable ASCII and Latin-1, plus the typographic marks and symbols the screens use.
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 256; c++)
        {
            list.Add(c);
        }

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715]);
        return [.. list];
    }
}
