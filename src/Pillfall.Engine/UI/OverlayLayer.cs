using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>
/// Marks a root object as one layer of the <see cref="OverlayStack"/> while it is active: a settings screen,
/// a help page, a dialog, an ad card, a prompt. The newest open layer is on top, drawn over every other canvas,
/// and alone reads the keys, the pad and the pointer.
/// </summary>
public sealed class OverlayLayer : Component
{
    /// <summary>Whether game time stands still while this layer is open.</summary>
    public bool HoldsTime { get; set; } = true;

    /// <summary>
    /// Whether the window's shortcut keys (help, settings) open another layer over this one while it is on top;
    /// a prompt that waits for any key takes them as its own.
    /// </summary>
    public bool AllowsShortcuts { get; set; } = true;

    protected internal override void OnEnable() => Engine.Overlays.Push(this);

    protected internal override void OnDisable() => Engine.Overlays.Remove(this);

    protected internal override void OnDestroy() => Engine.Overlays.Remove(this);
}
