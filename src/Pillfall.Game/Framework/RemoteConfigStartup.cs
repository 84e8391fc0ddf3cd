using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Online;

namespace TarvoGame;

/// <summary>
/// The start-up work of the run state that needs the network or an outside library: start the social
/// client, look up the country, and fetch and apply the remote configuration. Both requests are carried
/// by the run-state object, which outlives the first scene, so their answers are not lost when that scene
/// gives way to the home screen.
/// </summary>
public static class RemoteConfigStartup
{
    /// <summary>All three steps in order; the run state calls this once, at the end of its creation.</summary>
    public static void Run<T>(T target) where T : Component, IRunState
    {
        StartSocialClient(target.Engine);
        StartCountryLookup(target);
        RequestConfig(target);
    }

    public static void StartSocialClient(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var client = engine.Game().Social;
        SocialStartup.Start(client, () => SocialStartup.InitCallback(client), SocialStartup.OnHideKesto);
    }

    public static void StartCountryLookup<T>(T target) where T : Component, IRunState => CountryLookup.GetCountryCode(target, target);

    public static void RequestConfig<T>(T target) where T : Component, IRunState =>
        target.Engine.Game().Service<GameFirebaseConfig>().GetConfigGame((errorData, data) => RemoteConfig.ProcessData(target, errorData, data), target);
}
