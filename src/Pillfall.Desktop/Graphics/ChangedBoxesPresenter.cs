using Pillfall.Desktop.Platform;
using Pillfall.Engine.Graphics;
using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Where the driver can show part of the back buffer (<see cref="PartialPresent"/>), the back buffer itself keeps the
/// frame: it is never swapped, each frame redraws what changed into it, and only those boxes (in buffer pixels, from
/// the top left) are put on screen. A new size reaches the back buffer with a swap, so the frame is then drawn whole
/// and swapped; a window uncovered is shown whole again.
/// </summary>
internal sealed class ChangedBoxesPresenter : IFramePresenter
{
    private readonly DrawList _frame;
    private readonly FramePainter _painter;
    private readonly PartialPresent _partial;
    private readonly List<RectF> _damage = new();
    private readonly List<(int X, int Y, int Width, int Height)> _unshown = new();
    private (int Width, int Height) _shownSize;
    private bool _swapNext = true;
    private bool _redrawAll = true;

    public ChangedBoxesPresenter(DrawList frame, FramePainter painter, PartialPresent partial)
    {
        _frame = frame;
        _painter = painter;
        _partial = partial;
    }

    // Repaints the back buffer where this frame differs from the last and notes those boxes to be shown. A new size
    // reaches the back buffer with a swap: the frame is drawn whole and swapped, and the next drawn whole again.
    public void Draw()
    {
        var size = (Width: Raylib.GetRenderWidth(), Height: Raylib.GetRenderHeight());
        if (size.Width <= 0 || size.Height <= 0 || size != _shownSize)
        {
            _painter.DrawWholeKept();
            _shownSize = size;
            _swapNext = _redrawAll = true;
            return;
        }
        _frame.FindDamage(_damage, _redrawAll);
        _redrawAll = false;
        if (_frame.NearlyWhole(_damage))
        {
            _painter.DrawWholeKept();
            _unshown.Clear();
            _unshown.Add((0, 0, size.Width, size.Height));
            return;
        }
        var scale = size.Width / (float)Math.Max(1, _frame.Size.Width);
        foreach (var box in _damage)
            if (_painter.Repaint(box, scale, size.Width, size.Height, fromTop: false) is { } shown) _unshown.Add(shown);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    public void Present()
    {
        if (_swapNext)
        {
            Raylib.SwapScreenBuffer();
            _swapNext = false;
            _unshown.Clear();
            return;
        }
        // A window uncovered with nothing keeping its contents has lost them on screen: it is shown whole.
        if (WindowCallbacks.TakeExposed())
        {
            _unshown.Clear();
            _unshown.Add((0, 0, _shownSize.Width, _shownSize.Height));
        }
        if (_unshown.Count == 0) return;
        if (_partial.Multisampled)
        {
            var (left, top, right, bottom) = (int.MaxValue, int.MaxValue, 0, 0);
            foreach (var (x, y, w, h) in _unshown) (left, top, right, bottom) = (Math.Min(left, x), Math.Min(top, y), Math.Max(right, x + w), Math.Max(bottom, y + h));
            _partial.Show(left, top, right - left, bottom - top, _shownSize.Height);
        }
        else
            foreach (var (x, y, w, h) in _unshown) _partial.Show(x, y, w, h, _shownSize.Height);
        _unshown.Clear();
    }

    public void Dispose()
    {
    }
}
