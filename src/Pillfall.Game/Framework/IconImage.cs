using Pillfall.Engine.Graphics;
using Pillfall.Game.Art;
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
            var image = PictureDecoder.Decode(bytes);
            if (image is null) why = "unreadable picture";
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
