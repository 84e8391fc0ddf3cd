using Pillfall.Engine.Graphics;
using StbImageSharp;

namespace TarvoGame;

/// <summary>Icon bytes into an image. Bytes that are not a picture, or a picture over the size limit, give none.</summary>
public static class IconImage
{
    public const int MaxSide = 1024;

    public static Image? Decode(byte[] bytes, out string? why)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        why = null;
        try
        {
            using (var probe = new MemoryStream(bytes, writable: false))
            {
                if (ImageInfo.FromStream(probe) is not { } info)
                {
                    why = "not a picture";
                    return null;
                }
                if (info.Width <= 0 || info.Height <= 0 || info.Width > MaxSide || info.Height > MaxSide)
                {
                    why = $"picture of {info.Width} x {info.Height} is over {MaxSide} x {MaxSide}";
                    return null;
                }
            }
            var decoded = ImageResult.FromMemory(bytes, ColorComponents.RedGreenBlueAlpha);
            var image = new Image(decoded.Width, decoded.Height);
            var data = decoded.Data;
            for (int i = 0, p = 0; i < image.Pixels.Length; i++, p += 4)
                image.Pixels[i] = new Color(data[p], data[p + 1], data[p + 2], data[p + 3]);
            return image;
        }
        // The decoder reports malformed data with whatever exception its format code meets first.
        catch (Exception ex)
        {
            why = "unreadable picture: " + ex.Message;
            return null;
        }
    }
}
