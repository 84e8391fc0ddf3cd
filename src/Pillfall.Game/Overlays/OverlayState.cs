namespace Pillfall.Game.Overlays;

/// <summary>How many overlays (settings, help) are open in a running game; while any is, it alone has the keys and the pad.</summary>
public sealed class OverlayState
{
    public int Open { get; internal set; }
}
