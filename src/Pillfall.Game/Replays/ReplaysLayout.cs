using Pillfall.Game.Screens;

namespace Pillfall.Game.Replays;

/// <summary>The replays screen's background at the window's size; the list keeps its reference size, scaled to fit.</summary>
public sealed class ReplaysLayout : MenuLayout
{
    public override void Apply() => PlaceBackground();
}
