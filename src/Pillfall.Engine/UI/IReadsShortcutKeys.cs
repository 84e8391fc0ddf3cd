namespace Pillfall.Engine.UI;

/// <summary>
/// A component of a screen that reads the window's shortcut keys whatever layer is on top (the keys that open
/// help and settings). It leaves them alone while the top layer does not allow shortcuts.
/// </summary>
public interface IReadsShortcutKeys;
