using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Overlays;

public static class Overlay
{
    /// <summary>Whether a settings or help overlay is open; the board and the pause keys leave the input to it then.</summary>
    public static bool IsOpen(EngineContext engine) => engine.Local<OverlayState>().Open > 0;
}
