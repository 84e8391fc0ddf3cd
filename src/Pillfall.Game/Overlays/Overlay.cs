using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Overlays;

public static class Overlay
{
    /// <summary>Whether anything is open over the screen (settings, help, a dialog, an ad card); the screen's keys wait for it.</summary>
    public static bool IsOpen(EngineContext engine) => engine.Overlays.IsOpen;
}
