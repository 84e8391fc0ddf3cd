using System.Buffers.Binary;
using System.Text;

namespace Pillfall.Engine.Graphics;

/// <summary>
/// The icon containers the desktops want, made of PNG files of square sizes: a Windows .ico (each entry a PNG,
/// which Windows reads from Vista on) and a macOS .icns (entries 'ic07' 128, 'ic08' 256, 'ic09' 512 and 'ic10' 1024).
/// </summary>
public static class IconFiles
{
    /// <summary>An .ico of the given PNGs by their sizes (at most 256, which the entry spells 0).</summary>
    public static byte[] Ico(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        using var s = new MemoryStream();
        var head = new byte[6];
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(2), 1); // an icon, not a cursor
        BinaryPrimitives.WriteUInt16LittleEndian(head.AsSpan(4), (ushort)images.Count);
        s.Write(head);
        var offset = 6 + 16 * images.Count;
        foreach (var (size, png) in images)
        {
            if (size is < 1 or > 256) throw new ArgumentOutOfRangeException(nameof(images), "an .ico entry is 1 to 256 pixels");
            var entry = new byte[16];
            entry[0] = (byte)(size == 256 ? 0 : size);
            entry[1] = (byte)(size == 256 ? 0 : size);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), png.Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            s.Write(entry);
            offset += png.Length;
        }
        foreach (var (_, png) in images) s.Write(png);
        return s.ToArray();
    }

    /// <summary>The .icns type of a PNG entry of this size; null for a size .icns has no PNG entry for.</summary>
    public static string? IcnsType(int size) => size switch
    {
        128 => "ic07",
        256 => "ic08",
        512 => "ic09",
        1024 => "ic10",
        _ => null,
    };

    /// <summary>An .icns of the given PNGs; sizes it has no entry for are left out.</summary>
    public static byte[] Icns(IReadOnlyList<(int Size, byte[] Png)> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var entries = images.Where(i => IcnsType(i.Size) is not null).ToArray();
        using var s = new MemoryStream();
        Span<byte> word = stackalloc byte[4];
        s.Write(Encoding.ASCII.GetBytes("icns"));
        BinaryPrimitives.WriteInt32BigEndian(word, 8 + entries.Sum(e => 8 + e.Png.Length));
        s.Write(word);
        foreach (var (size, png) in entries)
        {
            s.Write(Encoding.ASCII.GetBytes(IcnsType(size)!));
            BinaryPrimitives.WriteInt32BigEndian(word, 8 + png.Length);
            s.Write(word);
            s.Write(png);
        }
        return s.ToArray();
    }
}
