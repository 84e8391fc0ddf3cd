using System.Numerics;
using System.Runtime.InteropServices;
using Pillfall.Engine.Graphics;
using Raylib_cs;
using EColor = Pillfall.Engine.Graphics.Color;
using RColor = Raylib_cs.Color;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Draws a frame's draw list into whatever buffer is bound: whole, or one box at a time, clipped to it by scissor and
/// by depth (<see cref="DepthClip"/>). Draws go in two passes: first, without blending, the opaque ones that nothing
/// drawn before them touches (<see cref="OpaqueFirst"/>), then the rest in order. Software GL blends every sample of
/// every pixel it fills, and blending an opaque pixel changes nothing.
/// </summary>
internal sealed class FramePainter
{
    private readonly DrawList _frame;
    private readonly FontCache _fonts;
    private readonly RoundedCorners _corners;
    private readonly List<RectF> _opaque = new();
    private readonly List<RectF> _behind = new();
    private readonly List<int> _within = new();
    private readonly List<RectF> _withinCovers = new();
    private bool[] _first = [];
    private readonly Lazy<DepthClip?> _clip = new(DepthClip.Create, LazyThreadSafetyMode.None);
    // A frame drawn whole leaves the depth open everywhere; it is closed when a box is next repainted, not after every
    // such frame (a fade draws many in a row).
    private bool _depthOpen;

    public FramePainter(DrawList frame, FontCache fonts, TextureCache textures)
    {
        _frame = frame;
        _fonts = fonts;
        _corners = new RoundedCorners(textures);
    }

    /// <summary>Clears the bound buffer and draws the whole frame into it.</summary>
    public void DrawWhole()
    {
        Raylib.ClearBackground(ToRaylib(_frame.Clear));
        DrawWithin(null);
    }

    /// <summary>The same into a buffer that keeps the frame, whose depth it leaves open.</summary>
    public void DrawWholeKept()
    {
        DrawWhole();
        _depthOpen = true;
    }

    /// <summary>
    /// Clears one box of a buffer this size and draws what touches it, clipped to it; the box in the buffer's pixels
    /// from its top left, or null when it falls outside. A buffer filled from its top row (the kept frame) clips from
    /// there, the window's from its bottom row.
    /// </summary>
    public (int X, int Y, int Width, int Height)? Repaint(RectF box, float scale, int width, int height, bool fromTop)
    {
        var x0 = Math.Max(0, (int)MathF.Floor(box.X * scale));
        var y0 = Math.Max(0, (int)MathF.Floor(box.Y * scale));
        var x1 = Math.Min(width, (int)MathF.Ceiling((box.X + box.Width) * scale));
        var y1 = Math.Min(height, (int)MathF.Ceiling((box.Y + box.Height) * scale));
        if (x1 <= x0 || y1 <= y0) return null;
        // The clip is GL state, not part of Raylib's batch: what is batched goes out under the clip it was drawn for.
        Rlgl.DrawRenderBatchActive();
        var clip = _clip.Value;
        if (_depthOpen)
        {
            clip?.CloseAll();
            _depthOpen = false;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, fromTop ? y0 : height - y1, x1 - x0, y1 - y0);
        Raylib.ClearBackground(ToRaylib(_frame.Clear));
        clip?.Open();
        DrawWithin(new RectF(x0 / scale, y0 / scale, (x1 - x0) / scale, (y1 - y0) / scale));
        clip?.Close();
        return (x0, y0, x1 - x0, y1 - y0);
    }

    // The draws that touch a box (all of them for none): the opaque ones that may go first, without blending,
    // then the rest in order.
    private void DrawWithin(RectF? box)
    {
        _within.Clear();
        _withinCovers.Clear();
        _opaque.Clear();
        for (var i = 0; i < _frame.Count; i++)
        {
            var covers = _frame.Covers(i);
            if (box is { } b && !b.Overlaps(covers)) continue;
            _within.Add(i);
            _withinCovers.Add(covers);
            _opaque.Add(IsOpaque(_frame[i]) ? covers : default);
        }
        var n = _within.Count;
        if (_first.Length < n) _first = new bool[Math.Max(n, 2 * _first.Length)];
        var first = _first.AsSpan(0, n);
        OpaqueFirst.Choose(CollectionsMarshal.AsSpan(_withinCovers), CollectionsMarshal.AsSpan(_opaque), first, _behind);
        if (first.Contains(true))
        {
            // The blend state is not part of Raylib's batch either.
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableColorBlend();
            _corners.Unblended = true;
            for (var i = 0; i < n; i++)
                if (first[i]) Draw(_frame[_within[i]]);
            _corners.Unblended = false;
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableColorBlend();
        }
        for (var i = 0; i < n; i++)
            if (!first[i]) Draw(_frame[_within[i]]);
    }

    private static bool IsOpaque(in DrawCommand c) => c.Color.A == 255 && c.Kind switch
    {
        DrawKind.Image => c.Placed.Opaque,
        DrawKind.Box or DrawKind.Outline => true,
        _ => false,
    };

    private static float Roundness(RectF rect, float radius)
    {
        var m = Math.Min(rect.Width, rect.Height);
        return m <= 0 ? 0 : Math.Clamp(radius * 2 / m, 0, 1);
    }

    private void Draw(in DrawCommand c)
    {
        var rect = c.Rect;
        var color = ToRaylib(c.Color);
        switch (c.Kind)
        {
            case DrawKind.Image:
                var image = c.Image!;
                var placed = c.Placed;
                var src = new Rectangle(placed.X, placed.Y, c.FlipX ? -image.Width : image.Width, c.FlipY ? -image.Height : image.Height);
                var center = rect.Center;
                var d = new Rectangle(center.X, center.Y, rect.Width, rect.Height);
                Raylib.DrawTexturePro(placed.Texture, src, d, new Vector2(rect.Width / 2, rect.Height / 2), c.Rotation, color);
                break;
            case DrawKind.Box:
                var box = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                if (c.Radius <= 0.5f) Raylib.DrawRectangleRec(box, color);
                else if (!_corners.Fill(box, c.Radius, color)) Raylib.DrawRectangleRounded(box, Roundness(rect, c.Radius), 12, color);
                break;
            case DrawKind.Outline:
                var edge = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
                if (c.Radius <= 0.5f) Raylib.DrawRectangleLinesEx(edge, c.Line, color);
                else if (!_corners.Outline(edge, c.Radius, c.Line, color)) Raylib.DrawRectangleRoundedLinesEx(edge, Roundness(rect, c.Radius), 12, c.Line, color);
                break;
            default:
                var at = new Vector2(rect.X, rect.Y);
                var size = c.Line;
                if (_fonts.Loaded) _fonts.Draw(c.Text!, at, size, color);
                else Raylib.DrawText(c.Text!, (int)at.X, (int)at.Y, (int)size, color);
                break;
        }
    }

    private static RColor ToRaylib(EColor c) => new(c.R, c.G, c.B, c.A);
}
