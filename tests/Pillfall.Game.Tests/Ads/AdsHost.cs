using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Tests.Config;

namespace Pillfall.Game.Tests.Ads;

/// <summary>A headless game with both ad clients scripted, one kept run state and two scenes to move between.</summary>
public sealed class AdsHost : IDisposable
{
    public AdsHost(IDictionary<string, string?>? settings = null)
    {
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Ads:AdmobAppId"] = "ca-app-pub-1~2",
            ["Ads:AdmobBannerUnit"] = "ca-app-pub-1/10",
            ["Ads:AdmobInterstitialUnit"] = "ca-app-pub-1/20",
            ["Ads:AdmobRewardUnit"] = "ca-app-pub-1/30",
            ["Ads:GameId"] = "1234567",
            ["Ads:TestDeviceId"] = "0123456789ABCDEF0123456789ABCDEF",
        };
        if (settings is not null)
            foreach (var (k, v) in settings) values[k] = v;
        Host = new HeadlessHost(new EngineOptions { Settings = new Settings(values) }, e =>
        {
            e.Scenes.Register("Home", _ => { });
            e.Scenes.Register("Game", _ => { });
            e.Scenes.Register("Music", _ =>
            {
                var sound = new SceneObject("SoundManager").AddComponent<Pillfall.Game.Sound.SoundManager>();
                sound.musics.AddRange([Sound.SoundScene.Sine("background", 4), Sound.SoundScene.Sine("backgroundorigin", 4)]);
            });
        });
        Admob = new FakeAdmob();
        Kesto = new FakeKesto(Admob.Log);
        var clients = AdClients.For(Host.Engine);
        clients.Admob = Admob;
        clients.Kesto = Kesto;
        var state = new SceneObject("RunState");
        State = state.AddComponent<FakeRunState>();
        Timers = state.AddComponent<AdTimers>();
        state.DontDestroyOnLoad();
        Ads.UseRunState(State, Timers);
        Host.Load("Home");
    }

    public HeadlessHost Host { get; }
    public FakeAdmob Admob { get; }
    public FakeKesto Kesto { get; }
    public FakeRunState State { get; }
    public AdTimers Timers { get; }
    public AdScheduler Ads => AdScheduler.For(Host.Engine);
    public List<string> Log => Admob.Log;

    /// <summary>The calls logged from now on.</summary>
    public List<string> From(Action act)
    {
        var n = Log.Count;
        act();
        return Log.Skip(n).ToList();
    }

    public void Dispose() => Host.Dispose();
}
