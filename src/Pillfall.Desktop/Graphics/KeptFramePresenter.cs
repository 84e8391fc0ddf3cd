using Pillfall.Engine.Graphics;
using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Frames kept in a buffer of their own (<see cref="KeptFrame"/>), with the window's samples a pixel: each frame
/// redraws it where it differs from the last, copies it to the window and swaps. Where the driver makes no such
/// buffer, or cannot copy it to the window, every frame is drawn whole from then on; a frame that changes
/// (nearly) everywhere, and one of a minimised window, is drawn whole into the window.
/// </summary>
internal sealed class KeptFramePresenter : IFramePresenter
{
    private readonly DrawList _frame;
    private readonly FramePainter _painter;
    private readonly Action<string> _log;
    private readonly List<RectF> _damage = new();
    private KeptFrame? _kept;
    private bool _redrawAll = true;
    private bool _firstDrawn;
    private bool _tried;

    public KeptFramePresenter(DrawList frame, FramePainter painter, Action<string> log)
    {
        _frame = frame;
        _painter = painter;
        _log = log;
    }

    public void Draw()
    {
        if (Bound() is not { } kept || !DrawKept(kept)) _painter.DrawWhole();
    }

    public void Present() => Raylib.SwapScreenBuffer();

    // The kept frame at the window's size, bound for drawing; null when the driver has none.
    private KeptFrame? Bound()
    {
        if (_kept is null && !_tried)
        {
            // Not for the first frame: the kept frame's set-up and the driver's first copy would hold it back.
            if (!_firstDrawn)
            {
                _firstDrawn = true;
                return null;
            }
            _tried = true;
            _kept = KeptFrame.Create(out var why);
            if (why is not null) _log("Every frame is drawn whole: " + why);
        }
        if (_kept is null) return null;
        var (width, height) = (Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        if (width <= 0 || height <= 0)
        {
            // A minimised window has no pixels: nothing to keep, and everything to draw once it is back.
            _redrawAll = true;
            return null;
        }
        if (!_kept.BindForDrawing(width, height, out var remade))
        {
            _log("Every frame is drawn whole: the driver makes no buffer of the window's size to keep frames in");
            _kept.Dispose();
            _kept = null;
            return null;
        }
        if (remade) _redrawAll = true;
        return _kept;
    }

    // Repaints the kept frame where this frame differs and copies it to the window; false when the frame is to be
    // drawn whole into the window instead.
    private bool DrawKept(KeptFrame kept)
    {
        _frame.FindDamage(_damage, all: false);
        if (_frame.NearlyWhole(_damage))
        {
            // A frame that changes (nearly) everywhere, as a fade does, goes straight to the window: copying the
            // kept frame would cost as much again. The kept frame is then behind, and redrawn whole once the frames
            // change less.
            kept.DrawToWindow();
            _redrawAll = true;
            return false;
        }
        if (_redrawAll)
        {
            _damage.Clear();
            _damage.Add(_frame.Whole);
        }
        var scale = kept.Width / (float)Math.Max(1, _frame.Size.Width);
        Rlgl.DrawRenderBatchActive();
        kept.StartFilling();
        foreach (var box in _damage) _painter.Repaint(box, scale, kept.Width, kept.Height, fromTop: true);
        Rlgl.DrawRenderBatchActive();
        kept.EndFilling();
        Rlgl.DisableScissorTest();
        if (!kept.CopyToWindow())
        {
            // The window's buffer is not one this driver copies into: draw straight into it from now on.
            _log("The kept frame cannot be copied to this window; every frame is drawn whole");
            kept.Dispose();
            _kept = null;
            return false;
        }
        _redrawAll = false;
        return true;
    }

    public void Dispose()
    {
        _kept?.Dispose();
        _kept = null;
    }
}
