/*
 * Damages the shipped font in memory and builds PNG files that declare any size, then checks that
 * FontCheck.Problem and Sprite.Load refuse them for the right reason. Table, Entry and
 * FirstOutline walk the font's own structures to find the bytes to alter. PngDeclaring and Crc32
 * produce a file with correct checksums but at most two rows of pixels. Both tests first show that
 * an undamaged input passes, so a refusal can be put down to the damage.
 */
using System;
using System.Buffers.Binary;
using System.IO;
using System.IO.Compression;
using Xunit;

namespace Engine.Tests.Core;

/// <summary>Font files and pictures are checked against themselves before anything trusts what they declare.</summary>
public class FontAndPictureCheckTests
{
    private static byte[] ShippedFont()
    {
        // Climbs from the test binaries' folder towards the root until a parent holds the font, so
        // it does not depend on the build output's depth.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var font = Path.Combine(dir.FullName, "assets", "fonts", "DejaVuSans-Bold.ttf");
            if (File.Exists(font)) return File.ReadAllBytes(font);
        }
        throw new FileNotFoundException("no shipped font above " + AppContext.BaseDirectory);
    }

    // Where the table directory says a table lies, for damaging it in place.
    private static (int Offset, int Length) Table(byte[] font, string tag)
    {
        // The table count is a big-endian 16-bit number at byte 4. Records of 16 bytes follow from
        // byte 12: tag, checksum, offset at +8, length at +12.
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
        {
            var at = 12 + 16 * i;
            if (System.Text.Encoding.ASCII.GetString(font, at, 4) == tag)
                return ((int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8)), (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 12)));
        }
        throw new InvalidDataException("no table " + tag);
    }

    /// <summary>
    /// Gives the position of the directory record itself, where Table gives the place it points to,
    /// so a case can overwrite the declared length.
    /// </summary>
    private static int Entry(byte[] font, string tag)
    {
        var count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag) return 12 + 16 * i;
        throw new InvalidDataException("no table " + tag);
    }

    [Fact]
    public void A_truncated_or_altered_font_is_caught_before_a_rasteriser_reads_it()
    {
        var font = ShippedFont();
        Assert.Null(FontCheck.Problem(font));

        var glyf = Table(font, "glyf");
        var loca = Table(font, "loca");
        // Each case pairs a kind of damage with words the refusal must contain. For the moved
        // glyph, byte 20 of 'loca' is entry 10 when entries are two bytes, and 0xFFFF then means
        // offset 131070; with four-byte entries it is the upper half of entry 5. Setting a contour
        // count's high byte to 0x7F claims at least 32512 contours. The raised glyph count is
        // 65535, more than the other tables have entries for.
        var cases = new (string Name, Func<byte[], byte[]> Damage, string Why)[]
        {
            ("cut to its header", f => f[..12], "table directory"),
            ("cut halfway (an interrupted install)", f => f[..(f.Length / 2)], "past the end of the file"),
            ("cut short by a few hundred bytes", f => f[..^300], "past the end of the file"),
            ("a table's length grown", f => { BinaryPrimitives.WriteUInt32BigEndian(f.AsSpan(Entry(f, "hmtx") + 12), 0x7FFFFFF0); return f; }, "'hmtx' runs past"),
            ("a glyph's place moved past its table", f => { BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(loca.Offset + 20), 0xFFFF); return f; }, "lies outside the 'glyf' table"),
            ("a glyph claiming more contours than it has bytes", f => { f[glyf.Offset + FirstOutline(f, loca) ] = 0x7F; return f; }, "glyph"),
            ("the glyph count raised", f => { var maxp = Table(f, "maxp"); BinaryPrimitives.WriteUInt16BigEndian(f.AsSpan(maxp.Offset + 4), 0xFFFF); return f; }, "shorter than its glyphs need"),
            ("not a font at all", _ => "not a font"u8.ToArray(), "too short"),
        };
        foreach (var (name, damage, why) in cases)
        {
            // Some cases write into the array they are given, so each gets a fresh copy; otherwise
            // damage would carry over to the next.
            var problem = FontCheck.Problem(damage((byte[])font.Clone()));
            Assert.True(problem != null, $"{name}: passed the check");
            Assert.Contains(why, problem);
        }
    }

    // The first glyph with an outline (glyph 0 may be empty): its contour count's high byte.
    private static int FirstOutline(byte[] f, (int Offset, int Length) loca)
    {
        var head = Table(f, "head");
        // This field of 'head' selects the 'loca' format: 1 means four-byte offsets, otherwise
        // two-byte entries holding half the offset, hence the doubling below.
        var longOffsets = BinaryPrimitives.ReadInt16BigEndian(f.AsSpan(head.Offset + 50)) == 1;
        for (var g = 0; ; g++)
        {
            long at = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca.Offset + 4 * g)) : BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca.Offset + 2 * g)) * 2L;
            long next = longOffsets ? BinaryPrimitives.ReadUInt32BigEndian(f.AsSpan(loca.Offset + 4 * g + 4)) : BinaryPrimitives.ReadUInt16BigEndian(f.AsSpan(loca.Offset + 2 * g + 2)) * 2L;
            // Equal neighbouring offsets mean an empty glyph, and a negative contour count marks a
            // composite one; both are skipped. The result is relative to 'glyf', so the caller
            // adds that table's offset. The loop relies on the font having a simple outline.
            if (next > at && BinaryPrimitives.ReadInt16BigEndian(f.AsSpan((int)(Table(f, "glyf").Offset + at))) >= 0) return (int)at;
        }
    }

    /// <summary>A valid PNG header (signature and IHDR) declaring a size, then a tiny image body.</summary>
    internal static byte[] PngDeclaring(int width, int height)
    {
        using var png = new MemoryStream();
        png.Write(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A });
        void Chunk(string type, byte[] data)
        {
            // The length counts the data alone, while the checksum covers type and data, which is
            // why those two are joined in one array first.
            var len = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(len, (uint)data.Length);
            png.Write(len);
            var body = new byte[4 + data.Length];
            System.Text.Encoding.ASCII.GetBytes(type).CopyTo(body, 0);
            data.CopyTo(body, 4);
            png.Write(body);
            var crc = new byte[4];
            BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(body));
            png.Write(crc);
        }
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(0), (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8; // bits
        ihdr[9] = 6; // RGBA
        Chunk("IHDR", ihdr);
        using (var z = new MemoryStream())
        {
            // The compressor is closed before the bytes are taken, so its final block and checksum
            // are in the chunk.
            using (var d = new ZLibStream(z, CompressionLevel.SmallestSize, leaveOpen: true))
            {
                // A row is one filter byte, left at 0 for none, and four bytes a pixel. With two
                // rows at most, a 2x2 picture is complete, while one declared 20000 high is still
                // only 160,002 bytes before compression.
                var row = new byte[1 + 4 * width];
                for (var y = 0; y < Math.Min(height, 2); y++) d.Write(row);
            }
            Chunk("IDAT", z.ToArray());
        }
        Chunk("IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            // The bitwise form of the CRC-32 that PNG uses, lowest bit first; the register starts
            // as all ones and is inverted at the end.
            for (var k = 0; k < 8; k++) crc = (crc & 1) != 0 ? 0xEDB88320u ^ (crc >> 1) : crc >> 1;
        }
        return ~crc;
    }

    [Fact]
    public void A_small_picture_file_declaring_a_huge_picture_is_refused_from_its_header()
    {
        Assert.Equal(2, Sprite.Load(new MemoryStream(PngDeclaring(2, 2)), "tiny").width);
        foreach (var side in new[] { 8000, 20000 })
        {
            var file = PngDeclaring(side, side);
            // Taken after the file is built, so that building it does not count. Decoding
            // 8000x8000 at four bytes a pixel would need 256,000,000 bytes, far above the 64 MiB
            // allowed, so staying under it shows the header alone decided.
            var before = GC.GetTotalAllocatedBytes();
            var e = Assert.Throws<InvalidDataException>(() => Sprite.Load(new MemoryStream(file), "huge"));
            Assert.Contains($"{Sprite.MaxSide}x{Sprite.MaxSide}", e.Message);
            Assert.True(GC.GetTotalAllocatedBytes() - before < 64 << 20, $"{side}x{side}: the picture was decoded before it was refused");
        }
    }
}
