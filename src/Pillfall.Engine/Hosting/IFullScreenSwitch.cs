namespace Pillfall.Engine.Hosting;

/// <summary>The window's full-screen switch, for a settings screen; the desktop window is one, a headless host has none.</summary>
public interface IFullScreenSwitch
{
    bool IsFullScreen { get; }

    /// <summary>Switches as F11 does: full screen at the screen's size, or back to the window as it was.</summary>
    void ToggleFullScreen();
}
