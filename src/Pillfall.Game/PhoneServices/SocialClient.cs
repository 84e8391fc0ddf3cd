using Pillfall.Engine.Hosting;
using TarvoGame;

namespace Pillfall.Game.PhoneServices;

/// <summary>The running game's social client, kept by its <see cref="GameServices"/>.</summary>
public static class SocialClient
{
    public static ISocialClient Current
    {
        get => EngineContext.Current.Game().Social;
        set => EngineContext.Current.Game().Social = value;
    }
}
