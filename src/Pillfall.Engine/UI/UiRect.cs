using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>
/// The box of a UI element: centred on its transform, <see cref="Size"/> canvas units large (times the
/// transform's scale). A direct child of a screen canvas may be anchored to an edge: an anchor of (0, -1)
/// places its transform's origin at the bottom middle of the window.
/// </summary>
public sealed class UiRect : Component
{
    public Vector2 Size { get; set; } = new(100, 100);
    public Vector2 Anchor { get; set; }

    public Canvas? Canvas
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<Canvas>() is { } c) return c;
            return null;
        }
    }

    /// <summary>Centre in canvas units.</summary>
    public Vector2 CanvasCenter
    {
        get
        {
            var canvas = Canvas;
            var p = Transform.Position;
            var center = new Vector2(p.X, p.Y);
            if (canvas is null || canvas.Mode == CanvasMode.World) return center;
            var cp = canvas.Transform.Position;
            center -= new Vector2(cp.X, cp.Y);
            return center + AnchorOffset(canvas);
        }
    }

    private Vector2 AnchorOffset(Canvas canvas)
    {
        for (var t = Transform; t is not null && !ReferenceEquals(t, canvas.Transform); t = t.Parent)
        {
            if (ReferenceEquals(t.Parent, canvas.Transform))
            {
                var rect = t.GameObject.GetComponent<UiRect>();
                return rect is null ? Vector2.Zero : rect.Anchor * canvas.Size / 2;
            }
        }
        return Vector2.Zero;
    }

    public Vector2 ScaledSize
    {
        get
        {
            var s = Transform.LossyScale;
            return Size * new Vector2(MathF.Abs(s.X), MathF.Abs(s.Y));
        }
    }

    /// <summary>The box in window pixels.</summary>
    public RectF ScreenRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas is null) return RectF.FromCenter(CanvasCenter, ScaledSize);
            return RectF.FromCenter(canvas.ToScreen(CanvasCenter), ScaledSize * canvas.Scale);
        }
    }
}
