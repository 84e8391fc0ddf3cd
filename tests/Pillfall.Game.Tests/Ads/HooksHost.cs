using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Platform;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Tests.Online;
using TarvoGame;

namespace Pillfall.Game.Tests.Ads;

/// <summary>
/// A board scene with the game screen's hooks and their tile, the real run state (its configuration request
/// never answered, so only the test sets the ad numbers), scripted ad clients and a database that takes PUTs.
/// </summary>
public sealed class HooksHost : IDisposable
{
    public HooksHost(int seed = 7)
    {
        Http = new FakeHttpHandler((r, token) => r.Method == "PUT"
            ? Task.FromResult(FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null"))
            : Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Database:Url"] = OnlineHost.DatabaseUrl,
            ["Network:TimeoutSeconds"] = "3600",
            ["Database:TimeoutSeconds"] = "3600",
            ["App:PackageId"] = "com.tarvo.pillfall",
        };
        Host = new HeadlessHost(new EngineOptions { Http = new HttpClient(Http), Settings = new Settings(values), Seed = seed }, e =>
        {
            e.Scenes.Register("Board", _ =>
            {
                var board = new SceneObject("GameManager");
                var hooks = board.AddComponent<GameScreenHooks>();
                var canvas = new SceneObject("HUD");
                canvas.AddComponent<Canvas>();
                var tile = new SceneObject("AdsOtherPanel", canvas.Transform);
                hooks.otherAds = AdsOtherTile.Build(tile);
                tile.SetActive(false);
            });
            e.Scenes.Register("Home", _ => { });
        });
        Admob = new FakeAdmob();
        Kesto = new FakeKesto(Admob.Log);
        var clients = AdClients.For(Host.Engine);
        clients.Admob = Admob;
        clients.Kesto = Kesto;
        Host.Load("Home");
        Run = TarvoExecute.Instance;
        Ads.setup();
        Host.Load("Board");
    }

    public HeadlessHost Host { get; }
    public FakeHttpHandler Http { get; }
    public FakeAdmob Admob { get; }
    public FakeKesto Kesto { get; }
    public TarvoExecute Run { get; }
    public AdScheduler Ads => AdScheduler.For(Host.Engine);
    public GameScreenHooks Hooks => Host.Engine.Scenes.FindObjectOfType<GameScreenHooks>()!;
    public AdsOther Tile => Hooks.otherAds!;
    public List<string> Opened => ((RecordingUrlOpener)Host.Engine.UrlOpener).Opened;

    public static List<TarvoApp> Apps(int n) =>
        Enumerable.Range(0, n).Select(i => new TarvoApp { appPackage = $"com.tarvo.app{i}", appId = $"app{i}", appIcon = $"icons/app{i}.png", appName = $"App {i}" }).ToList();

    /// <summary>The banner and interstitial calls one hook makes, with every ad ready to show.</summary>
    public List<string> Calls(Action hook)
    {
        Admob.Inter.Loaded = true;
        Run.TimeAds = 1000;
        return Admob.From(hook);
    }

    public void Dispose() => Host.Dispose();
}
