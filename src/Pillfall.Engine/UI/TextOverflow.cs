namespace Pillfall.Engine.UI;

/// <summary>What a label does with a line wider than its box.</summary>
public enum TextOverflow
{
    /// <summary>The line runs past the box's edges.</summary>
    Overflow,

    /// <summary>The line is cut and ends with "…" so it fits the box's width.</summary>
    Ellipsis,

    /// <summary>The whole text is drawn smaller, so its widest line fits the box's width.</summary>
    Shrink,
}
