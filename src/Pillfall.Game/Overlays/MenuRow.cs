using Pillfall.Engine.UI;

namespace Pillfall.Game.Overlays;

/// <summary>One line of a menu the keys and the pad walk: what choosing it does, and what left and right do.</summary>
public sealed class MenuRow
{
    public required UiImage Back { get; init; }
    public Action? Choose { get; init; }

    /// <summary>Left (-1) or right (+1); null when the row has nothing to adjust.</summary>
    public Action<int>? Adjust { get; init; }
}
