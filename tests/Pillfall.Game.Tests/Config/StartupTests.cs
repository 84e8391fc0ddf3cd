using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.Tests.Online;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Config;

public class StartupTests
{
    private const string ConfigNode = "{\"Admob_Ads\":1,\"Kesto_Ads\":2,\"Pause_Ads\":1,\"Over_Ads\":1,\"Replay_Ads\":0,\"Time_Ads\":20,\"TestMode\":0,"
        + "\"MoreGame\":[{\"appPackage\":\"org.pillfall.tiles\",\"appId\":\"1\",\"appIcon\":\"http://icons.test/t.png\",\"appName\":\"Tiles\"}]}";

    private static FakeRunState StartRunState(HeadlessHost host, ISocialClient? social = null)
    {
        if (social is not null) SocialClient.Current = social;
        var obj = new SceneObject("run state");
        obj.DontDestroyOnLoad();
        var state = obj.AddComponent<FakeRunState>();
        RemoteConfigStartup.Run(state);
        return state;
    }

    [Fact]
    public void Online_start_applies_the_config_node_and_the_country_even_after_the_first_scene_went()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var http = new FakeHttpHandler(async (r, _) =>
        {
            await release.Task;
            return r.PathAndQuery switch
            {
                "/Config.json" => FakeHttpHandler.Reply(HttpStatusCode.OK, ConfigNode),
                "/json" => FakeHttpHandler.Reply(HttpStatusCode.OK, "{\"countryCode\":\"VN\"}"),
                _ => FakeHttpHandler.Reply(HttpStatusCode.NotFound, "null"),
            };
        });
        using var host = OnlineHost.Create(http, new Dictionary<string, string?> { ["Database:Url"] = "embedded" });
        DatabaseEndpoint.For(host.Engine).Set("http://127.0.0.1:42000");
        var state = StartRunState(host);

        host.Engine.Scenes.LoadScene("Other");
        host.Frame();
        Assert.Equal("Other", host.Engine.Scenes.ActiveScene.Name);
        release.SetResult();
        host.Pump(() => state.CountyCode is not null && state.listApp.Count > 0);

        Assert.Equal((1, 2, 1, 1, 0, 20), state.AdNumbers);
        Assert.Equal("Tiles", Assert.Single(state.listApp).appName);
        Assert.Equal("VN", state.CountyCode);
        Assert.Equal(["/Config.json", "/json"], http.Requests.Select(r => r.PathAndQuery).Order());
    }

    [Fact]
    public void Offline_start_keeps_the_construction_numbers_until_the_failure_then_falls_back()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var http = new FakeHttpHandler(async (_, _) =>
        {
            await release.Task;
            throw new HttpRequestException("Network is unreachable");
        });
        using var host = OnlineHost.Create(http);
        DataManager.SetTestMode(1);
        var state = StartRunState(host);

        host.Frames(20);
        Assert.Equal((2, 0, 0, 0, 1, 30), state.AdNumbers);

        release.SetResult();
        host.Pump(() => state.Time_Ads == 60);
        Assert.Equal((2, 1, 0, 1, 1, 60), state.AdNumbers);
        Assert.Empty(state.listApp);
        Assert.Null(state.CountyCode);
        Assert.True(DataManager.GetTestMode());
    }

    [Fact]
    public void A_service_answering_garbage_gives_the_fallback_numbers()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Always(HttpStatusCode.OK, "\u0001garbage{{"));
        var state = StartRunState(host);
        host.Pump(() => state.Time_Ads == 60);
        Assert.Equal((2, 1, 0, 1, 1, 60), state.AdNumbers);
        Assert.Null(state.CountyCode);
    }

    [Theory]
    [InlineData(false, true, "init activate")]   // starts, then reports success: activation
    [InlineData(false, false, "init")]           // starts, then reports failure: a log line
    [InlineData(true, true, "activate")]         // already running: activation only
    public void The_social_client_is_started_or_activated(bool alreadyInitialised, bool initSucceeds, string calls)
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        var social = new RecordingSocialClient { IsInitialized = alreadyInitialised, InitSucceeds = initSucceeds };
        StartRunState(host, social);
        social.InitComplete?.Invoke();

        Assert.Equal(calls, string.Join(' ', social.Calls));
        Assert.Equal(!initSucceeds, host.Engine.Log.Contains("Failed to Initialize the Facebook SDK"));
    }

    [Fact]
    public void The_social_client_covering_the_game_stops_game_time_until_it_is_shown_again()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        var social = new RecordingSocialClient();
        StartRunState(host, social);

        social.HideCallback!(false);
        Assert.Equal(0f, host.Engine.Clock.TimeScale);
        social.HideCallback!(true);
        Assert.Equal(1f, host.Engine.Clock.TimeScale);
    }

    [Fact]
    public void The_desktop_social_client_is_ready_on_the_next_frame()
    {
        using var host = OnlineHost.Create(FakeHttpHandler.Offline());
        var client = (DesktopSocialClient)SocialClient.Current;
        StartRunState(host);
        Assert.Equal(0, client.Activations);
        host.Frame();
        Assert.Equal(1, client.Activations);
        Assert.False(host.Engine.Log.Contains("Failed to Initialize the Facebook SDK"));
    }
}
