namespace Pillfall.Desktop.Graphics;

/// <summary>
/// One way a frame's draws reach the screen: <see cref="WholeFramePresenter"/> draws every frame whole into the
/// window; <see cref="KeptFramePresenter"/> redraws a buffer of its own where the frame changed and copies it to the
/// window; <see cref="ChangedBoxesPresenter"/> redraws the window's back buffer where it changed and shows just those
/// boxes. All three show the same pixels.
/// </summary>
internal interface IFramePresenter : IDisposable
{
    /// <summary>
    /// Draws the frame recorded into the window's buffer, as this way shows it. A picture taken between frames draws
    /// the same way and is not presented.
    /// </summary>
    void Draw();

    /// <summary>Puts on screen what has been drawn since the last time.</summary>
    void Present();
}
