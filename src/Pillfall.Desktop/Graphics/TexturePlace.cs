using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Where an image's pixels are: its atlas page (or own texture) and the offset of its top-left pixel there, at the
/// image's version then; whether it has a texture of its own, and whether every pixel is opaque.
/// </summary>
internal readonly record struct TexturePlace(Texture2D Texture, int X, int Y, int Version, bool Own, bool Opaque)
{
    // Raylib's texture is a plain struct: compared by its id, so comparing two frames' draws allocates nothing.
    public bool Equals(TexturePlace other) => Texture.Id == other.Texture.Id && X == other.X && Y == other.Y &&
        Version == other.Version && Own == other.Own && Opaque == other.Opaque;

    public override int GetHashCode() => HashCode.Combine(Texture.Id, X, Y, Version);
}
