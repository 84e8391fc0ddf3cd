using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices;

namespace TarvoGame;

/// <summary>Starting the social-network client at app start-up, and the two callbacks it is given.</summary>
public static class SocialStartup
{
    public static void Start(ISocialClient client, Action initCallback, Action<bool> onHideKesto)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (client.IsInitialized) client.ActivateApp();
        else client.Init(initCallback, onHideKesto);
    }

    public static void InitCallback(ISocialClient client)
    {
        ArgumentNullException.ThrowIfNull(client);
        if (client.IsInitialized) client.ActivateApp();
        else Debug.Log("Failed to Initialize the Facebook SDK");
    }

    /// <summary>The client's own screens stop the game while they cover it.</summary>
    public static void OnHideKesto(bool isGameShown) => EngineContext.Current.Clock.TimeScale = isGameShown ? 1 : 0;
}
