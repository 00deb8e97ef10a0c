using Raylib_cs;
using static Raylib_cs.Raylib;

namespace CheckpointRush.Engine.Raylib.Ui;

/// <summary>
/// The interface's font atlases rasterised ahead, on worker threads, while the window opens: the glyphs and
/// the atlas image are work for the processor alone, as raylib's own font loading does them, and only the
/// texture needs the window, so it is made on the main thread when an atlas is first drawn
/// (<see cref="UiFonts.For"/>). Without it each atlas is rasterised on the main thread on first use.
/// </summary>
public sealed unsafe class FontAtlases : IDisposable
{
    // raylib's padding around each glyph of a TrueType atlas (FONT_TTF_DEFAULT_CHARS_PADDING).
    private const int Padding = 4;

    private readonly Task<Raster>?[] _regular;
    private readonly Task<Raster>?[] _bold;

    private FontAtlases(string? regularPath, string? boldPath, int[] sizes, int[] codepoints)
    {
        RegularPath = regularPath;
        BoldPath = boldPath;
        _regular = new Task<Raster>?[sizes.Length];
        _bold = new Task<Raster>?[sizes.Length];
        if (regularPath is null || boldPath is null)
        {
            return;
        }

        // One worker, the biggest bold first and the smallest regular next (the splash's title and its
        // line), so that a busy machine's other work is not crowded out and the first frame waits least.
        var order = new List<(bool Bold, int Index)> { (true, sizes.Length - 1), (false, 0) };
        for (var i = 0; i < sizes.Length; i++)
        {
            foreach (var bold in (ReadOnlySpan<bool>)[true, false])
            {
                if (!order.Contains((bold, i)))
                {
                    order.Add((bold, i));
                }
            }
        }

        var results = new TaskCompletionSource<Raster>[order.Count];
        for (var k = 0; k < order.Count; k++)
        {
            results[k] = new TaskCompletionSource<Raster>(TaskCreationOptions.RunContinuationsAsynchronously);
            (order[k].Bold ? _bold : _regular)[order[k].Index] = results[k].Task;
        }

        var worker = new Thread(() =>
        {
            for (var k = 0; k < order.Count; k++)
            {
                var (bold, index) = order[k];
                results[k].SetResult(Rasterize(bold ? boldPath : regularPath, sizes[index], codepoints));
            }
        })
        {
            IsBackground = true,
            Name = "Font atlases",
        };
        worker.Start();
    }

    /// <summary>The regular face found, or null (raylib's built-in font then).</summary>
    public string? RegularPath { get; }

    /// <summary>The bold face found (the regular one when there is no bold), or null.</summary>
    public string? BoldPath { get; }

    /// <summary>Finds the fonts and starts rasterising every atlas; needs no window.</summary>
    public static FontAtlases Start() => Start(UiFonts.SearchFolders(UiFonts.SystemFolders));

    /// <summary>Finds the fonts in <paramref name="folders"/> and starts rasterising every atlas.</summary>
    public static FontAtlases Start(IReadOnlyList<string> folders)
    {
        var regular = UiFonts.Find(UiFonts.RegularFile, folders);
        var bold = UiFonts.Find(UiFonts.BoldFile, folders) ?? regular;
        return new FontAtlases(regular, bold, UiFonts.AtlasSizes, UiFonts.Codepoints());
    }

    /// <summary>
    /// The font of atlas <paramref name="index"/> with its texture made now (waiting for its rasterising if
    /// it is not done yet); null when it was not rasterised ahead or could not be, or was taken already.
    /// Call on the window's thread.
    /// </summary>
    public Font? Take(bool bold, int index)
    {
        var set = bold ? _bold : _regular;
        if ((uint)index >= (uint)set.Length || set[index] is not { } task)
        {
            return null;
        }

        set[index] = null;
        var raster = task.GetAwaiter().GetResult();
        if (raster.Glyphs == null)
        {
            return null;
        }

        var font = new Font
        {
            BaseSize = raster.Size,
            GlyphCount = raster.Count,
            GlyphPadding = Padding,
            Texture = LoadTextureFromImage(raster.Atlas),
            Recs = raster.Recs,
            Glyphs = raster.Glyphs,
        };
        UnloadImage(raster.Atlas);
        return font;
    }

    /// <summary>Frees the atlases never taken (after their rasterising ends).</summary>
    public void Dispose()
    {
        foreach (var set in (Task<Raster>?[][])[_regular, _bold])
        {
            for (var i = 0; i < set.Length; i++)
            {
                if (set[i] is { } task)
                {
                    set[i] = null;
                    Free(task.GetAwaiter().GetResult());
                }
            }
        }
    }

    // As raylib's LoadFontFromMemory does it for a TrueType font, short of the texture.
    private static Raster Rasterize(string path, int size, int[] codepoints)
    {
        byte[] file;
        try
        {
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return default;
        }

        fixed (byte* data = file)
        fixed (int* points = codepoints)
        {
            var glyphs = LoadFontData(data, file.Length, size, points, codepoints.Length, FontType.Default);
            if (glyphs == null)
            {
                return default;
            }

            Rectangle* recs = null;
            var atlas = GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, Padding, 0);
            for (var i = 0; i < codepoints.Length; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = ImageFromImage(atlas, recs[i]);
            }

            return new Raster(glyphs, recs, atlas, codepoints.Length, size);
        }
    }

    private static void Free(Raster raster)
    {
        if (raster.Glyphs == null)
        {
            return;
        }

        UnloadImage(raster.Atlas);
        UnloadFontData(raster.Glyphs, raster.Count);
        MemFree(raster.Recs);
    }

    private readonly struct Raster(GlyphInfo* glyphs, Rectangle* recs, Image atlas, int count, int size)
    {
        public GlyphInfo* Glyphs { get; } = glyphs;

        public Rectangle* Recs { get; } = recs;

        public Image Atlas { get; } = atlas;

        public int Count { get; } = count;

        public int Size { get; } = size;
    }
}
