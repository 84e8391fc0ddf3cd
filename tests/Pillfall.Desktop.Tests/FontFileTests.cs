/*
 * Builds small fonts byte by byte and checks what FontFile reads from them. Build lays out one
 * face as a plain font and several as a collection, taking tables such as those from Hhea. The
 * tests pass the bytes to FontFile.Face, which picks a face or gives null, and then to
 * FontFile.Baseline, which turns ascender and descender into a pixel row. The last test reads the
 * font embedded in the game's assembly instead.
 */
using System.Buffers.Binary;
using Pillfall.Desktop.Graphics;

namespace Pillfall.Desktop.Tests;

/// <summary>One face out of a font collection for the rasteriser, and where a face's baseline falls.</summary>
public sealed class FontFileTests
{
    // A horizontal header with this ascender and descender (font units).
    private static byte[] Hhea(short ascent, short descent)
    {
        // Fields not written here stay zero; the descender is negative, as it lies below the
        // baseline.
        var t = new byte[36];
        BinaryPrimitives.WriteInt32BigEndian(t, 0x00010000);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(4), ascent);
        BinaryPrimitives.WriteInt16BigEndian(t.AsSpan(6), descent);
        return t;
    }

    // Faces' table directories at the start (a collection's header first when there are several), then their tables;
    // every offset counts from the start of the file.
    private static byte[] Build(params (string Tag, byte[] Data)[][] faces)
    {
        var collection = faces.Length > 1;
        // Tall and Short together give a header of 12 + 4 * 2 = 20 bytes and directories of 44 and
        // 60, so table data starts at 124. A lone face has no header and its directory starts at
        // 0.
        var header = collection ? 12 + 4 * faces.Length : 0;
        var directories = faces.Select(f => 12 + 16 * f.Length).ToArray();
        var size = header + directories.Sum() + faces.Sum(f => f.Sum(t => t.Data.Length));
        var file = new byte[size];
        if (collection)
        {
            "ttcf"u8.CopyTo(file);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(4), 0x00010000);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(8), faces.Length);
        }
        var dir = header;
        var data = header + directories.Sum();
        for (var f = 0; f < faces.Length; f++)
        {
            if (collection) BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(12 + 4 * f), dir);
            BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(dir), 0x00010000);
            BinaryPrimitives.WriteInt16BigEndian(file.AsSpan(dir + 4), (short)faces[f].Length);
            for (var t = 0; t < faces[f].Length; t++)
            {
                var (tag, bytes) = faces[f][t];
                var at = dir + 12 + 16 * t;
                // The tag must be four ASCII characters: a longer one would run into the checksum
                // field at + 4, which is left zero.
                System.Text.Encoding.ASCII.GetBytes(tag).CopyTo(file, at);
                BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 8), data);
                BinaryPrimitives.WriteInt32BigEndian(file.AsSpan(at + 12), bytes.Length);
                bytes.CopyTo(file, data);
                data += bytes.Length;
            }
            dir += directories[f];
        }
        return file;
    }

    /// <summary>
    /// The two faces differ in table count, 2 against 3, so a test can tell which directory it was
    /// given.
    /// </summary>
    private static readonly (string, byte[])[] Tall = [("head", new byte[54]), ("hhea", Hhea(1901, -483))];
    private static readonly (string, byte[])[] Short = [("head", new byte[54]), ("hhea", Hhea(800, -200)), ("maxp", new byte[6])];

    [Theory]
    [InlineData(0, 51)]
    [InlineData(1, 51)]
    public void A_face_of_a_collection_reads_as_a_font_of_its_own(int index, int baseline)
    {
        var collection = Build(Tall, Short);
        var face = FontFile.Face(collection, index);
        Assert.NotNull(face);
        // Face 0: 1901 / (1901 + 483) of 64 pixels, 51.03; face 1: 800 / 1000 of 64, 51.2.
        Assert.Equal(baseline, FontFile.Baseline(face, 64));
        Assert.Equal(index == 0 ? 2 : 3, BinaryPrimitives.ReadUInt16BigEndian(face.AsSpan(4)));
        // The face keeps the collection's full length, which suits table offsets counted from the
        // start of the file.
        Assert.Equal(collection.Length, face.Length);
    }

    [Theory]
    [InlineData(64, 51)]
    [InlineData(40, 31)]
    [InlineData(16, 12)]
    public void The_baseline_sits_at_the_ascenders_share_of_the_height(int pixels, int baseline)
    {
        var font = Build(Tall);
        // A font that is no collection comes back as the same array, not a copy.
        Assert.Same(font, FontFile.Face(font, 0));
        // The row is rounded down: 40 * 1901 / 2384 is 31.9 and gives 31, and 16 pixels give 12.76
        // and so 12.
        Assert.Equal(baseline, FontFile.Baseline(font, pixels));
    }

    [Fact]
    public void A_face_that_is_not_there_or_data_that_is_no_font_gives_none()
    {
        Assert.Null(FontFile.Face(Build(Tall, Short), 2));
        Assert.Null(FontFile.Face(Build(Tall, Short), -1));
        Assert.Null(FontFile.Face(Build(Tall), 1));
        Assert.Null(FontFile.Face(new byte[40], 0));
        // Only the tag, with no face count behind it: reading on would run past the end.
        Assert.Null(FontFile.Face("ttcf"u8.ToArray(), 0));
        // Without an hhea table there is no ascender to work from.
        Assert.Null(FontFile.Baseline(Build([("head", new byte[54])]), 64));
    }

    [Fact]
    public void The_games_own_font_has_its_baseline_where_its_glyphs_sit()
    {
        using var stream = typeof(FontCache).Assembly.GetManifestResourceStream("Pillfall.Font.ttf")!;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // DejaVu Sans Bold: ascender 1901, descender -483.
        Assert.Equal(51, FontFile.Baseline(ms.ToArray(), 64));
    }
}
