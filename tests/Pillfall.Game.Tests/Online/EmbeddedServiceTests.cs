using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.Tests.Config;
using Pillfall.RealtimeDb;
using TarvoGame;

namespace Pillfall.Game.Tests.Online;

/// <summary>The game's own client against the local database service over real HTTP, as a player's game runs it.</summary>
public sealed class EmbeddedServiceTests : IAsyncLifetime
{
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-embedded-").FullName;
    private RealtimeDbServer? _server;
    private HeadlessHost? _host;

    public async Task InitializeAsync()
    {
        // As the game embeds it: only requests addressed to its own loopback address are answered.
        _server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = _dir, RequireLoopbackHost = true, IssueLocalTokens = true });
        _host = new HeadlessHost(new EngineOptions { Settings = new Settings([new("Database:Url", "embedded")]) },
            e => e.Scenes.Register("Test", _ => { }));
        _host.Load("Test");
        DatabaseEndpoint.For(_host.Engine).Set(Task.FromResult(_server.BaseUri.ToString().TrimEnd('/')));
    }

    // The host was made in an async set-up, whose flow does not reach the test's: make it current here.
    private HeadlessHost Host
    {
        get
        {
            _host!.Engine.MakeCurrent();
            return _host;
        }
    }

    public async Task DisposeAsync()
    {
        _host?.Dispose();
        if (_server is not null) await _server.DisposeAsync();
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void The_remote_configuration_from_the_seeded_store_is_applied()
    {
        var host = Host;
        var obj = new SceneObject("run state");
        var state = obj.AddComponent<FakeRunState>();

        RemoteConfigStartup.Run(state);
        host.Pump(() => state.listApp.Count > 0 && state.CountyCode is not null);

        // The seed's numbers, not the construction defaults (2, 0, 0, 0, 1, 30) nor the offline fallbacks.
        Assert.Equal((2, 1, 0, 1, 1, 60), state.AdNumbers);
        Assert.Contains(state.listApp, a => a.appName == "Lantern Lane");
        Assert.Equal(2, state.CountyCode!.Length);
    }

    [Fact]
    public void The_run_state_asks_for_the_configuration_and_the_country_when_it_is_made()
    {
        var host = Host;

        var run = TarvoExecute.Instance;
        Assert.Equal((2, 0, 0, 0, 1, 30), (run.Admob_Ads, run.Kesto_Ads, run.adsPause, run.adsOver, run.adsReplay, run.Time_Ads));
        host.Pump(() => run.listApp.Count > 0 && run.CountyCode is not null);

        Assert.Equal((2, 1, 0, 1, 1, 60), (run.Admob_Ads, run.Kesto_Ads, run.adsPause, run.adsOver, run.adsReplay, run.Time_Ads));
        Assert.Equal(2, run.CountyCode!.Length);
    }

    [Fact]
    public void A_won_level_is_uploaded_and_reads_back_in_the_ranking()
    {
        var host = Host;
        // A local profile signed in on an earlier run, with no token kept yet: the write asks for one first.
        ((DesktopSocialClient)SocialClient.Current).Profiles.SignIn("Ada", () => "7000000000000007");
        DataManager.SetFbId("7000000000000007");
        var mine = LeaderConfigModes.Create("7000000000000007", "Ada", "FR");
        mine.Level_Easy = 12;
        mine.Time_Easy = 81.5f;
        int? saved = null;

        GameFirebaseConfig.Instance.SaveScore(mine, r => saved = r);
        host.Pump(() => saved is not null);
        Assert.Equal(1, saved);

        List<LeaderConfig>? ranking = null;
        GameFirebaseConfig.TypeMode = TYPE_MODE.EASY;
        GameFirebaseConfig.Instance.GetHighRankAllEasy((r, list) => ranking = r > 0 ? list : []);
        host.Pump(() => ranking is not null);

        var read = Assert.Single(ranking!);
        Assert.Equal(mine.ToJson(), read.ToJson());
    }

    [Fact]
    public void A_record_with_a_member_the_rules_do_not_allow_is_refused_and_nothing_is_stored()
    {
        var host = Host;

        // The shipped rules accept only leaderboard records, whoever writes.
        var probe = WebRequest.Put(_server!.BaseUri + "Leaderboard/intruder.json", "{\"UserName\":\"x\",\"Admin\":true}").Send();
        host.Pump(() => probe.IsDone);

        Assert.Equal(401, probe.ResponseCode);
        Assert.Contains("Permission denied", probe.Text);
        var check = WebRequest.Get(_server.BaseUri + "Leaderboard/intruder.json").Send();
        host.Pump(() => check.IsDone);
        Assert.Equal("null", check.Text);
    }
}
