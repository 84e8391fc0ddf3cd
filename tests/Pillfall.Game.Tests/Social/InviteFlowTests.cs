using System.Text.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using Xunit;

namespace Pillfall.Game.Tests.Social;

public sealed class InviteFlowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly ScriptedSocialClient _client;

    public InviteFlowTests()
    {
        _host = new HeadlessHost(new EngineOptions { Seed = 5 });
        _host.Engine.Scenes.Register("Test", _ => { });
        _host.Load("Test");
        _client = new ScriptedSocialClient(_host.Engine);
        SocialClient.Current = _client;
    }

    public void Dispose() => _host.Dispose();

    private static Func<string, SocialResult?> Friends(int count) => path => path == GraphPaths.InvitableFriends
        ? SocialResult.Json(JsonSerializer.Serialize(new { data = Enumerable.Range(0, count).Select(i => new { id = "f" + i, name = "F" + i, picture = new { data = new { url = "" } } }) }))
        : null;

    private void Press()
    {
        TarvoFBManager.Instance.InviteFB();
        _host.Frames(3);
    }

    [Fact]
    public void Logged_out_the_first_press_logs_in_with_two_permissions_then_fetches_shuffles_and_invites_fifty()
    {
        _client.Graph = Friends(120);

        Press();

        Assert.Equal([["public_profile", "user_friends"]], _client.Permissions);
        Assert.Equal(["login", "api /me/invitable_friends?limit=1000", "apprequest Invite FB friends|Invite Friends|50||0|0"], _client.Calls);
        var first = Assert.Single(_client.Invited);
        Assert.Equal(50, first.Distinct().Count());
        Assert.NotEqual(Enumerable.Range(0, 50).Select(i => "f" + i), first);
        Assert.Equal(TarvoFBManager.TASK_INVITE_FRIEND, TarvoFBManager.Instance.taskAfterLogin);
    }

    [Fact]
    public void One_hundred_and_twenty_friends_go_out_as_50_50_and_20_then_a_new_pass_without_fetching_again()
    {
        _client.IsLoggedIn = true;
        _client.Graph = Friends(120);

        for (var i = 0; i < 4; i++) Press();

        Assert.Single(_client.Calls, c => c.StartsWith("api", StringComparison.Ordinal));
        Assert.Equal([50, 50, 20, 50], _client.Invited.Select(b => b.Count));
        var pass = _client.Invited.Take(3).SelectMany(b => b).ToList();
        Assert.Equal(120, pass.Distinct().Count());
        Assert.Equal(TarvoFBManager.Instance.friends!.Take(50), _client.Invited[3]);
    }

    [Fact]
    public void Fifty_friends_are_invited_in_one_batch_and_the_next_press_starts_over()
    {
        _client.IsLoggedIn = true;
        _client.Graph = Friends(50);

        Press();
        Press();

        Assert.Equal(2, _client.Invited.Count);
        Assert.Equal(_client.Invited[0], _client.Invited[1]);
        Assert.Equal(50, _client.Invited[0].Distinct().Count());
    }

    [Fact]
    public void Ten_friends_count_ten_then_twenty_invitations_handed_out()
    {
        _client.IsLoggedIn = true;
        _client.Graph = Friends(10);

        Press();
        Assert.Equal(10, TarvoFBManager.Instance.offset);
        Press();
        Assert.Equal(20, TarvoFBManager.Instance.offset);
        Assert.Equal(_client.Invited[0], _client.Invited[1]);
    }

    [Fact]
    public void Nobody_to_invite_sends_no_request_says_so_in_the_window_and_asks_again_at_the_next_press()
    {
        _client.IsLoggedIn = true;
        _client.Graph = Friends(0);

        Press();
        Assert.Empty(_client.Invited);
        Assert.True(_host.Engine.Dialog.IsOpen);
        Assert.Equal([TarvoFBManager.InviteTitle, TarvoFBManager.NobodyToInvite],
            new[] { "Title", "Message" }.Select(n => _host.Engine.Scenes.Find(n)!.GetComponent<Pillfall.Engine.UI.Label>()!.Text));

        _client.Graph = Friends(2);
        Press();
        Assert.Equal(2, _client.Calls.Count(c => c.StartsWith("api", StringComparison.Ordinal)));
        Assert.Equal(2, Assert.Single(_client.Invited).Count);
    }

    [Fact]
    public void A_failed_fetch_is_asked_again_at_the_next_press()
    {
        _client.IsLoggedIn = true;
        _client.Graph = _ => SocialResult.Failed("network down");
        Press();
        Assert.Null(TarvoFBManager.Instance.friends);

        _client.Graph = Friends(3);
        Press();

        Assert.Equal(2, _client.Calls.Count(c => c.StartsWith("api", StringComparison.Ordinal)));
        Assert.Equal(3, Assert.Single(_client.Invited).Count);
    }

    [Fact]
    public void A_press_while_the_fetch_is_out_does_nothing()
    {
        _client.IsLoggedIn = true;
        _client.Graph = _ => null;
        Press();
        Press();
        Press();
        Assert.Single(_client.Calls);

        _client.Graph = Friends(10);
        _client.ReleaseHeld();
        _host.Frames(3);

        Assert.Equal(10, Assert.Single(_client.Invited).Count);
    }

    [Fact]
    public void A_cancelled_login_keeps_the_invite_waiting_for_the_next_login()
    {
        _client.LoginSucceeds = null;
        _client.Graph = Friends(5);
        Press();
        Assert.Empty(_client.Invited);

        _client.LoginSucceeds = true;
        TarvoFBManager.Instance.Login();
        _host.Frames(3);

        Assert.Equal(5, Assert.Single(_client.Invited).Count);
    }
}
