using Pillfall.Engine.Hosting;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using Pillfall.Game.Tests.Online;
using Xunit;

namespace Pillfall.Game.Tests.Social;

/// <summary>The Graph API client against a fake Graph server over real HTTP on loopback.</summary>
public sealed class GraphClientTests : IDisposable
{
    private readonly FakeGraphServer _server = new();
    private readonly HeadlessHost _host;
    private readonly GraphSocialClient _client;

    public GraphClientTests()
    {
        _host = new HeadlessHost(new EngineOptions
        {
            Settings = new Settings([new(GraphSocialClient.UrlSetting, _server.BaseUrl), new(GraphSocialClient.AppIdSetting, "app1"), new(GraphSocialClient.ClientTokenSetting, "client1")]),
        }, PillfallGame.Install);
        _host.Engine.Scenes.Register("Test", _ => { });
        _host.Load("Test");
        _client = Assert.IsType<GraphSocialClient>(SocialClient.Current);
    }

    public void Dispose()
    {
        _host.Dispose();
        _server.Dispose();
    }

    private SocialResult Wait(Action<Action<SocialResult>> call)
    {
        SocialResult? result = null;
        call(r => result = r);
        _host.Pump(() => result is not null, 10_000);
        return result!;
    }

    private void LogIn()
    {
        var result = Wait(cb => _client.LogInWithReadPermissions([GraphPaths.PublicProfile, GraphPaths.UserFriends], cb));
        Assert.True(result.Error is null, result.Error);
    }

    [Fact]
    public async Task An_endless_reply_fails_at_the_limit_and_the_client_lets_go_of_it()
    {
        LogIn();
        var result = Wait(cb => _client.API(FakeGraphServer.EndlessPath, cb));
        Assert.Equal($"{FakeGraphServer.EndlessPath}: reply over {GraphSocialClient.MaxReplyBytes} bytes", result.Error);
        Assert.True(await _server.EndlessEnded.WaitAsync(TimeSpan.FromSeconds(60)), "the client read the whole endless reply");
    }

    [Fact]
    public void Without_settings_the_desktop_client_is_used()
    {
        using var host = new HeadlessHost();
        host.Engine.Scenes.Register("Test", _ => { });
        host.Load("Test");
        Assert.IsType<DesktopSocialClient>(SocialClient.Current);
    }

    [Fact]
    public void The_device_login_shows_the_code_then_gets_the_token_and_the_user_id()
    {
        _server.PendingPolls = 1;
        SocialResult? result = null;
        _client.LogInWithReadPermissions([GraphPaths.PublicProfile], r => result = r);
        _host.Pump(() => _host.Engine.Scenes.FindObjectOfType<DeviceLoginPanel>() is not null);
        var texts = _host.Engine.Scenes.Find("DeviceLoginPanel")!.GetComponentsInChildren<Pillfall.Engine.UI.Label>().Select(l => l.Text).ToList();
        Assert.Contains("ABCD-EFGH", texts);
        Assert.Contains("Open https://login.example/device", texts);

        _host.Pump(() => result is not null, 10_000);
        _host.Frames(2);

        Assert.True(_client.IsLoggedIn);
        Assert.Equal(FakeGraphServer.UserId, _client.CurrentAccessToken!.UserId);
        Assert.Null(_host.Engine.Scenes.FindObjectOfType<DeviceLoginPanel>());
        Assert.Contains(_server.Seen, s => s.Url == "/device/login" && s.Body.Contains("scope=public_profile", StringComparison.Ordinal));
    }

    [Fact]
    public void Graph_requests_answer_json_pictures_and_app_requests_with_the_token_in_the_header_only()
    {
        LogIn();
        using (var png = typeof(Pillfall.Game.Art.FlagArt).Assembly.GetManifestResourceStream("Flags/SE")!)
        using (var bytes = new MemoryStream())
        {
            png.CopyTo(bytes);
            _server.Picture = bytes.ToArray();
        }

        var me = Wait(cb => _client.API(GraphPaths.MeName, cb));
        var picture = Wait(cb => _client.API(GraphPaths.Picture("100200300")!, cb));
        var friends = Wait(cb => _client.API(GraphPaths.InvitableFriends, cb));
        var invite = Wait(cb => _client.AppRequest("Invite FB friends", ["tok1"], null, null, 50, "", "Invite Friends", cb));

        Assert.Equal("Graph Player", me.ResultDictionary!["name"].GetString());
        Assert.NotNull(picture.Texture);
        Assert.Equal(2, friends.ResultDictionary!["data"].GetArrayLength());
        Assert.Equal("42", invite.ResultDictionary!["request"].GetString());
        Assert.Contains(_server.Seen, s => s.Url == "/me/apprequests" && s.Body.Contains("to=tok1", StringComparison.Ordinal) && s.Body.Contains("max_recipients=50", StringComparison.Ordinal));
        Assert.All(_server.Seen, s => Assert.DoesNotContain(FakeGraphServer.Token, s.Url, StringComparison.Ordinal));
        Assert.All(_server.Seen.Where(s => !s.Url.StartsWith("/device", StringComparison.Ordinal)), s => Assert.Equal("Bearer " + FakeGraphServer.Token, s.Authorization));
    }

    [Fact]
    public void A_refused_request_reports_an_error_that_names_neither_the_token_nor_the_query()
    {
        LogIn();
        var failed = Wait(cb => _client.API("/nowhere?fields=x", cb));

        Assert.Equal("/nowhere: HTTP 404", failed.Error);
        Assert.DoesNotContain(_host.Engine.Log.Entries, e => e.Message.Contains(FakeGraphServer.Token, StringComparison.Ordinal));
        Assert.DoesNotContain(FakeGraphServer.Token, _client.CurrentAccessToken!.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Before_a_login_requests_fail_without_reaching_the_network()
    {
        var result = Wait(cb => _client.API(GraphPaths.MeName, cb));

        Assert.NotNull(result.Error);
        Assert.False(_client.IsLoggedIn);
        Assert.Empty(_server.Seen);
    }
}
