using TarvoGame;

namespace Pillfall.Game.Tests.Framework;

/// <summary>A second service, to show each type keeps its own instance.</summary>
public sealed class OtherService : TarvoSingleton<OtherService>
{
}
