using System.Numerics;
using System.Runtime.InteropServices;
using Pillfall.Engine.Graphics;
using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using EImage = Pillfall.Engine.Graphics.Image;
using RColor = Raylib_cs.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Draws the engine's frame with Raylib. Each engine image becomes one texture, uploaded on first use and
/// again only when its version changes; text uses one TTF font loaded large and filtered, so it stays
/// smooth at every window size. No mipmaps: on software GL they cost more than a hundred milliseconds a
/// texture at start-up, and the art is painted close to the size it is shown at.
/// </summary>
public sealed class RaylibRenderer : IRenderer, IDisposable
{
    private const int FontBaseSize = 64;
    private readonly Dictionary<EImage, (Texture2D Texture, int Version)> _textures = new(ReferenceEqualityComparer.Instance);
    private Font _font;
    private bool _hasFont;

    public Action? BeforePresent { get; set; }

    /// <summary>
    /// Draw into the back buffer without starting or presenting a frame: a picture taken between frames. Presenting
    /// would also poll the window's events, and the next frame's input would lose what arrived before.
    /// </summary>
    public bool Redrawing { get; set; }

    public void LoadFont()
    {
        using var stream = typeof(RaylibRenderer).Assembly.GetManifestResourceStream("Pillfall.Font.ttf");
        if (stream is null) return;
        using var ms = new MemoryStream();
        stream.CopyTo(ms);
        // Latin-1 covers the names and texts the game shows.
        var codepoints = Enumerable.Range(32, 224).ToArray();
        _font = Raylib.LoadFontFromMemory(".ttf", ms.ToArray(), FontBaseSize, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(_font.Texture, TextureFilter.Bilinear);
        _hasFont = _font.Texture.Id != 0;
    }

    public void BeginFrame(int width, int height, EColor clear)
    {
        if (Redrawing) Rlgl.LoadIdentity();
        else Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(clear));
    }

    public void DrawImage(EImage image, RectF dest, float rotationClockwise, bool flipX, bool flipY, EColor tint)
    {
        var tex = TextureOf(image);
        var src = new Rectangle(0, 0, flipX ? -image.Width : image.Width, flipY ? -image.Height : image.Height);
        var c = dest.Center;
        var d = new Rectangle(c.X, c.Y, dest.Width, dest.Height);
        Raylib.DrawTexturePro(tex, src, d, new Vector2(dest.Width / 2, dest.Height / 2), rotationClockwise, ToRaylib(tint));
    }

    public void FillRect(RectF rect, EColor color, float cornerRadius = 0)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleRec(r, ToRaylib(color));
        else Raylib.DrawRectangleRounded(r, Roundness(rect, cornerRadius), 12, ToRaylib(color));
    }

    public void OutlineRect(RectF rect, EColor color, float thickness, float cornerRadius = 0)
    {
        var r = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (cornerRadius <= 0.5f) Raylib.DrawRectangleLinesEx(r, thickness, ToRaylib(color));
        else Raylib.DrawRectangleRoundedLinesEx(r, Roundness(rect, cornerRadius), 12, thickness, ToRaylib(color));
    }

    private static float Roundness(RectF rect, float radius)
    {
        var m = Math.Min(rect.Width, rect.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    public void DrawText(string text, Vector2 topLeft, float size, EColor color)
    {
        if (_hasFont) Raylib.DrawTextEx(_font, text, topLeft, size, size * 0.02f, ToRaylib(color));
        else Raylib.DrawText(text, (int)topLeft.X, (int)topLeft.Y, (int)size, ToRaylib(color));
    }

    public Vector2 MeasureText(string text, float size) =>
        _hasFont ? Raylib.MeasureTextEx(_font, text, size, size * 0.02f) : new Vector2(Raylib.MeasureText(text, (int)size), size);

    public void EndFrame()
    {
        BeforePresent?.Invoke();
        if (Redrawing) Rlgl.DrawRenderBatchActive();
        else Raylib.EndDrawing();
    }

    private unsafe Texture2D TextureOf(EImage image)
    {
        if (_textures.TryGetValue(image, out var entry) && entry.Version == image.Version) return entry.Texture;
        fixed (EColor* pixels = image.Pixels)
        {
            if (entry.Texture.Id != 0)
            {
                Raylib.UpdateTexture(entry.Texture, pixels);
                _textures[image] = (entry.Texture, image.Version);
                return entry.Texture;
            }
            var rimg = new Raylib_cs.Image
            {
                Data = pixels,
                Width = image.Width,
                Height = image.Height,
                Mipmaps = 1,
                Format = PixelFormat.UncompressedR8G8B8A8,
            };
            var tex = Raylib.LoadTextureFromImage(rimg);
            Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // Textures repeat by default, and filtering at an edge then blends in the opposite edge:
            // thin stray lines and seams where pipe pieces meet.
            Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            _textures[image] = (tex, image.Version);
            return tex;
        }
    }

    /// <summary>Saves what has been drawn so far this frame (call before it is presented).</summary>
    public static bool SaveScreen(string path)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (dir is not null) Directory.CreateDirectory(dir);
        // Draws are batched until the frame is presented; flush them so the read sees the whole frame.
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            return Raylib.ExportImage(img, path);
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    private static RColor ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        foreach (var (tex, _) in _textures.Values) Raylib.UnloadTexture(tex);
        _textures.Clear();
        if (_hasFont) Raylib.UnloadFont(_font);
        _hasFont = false;
    }

    static RaylibRenderer()
    {
        // The engine's colour is laid out as R, G, B, A bytes, which is what the upload above relies on.
        if (Marshal.SizeOf<EColor>() != 4) throw new InvalidOperationException("colour layout changed");
    }
}
