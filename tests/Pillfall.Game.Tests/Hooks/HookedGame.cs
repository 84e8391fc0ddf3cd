using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Platform;
using Pillfall.Game.Ads;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.PhoneServices.Ads;
using Pillfall.Game.Sound;
using Pillfall.Game.Tests.Ads;
using Pillfall.Game.Tests.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Hooks;

/// <summary>
/// The real game scene with recording ad clients already set up (as the home screen leaves them), a run
/// state whose configuration request is never answered (so only the test sets the ad switches), and a
/// database that takes uploads.
/// </summary>
public sealed class HookedGame : IDisposable
{
    private HookedGame(HeadlessHost host, StepAdmob admob, FakeHttpHandler http)
    {
        Host = host;
        Admob = admob;
        Http = http;
    }

    public HeadlessHost Host { get; }
    public StepAdmob Admob { get; }
    public FakeHttpHandler Http { get; }
    public TarvoExecute Run => TarvoExecute.Instance;
    public AdScheduler Ads => AdScheduler.For(Host.Engine);
    public GameManager Game => Host.Engine.Scenes.FindObjectOfType<GameManager>()!;
    public GameScreenController Screen => Game.GetComponent<GameScreenController>()!;
    public GameScreenHooks Hooks => Game.GetComponent<GameScreenHooks>()!;
    public AdsOther Tile => Hooks.otherAds!;

    public static HookedGame Open(int level = 1, int hard = 2, int seed = 7, Action<TarvoExecute>? run = null)
    {
        Assert.True(GameAudio.AllClipsReady.Wait(TimeSpan.FromSeconds(30)), "the sound clips were never made");
        var http = new FakeHttpHandler((r, token) => r.Method == "PUT"
            ? Task.FromResult(FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null"))
            : Task.Delay(Timeout.Infinite, token).ContinueWith(_ => new HttpResponseMessage(), TaskScheduler.Default));
        var values = new Dictionary<string, string?>(StringComparer.OrdinalIgnoreCase)
        {
            ["Database:Url"] = OnlineHost.DatabaseUrl,
            ["Network:TimeoutSeconds"] = "3600",
            ["Database:TimeoutSeconds"] = "3600",
            ["App:PackageId"] = "com.tarvo.pillfall",
        };
        var host = new HeadlessHost(new EngineOptions { Http = new HttpClient(http), Settings = new Settings(values), Seed = seed, Width = 540, Height = 960 }, PillfallGame.Install);
        var admob = new StepAdmob(new FakeAdmob(), () => Describe(host.Engine));
        var clients = AdClients.For(host.Engine);
        clients.Admob = admob;
        clients.Kesto = new FakeKesto(admob.Inner.Log);
        StateHolder.virusLevel = -1;
        StateHolder.difficulty = Difficulty.NONE;
        var state = TarvoExecute.Instance;
        state.Level = level;
        state.Hard = hard;
        run?.Invoke(state);
        AdScheduler.For(host.Engine).setup();
        host.Load("GameScene");
        host.Frame();
        return new HookedGame(host, admob, http);
    }

    /// <summary>What the screen shows, written beside each ad call.</summary>
    public static string Describe(EngineContext engine)
    {
        var game = engine.Scenes.FindObjectOfType<GameManager>();
        if (game is null) return "no board";
        static string On(bool b) => b ? "on" : "off";
        var hooks = game.GetComponent<GameScreenHooks>();
        return $"pause {On(game.Screen.panelPause?.ActiveSelf == true)}, end {On(game.Screen.panelStatus?.ActiveSelf == true)}, tile {On(hooks?.otherAds?.GameObject.ActiveSelf == true)}, " +
            $"time {engine.Clock.TimeScale}, load {engine.Scenes.PendingLoad ?? "none"}";
    }

    /// <summary>The ad calls one act makes, with every ad ready and the time gap long past.</summary>
    public List<string> Calls(Action act)
    {
        Admob.Inner.Inter.Loaded = true;
        Run.TimeAds = 1000;
        return Admob.From(act);
    }

    public void SetSwitches(int pause, int over, int replay)
    {
        (Run.adsPause, Run.adsOver, Run.adsReplay, Run.Time_Ads) = (pause, over, replay, 0);
        Run.listApp = HooksHost.Apps(3);
    }

    public void RunUntilPlaying() => Assert.True(Host.RunUntil(() => Game.gameRunning, 2000), "play never started");

    /// <summary>Takes every virus off the board, as a clearing would, so the next tick wins.</summary>
    public void ClearViruses()
    {
        var grid = Game.grid!;
        for (var x = 0; x < grid.GetLength(0); x++)
            for (var y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is Virus v)
                {
                    Pillfall.Engine.Scenes.SceneObject.Destroy(v.GameObject);
                    Game.Round!.TakeOut(Game.Round!.PieceAt(x, y)!);
                }
        Game.Round!.VirusesLeft = 0;
        Game.Show();
    }

    /// <summary>Fills both spawn cells, so the next pill cannot enter and the round is lost.</summary>
    public void BlockSpawn()
    {
        var spawn = Game.pillSpawnLocation;
        foreach (var (color, dx) in new[] { (GameColor.RED, 0), (GameColor.BLUE, 1) })
        {
            Game.Views.MakeVirus(Game.Round!.PutVirus(color, (int)spawn.X + dx, (int)spawn.Y));
        }
        Game.Show();
    }

    public void Dispose() => Host.Dispose();
}
