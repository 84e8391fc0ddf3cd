using Pillfall.Engine.Graphics;
using StbImageSharp;

namespace Pillfall.Game.Art;

/// <summary>Turns picture bytes (PNG, JPEG, ...) into RGBA pixels with StbImageSharp.</summary>
public static class PictureDecoder
{
    /// <summary>The pixels, or null when the bytes are not a picture it can read.</summary>
    public static Image? Decode(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        if (bytes.Length == 0) return null;
        ImageResult decoded;
        try
        {
            decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception ex) when (ex is InvalidOperationException or ArgumentException or IndexOutOfRangeException or NotSupportedException)
        {
            return null;
        }
        if (decoded is null || decoded.Width <= 0 || decoded.Height <= 0) return null;
        var image = new Image(decoded.Width, decoded.Height);
        var data = decoded.Data;
        for (var i = 0; i < image.Pixels.Length; i++)
            image.Pixels[i] = new Color(data[i * 4], data[i * 4 + 1], data[i * 4 + 2], data[i * 4 + 3]);
        return image;
    }
}
