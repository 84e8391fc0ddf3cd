using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>
/// The root of a piece of UI. Its children's transforms are in canvas units; a world canvas maps them
/// through the camera, a screen canvas scales a reference size to fit the window (the smaller ratio wins).
/// </summary>
public sealed class Canvas : Component
{
    public CanvasMode Mode { get; set; } = CanvasMode.Screen;
    public Vector2 ReferenceSize { get; set; } = new(1080, 1920);
    public int SortingOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            if (Mode == CanvasMode.World) return Camera.Main?.PixelsPerUnit ?? 1;
            var s = Engine.Screen;
            return Math.Max(1e-4f, Math.Min(s.Width / ReferenceSize.X, s.Height / ReferenceSize.Y));
        }
    }

    /// <summary>The window's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var s = Engine.Screen;
            return new Vector2(s.Width, s.Height) / Scale;
        }
    }

    public Vector2 ToScreen(Vector2 canvasPoint)
    {
        if (Mode == CanvasMode.World)
        {
            var cam = Camera.Main;
            return cam?.WorldToScreen(new Vector3(canvasPoint, 0)) ?? canvasPoint;
        }
        var s = Engine.Screen;
        var scale = Scale;
        return new Vector2(s.Width / 2f + canvasPoint.X * scale, s.Height / 2f - canvasPoint.Y * scale);
    }
}
