using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Graphics;

/// <summary>An orthographic camera: it shows 2 × <see cref="OrthographicSize"/> world units of height around its position.</summary>
public sealed class Camera : Component
{
    public float OrthographicSize { get; set; } = 5f;
    public Color BackgroundColor { get; set; } = Color.FromHex(0x101018);

    /// <summary>The first enabled camera of the loaded scenes.</summary>
    public static Camera? Main => EngineContext.Current.Scenes.MainCamera;

    public int PixelWidth => Engine.Screen.Width;
    public int PixelHeight => Engine.Screen.Height;

    public float PixelsPerUnit => OrthographicSize <= 0 ? 1 : Math.Max(1, PixelHeight) / (2 * OrthographicSize);

    /// <summary>Visible world width: 2s / screen height × screen width.</summary>
    public float WorldWidth => 2 * OrthographicSize / Math.Max(1, PixelHeight) * PixelWidth;

    public float WorldHeight => 2 * OrthographicSize;

    public Vector2 WorldToScreen(Vector3 world)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector2((world.X - c.X) * ppu + PixelWidth / 2f, PixelHeight / 2f - (world.Y - c.Y) * ppu);
    }

    public Vector3 ScreenToWorld(Vector2 screen)
    {
        var ppu = PixelsPerUnit;
        var c = Transform.Position;
        return new Vector3((screen.X - PixelWidth / 2f) / ppu + c.X, (PixelHeight / 2f - screen.Y) / ppu + c.Y, 0);
    }
}
