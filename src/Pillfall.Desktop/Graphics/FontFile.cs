using System.Buffers.Binary;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Just enough of a TrueType or OpenType file's layout for the glyph rasteriser: one face out of a collection
/// (a <c>.ttc</c>, which the rasteriser cannot open itself), and where a face's baseline falls at a pixel height.
/// </summary>
public static class FontFile
{
    /// <summary>
    /// A font of its own holding face <paramref name="index"/> of a collection, or the data itself for a single
    /// font (face 0); null for what is neither, or a face that is not there.
    /// </summary>
    public static byte[]? Face(byte[] data, int index)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 12) return null;
        if (!data.AsSpan(0, 4).SequenceEqual("ttcf"u8)) return index == 0 && Table(data, "head") >= 0 ? data : null;
        var count = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(8));
        if (index < 0 || index >= count || 12 + 4L * (index + 1) > data.Length) return null;
        var start = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(12 + 4 * index));
        if (start + 12L > data.Length) return null;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan((int)start + 4));
        var directory = 12 + 16 * tables;
        if (start + directory > data.Length) return null;
        // A collection's table offsets count from the start of the file, as a single font's do: the face's directory
        // copied over the collection's header makes a font of its own, as long as no table lies under it.
        for (var t = 0; t < tables; t++)
            if (BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan((int)start + 12 + 16 * t + 8)) < directory) return null;
        var face = (byte[])data.Clone();
        Array.Copy(data, start, face, 0, directory);
        return face;
    }

    /// <summary>
    /// Pixels from the top of a line to the baseline at this pixel height, as the rasteriser works it out (the
    /// height spans the ascender to the descender); null when the face has no horizontal header.
    /// </summary>
    public static int? Baseline(byte[] font, int pixelHeight)
    {
        ArgumentNullException.ThrowIfNull(font);
        var hhea = Table(font, "hhea");
        if (hhea < 0 || hhea + 8 > font.Length) return null;
        int ascent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 4));
        int descent = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(hhea + 6));
        if (ascent - descent <= 0) return null;
        var scale = pixelHeight / (float)(ascent - descent);
        return (int)(ascent * scale);
    }

    // Where a table starts in a single font, or -1.
    private static int Table(byte[] font, string tag)
    {
        if (font.Length < 12) return -1;
        var tables = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (var t = 0; t < tables; t++)
        {
            var at = 12 + 16 * t;
            if (at + 16 > font.Length) return -1;
            var name = font.AsSpan(at, 4);
            if (name[0] == tag[0] && name[1] == tag[1] && name[2] == tag[2] && name[3] == tag[3])
            {
                var offset = BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(at + 8));
                return offset < font.Length ? (int)offset : -1;
            }
        }
        return -1;
    }
}
