using Raylib_cs;

namespace Pillfall.Desktop.Graphics;

/// <summary>Every frame cleared and drawn whole into the window, which is swapped: the plainest way, at most cost.</summary>
internal sealed class WholeFramePresenter(FramePainter painter) : IFramePresenter
{
    public void Draw() => painter.DrawWhole();

    public void Present() => Raylib.SwapScreenBuffer();

    public void Dispose()
    {
    }
}
