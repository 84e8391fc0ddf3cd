using Pillfall.Engine.Hosting;

namespace Pillfall.Game.Options;

/// <summary>The window's place kept in the player's settings file, beside the volumes and bindings.</summary>
public sealed class PlayerWindowPlacementStore(PlayerSettings settings) : IWindowPlacementStore
{
    private readonly PlayerSettings _settings = settings ?? throw new ArgumentNullException(nameof(settings));

    public WindowPlacement? Placement => _settings.Window;

    public void Save(WindowPlacement placement)
    {
        ArgumentNullException.ThrowIfNull(placement);
        _settings.Window = placement;
        _settings.Save();
    }
}
