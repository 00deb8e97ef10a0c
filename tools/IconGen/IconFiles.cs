using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace CheckpointRush.IconGen;

/// <summary>
/// The three file formats the icon ships in, written by hand so no image tool is needed: PNG, the
/// Windows .ico (a directory of PNG images, read since Windows Vista) and the macOS .icns (typed chunks
/// of PNG images).
/// </summary>
public static class IconFiles
{
    /// <summary>An 8-bit RGBA PNG of <paramref name="rgba"/> (row by row, <paramref name="size"/> square).</summary>
    public static byte[] Png(int size, byte[] rgba)
    {
        ArgumentOutOfRangeException.ThrowIfNotEqual(rgba.Length, size * size * 4);
        using var raw = new MemoryStream();
        for (var y = 0; y < size; y++)
        {
            raw.WriteByte(0); // no filter
            raw.Write(rgba, y * size * 4, size * 4);
        }

        using var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
        {
            raw.Position = 0;
            raw.CopyTo(z);
        }

        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", packed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>A Windows icon holding each PNG of <paramref name="images"/> (size, PNG bytes); sizes up to 256.</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        using var ico = new MemoryStream();
        using var w = new BinaryWriter(ico);
        w.Write((ushort)0); // reserved
        w.Write((ushort)1); // an icon, not a cursor
        w.Write((ushort)images.Count);
        var offset = 6 + (16 * images.Count);
        foreach (var (size, png) in images)
        {
            ArgumentOutOfRangeException.ThrowIfGreaterThan(size, 256);
            w.Write((byte)(size == 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size == 256 ? 0 : size));
            w.Write((byte)0); // no palette
            w.Write((byte)0);
            w.Write((ushort)1); // planes
            w.Write((ushort)32); // bits per pixel
            w.Write(png.Length);
            w.Write(offset);
            offset += png.Length;
        }

        foreach (var (_, png) in images)
        {
            w.Write(png);
        }

        w.Flush();
        return ico.ToArray();
    }

    /// <summary>
    /// The .icns chunk types that hold a PNG, with the pixel size of each: the 1x sizes and the 2x
    /// (Retina) ones, which take the image of twice the size.
    /// </summary>
    public static readonly IReadOnlyList<(string Type, int Size)> IcnsTypes =
    [
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    ];

    /// <summary>A macOS icon with a chunk for each of <see cref="IcnsTypes"/>, taking the PNG of that size from <paramref name="pngBySize"/>.</summary>
    public static byte[] Icns(IReadOnlyDictionary<int, byte[]> pngBySize)
    {
        using var body = new MemoryStream();
        foreach (var (type, size) in IcnsTypes)
        {
            var png = pngBySize[size];
            body.Write(Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }

        using var icns = new MemoryStream();
        icns.Write("icns"u8);
        WriteBigEndian(icns, 8 + (int)body.Length);
        body.Position = 0;
        body.CopyTo(icns);
        return icns.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        WriteBigEndian(s, data.Length);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        var crc = Crc32.Update(Crc32.Update(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        WriteBigEndian(s, (int)crc);
    }

    private static void WriteBigEndian(Stream s, int value)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, value);
        s.Write(b);
    }

    /// <summary>The CRC-32 that PNG chunks end with.</summary>
    internal static class Crc32
    {
        private static readonly uint[] Table = MakeTable();

        public static uint Update(uint crc, ReadOnlySpan<byte> data)
        {
            foreach (var b in data)
            {
                crc = Table[(crc ^ b) & 0xFF] ^ (crc >> 8);
            }

            return crc;
        }

        private static uint[] MakeTable()
        {
            var table = new uint[256];
            for (var n = 0u; n < 256; n++)
            {
                var c = n;
                for (var k = 0; k < 8; k++)
                {
                    c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
                }

                table[n] = c;
            }

            return table;
        }
    }
}
