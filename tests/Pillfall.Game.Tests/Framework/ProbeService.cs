using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

/// <summary>A service reached through the singleton accessor, for its tests.</summary>
public sealed class ProbeService : TarvoSingleton<ProbeService>
{
}
