namespace Pillfall.Engine.UI;

public enum CanvasMode
{
    /// <summary>Canvas units are world units seen through the main camera (the board's panels).</summary>
    World,
    /// <summary>Canvas units are reference pixels scaled to fit the window, origin at its centre, y up.</summary>
    Screen,
}
