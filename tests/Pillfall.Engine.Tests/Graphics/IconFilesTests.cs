/*
 * Checks the bytes of the PNG, .ico and .icns writers by reading them back at the offsets their
 * formats fix. Checked paints a test image, PngEncoder.Encode turns it into a PNG, and IconFiles
 * packs several such PNGs into one container. PNG and .icns numbers are big-endian while those of
 * .ico are little-endian, so the readers used here must not be swapped.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;
using Pillfall.Engine.Graphics;

namespace Pillfall.Engine.Tests.Graphics;

/// <summary>The icon files the packages carry: PNGs that decode to the painted pixels, and .ico and .icns made of them.</summary>
public sealed class IconFilesTests
{
    /// <summary>
    /// Red follows x, green follows y and blue flips between neighbours, so swapped axes or a
    /// shifted row show up. The casts keep the low eight bits, so large sizes wrap: x = 40 gives
    /// red 280, stored as 24.
    /// </summary>
    private static Image Checked(int size)
    {
        var img = new Image(size, size);
        for (var y = 0; y < size; y++)
            for (var x = 0; x < size; x++) img[x, y] = new Color((byte)(x * 7), (byte)(y * 5), (byte)((x + y) % 2 * 255), (byte)(255 - x));
        return img;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(16)]
    [InlineData(33)]
    public void A_png_holds_the_images_pixels_row_by_row(int size)
    {
        var img = Checked(size);
        var png = PngEncoder.Encode(img);

        // Latin-1 maps each byte to one character, so string positions equal byte offsets here and
        // in the IDAT search below.
        Assert.Equal("\u0089PNG\r\n\u001a\n", Encoding.Latin1.GetString(png, 0, 8));
        // Eight signature bytes, a four-byte chunk length and a four-byte type come before the
        // width at 16; the height follows at 20.
        Assert.Equal((size, size), (BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20))));
        var idatAt = Encoding.Latin1.GetString(png).IndexOf("IDAT", StringComparison.Ordinal);
        // A chunk's length stands just before its type. One chunk is unpacked, so the encoder must
        // put the whole image in a single IDAT.
        var length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(idatAt - 4));
        using var raw = new MemoryStream();
        using (var z = new ZLibStream(new MemoryStream(png, idatAt + 4, length), CompressionMode.Decompress)) z.CopyTo(raw);
        var rows = raw.ToArray();
        Assert.Equal(size * (1 + size * 4), rows.Length);
        var (px, py) = (size - 1, size / 2);
        // Every row starts with a filter byte. At size 33 the pixel (32, 16) lies at 16 * 133 + 1
        // + 128 = 2257. Its bytes are compared unfiltered, so that row must use filter 0.
        var at = py * (1 + size * 4) + 1 + px * 4;
        Assert.Equal(img[px, py], new Color(rows[at], rows[at + 1], rows[at + 2], rows[at + 3]));
        Assert.EndsWith("IEND\u00aeB`\u0082", Encoding.Latin1.GetString(png), StringComparison.Ordinal);
    }

    [Fact]
    public void An_ico_lists_each_png_by_its_size_with_256_spelt_zero()
    {
        var images = new[] { 16, 48, 256 }.Select(s => (s, PngEncoder.Encode(Checked(s)))).ToArray();

        var ico = IconFiles.Ico(images);

        Assert.Equal((0, 1, 3), (BinaryPrimitives.ReadUInt16LittleEndian(ico), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)), BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4))));
        for (var i = 0; i < images.Length; i++)
        {
            // Entries of 16 bytes follow a 6-byte header. Byte 0 is the width, and 256 does not
            // fit in it, hence the zero; the data offset counts from the start of the file.
            var entry = ico.AsSpan(6 + 16 * i);
            Assert.Equal(images[i].s == 256 ? 0 : images[i].s, entry[0]);
            var size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            var offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            Assert.Equal(images[i].Item2, ico.AsSpan(offset, size).ToArray());
        }
    }

    [Fact]
    public void An_icns_holds_the_sizes_it_has_png_entries_for_and_its_length()
    {
        var images = new[] { 32, 128, 256, 512, 1024 }.Select(s => (s, PngEncoder.Encode(Checked(s)))).ToArray();

        var icns = IconFiles.Icns(images);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // An entry's length includes its own 8-byte header, so adding it lands on the next entry.
        for (var at = 8; at < icns.Length; at += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(at + 4)))
            types.Add(Encoding.ASCII.GetString(icns, at, 4));
        // The 32-pixel image is left out without an error; the other four keep their order.
        Assert.Equal(["ic07", "ic08", "ic09", "ic10"], types);
    }
}
