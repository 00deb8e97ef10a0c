/*
 * Compares the PNG, .ico and .icns files under assets/icon with what the generator's code yields,
 * reading the containers byte by byte. ReadPng decodes each PNG so that its pixels can be matched
 * to IconArt.Draw; the .ico test then needs only to show that its embedded images equal those PNG
 * files byte for byte. The .icns test decodes each chunk with ReadPng too, but compares just the
 * width. The tests share the Folder path and only read, so their order does not matter.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using CheckpointRush.IconGen;

namespace CheckpointRush.Desktop.Tests;

/// <summary>
/// The icon files in assets/icon are the generator's output, committed so builds need no generator: they
/// must be what it draws today, and the containers must hold what Windows and macOS look for.
/// </summary>
public sealed class IconFilesTests
{
    private static readonly string Folder = System.IO.Path.Combine(Repository.Root, "assets", "icon");

    [Fact]
    public void Each_committed_png_is_the_drawing_of_its_size_in_8_bit_rgba()
    {
        foreach (var size in IconSet.Sizes)
        {
            var (width, height, rgba) = ReadPng(File.ReadAllBytes(System.IO.Path.Combine(Folder, IconSet.PngName(size))));
            Assert.Equal((size, size), (width, height));
            Assert.True(IconArt.Draw(size).AsSpan().SequenceEqual(rgba), $"{IconSet.PngName(size)} is not what tools/IconGen draws now: run it again and commit its output");
        }
    }

    [Fact]
    public void The_ico_lists_each_windows_size_with_the_png_of_that_size()
    {
        var ico = File.ReadAllBytes(System.IO.Path.Combine(Folder, "checkpoint-rush.ico"));
        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        Assert.Equal(IconSet.IcoSizes.Count, count);
        // Image data must start right after the 6-byte header and the 16-byte entries: with 3
        // images, at 6 + 48 = 54. The loop then moves this to the end of each image, so a gap or
        // an overlap fails.
        var end = 6 + (16 * count);
        for (var i = 0; i < count; i++)
        {
            var entry = ico.AsSpan(6 + (16 * i), 16);
            // The entry has one byte for each side, so 256 does not fit and is stored as 0.
            var size = entry[0] == 0 ? 256 : entry[0];
            Assert.Equal(IconSet.IcoSizes[i], size);
            Assert.Equal(entry[0], entry[1]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.True(ico.AsSpan(offset, length).SequenceEqual(File.ReadAllBytes(System.IO.Path.Combine(Folder, IconSet.PngName(size)))), $"the .ico's {size} px image is not {IconSet.PngName(size)}");
            end = offset + length;
        }

        Assert.Equal(ico.Length, end);
    }

    [Fact]
    public void The_icns_holds_each_typed_chunk_with_the_png_of_its_pixel_size_and_lengths_that_add_up()
    {
        var icns = File.ReadAllBytes(System.IO.Path.Combine(Folder, "checkpoint-rush.icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The total counts the 8 bytes of magic and length as well, which is why the chunks start
        // at 8.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var pos = 8;
        var seen = new List<string>();
        while (pos < icns.Length)
        {
            var type = Encoding.ASCII.GetString(icns, pos, 4);
            var length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            // A chunk's length includes its own 8-byte header. Checking it first keeps the slice
            // below in range and makes sure that pos moves forward.
            Assert.True(length > 8 && pos + length <= icns.Length, $"chunk {type} runs past the file");
            var size = IconFiles.IcnsTypes.Single(t => t.Type == type).Size;
            var (width, _, _) = ReadPng(icns.AsSpan(pos + 8, length - 8).ToArray());
            Assert.Equal(size, width);
            seen.Add(type);
            pos += length;
        }

        // Compares in order, so a missing, repeated or reordered chunk fails even when each chunk
        // is valid by itself.
        Assert.Equal(IconFiles.IcnsTypes.Select(t => t.Type), seen);
    }

    /// <summary>Reads a PNG as the generator writes it (RGBA, every row unfiltered), checking every chunk's CRC.</summary>
    private static (int Width, int Height, byte[] Rgba) ReadPng(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual((byte[])[137, 80, 78, 71, 13, 10, 26, 10]), "not a PNG");
        int width = 0, height = 0;
        using var idat = new MemoryStream();
        for (var pos = 8; pos < png.Length;)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            var type = Encoding.ASCII.GetString(png, pos + 4, 4);
            // A PNG checksum covers the type and the data but not the length field, hence 4 +
            // length bytes from pos + 4. The starting value of all ones and the final inversion
            // are applied here, around Update.
            var crc = IconFiles.Crc32.Update(0xFFFFFFFFu, png.AsSpan(pos + 4, 4 + length)) ^ 0xFFFFFFFFu;
            Assert.Equal(crc, BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length)));
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 8));
                height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos + 12));
                // Bit depth 8 and colour type 6 (RGBA); the 4 bytes per pixel used below depend on
                // both.
                Assert.Equal((8, 6), (png[pos + 16], png[pos + 17]));
            }
            else if (type == "IDAT")
            {
                // Several IDAT chunks may carry one zlib stream, so their data is joined before it
                // is inflated.
                idat.Write(png, pos + 8, length);
            }

            // Length, type and CRC take 4 bytes each, besides the data.
            pos += 12 + length;
        }

        idat.Position = 0;
        using var z = new ZLibStream(idat, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        z.CopyTo(raw);
        var bytes = raw.ToArray();
        // Each row is one filter byte plus 4 bytes per pixel: a 16 by 16 image inflates to 16 * 65
        // = 1040 bytes.
        Assert.Equal(height * ((width * 4) + 1), bytes.Length);
        var rgba = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            // Filter 0 means the row is stored as it is; only then is a plain copy the right
            // decoding.
            Assert.Equal(0, bytes[y * ((width * 4) + 1)]);
            bytes.AsSpan((y * ((width * 4) + 1)) + 1, width * 4).CopyTo(rgba.AsSpan(y * width * 4));
        }

        return (width, height, rgba);
    }
}
