namespace Pillfall.Engine.Hosting;

/// <summary>
/// Where a window host keeps the window's place between runs. The game owns the file it lives in; the host only
/// reads the last place at start and hands over the new one when it closes.
/// </summary>
public interface IWindowPlacementStore
{
    /// <summary>The place kept last time; null when there is none.</summary>
    WindowPlacement? Placement { get; }

    /// <summary>Keeps <paramref name="placement"/> for the next run, written at once.</summary>
    void Save(WindowPlacement placement);
}
