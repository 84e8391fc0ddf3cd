using System.Buffers.Text;
using System.Net;
using System.Text;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;
using Xunit;

namespace Pillfall.Game.Tests.Online;

/// <summary>The write token on the REST client's side: asked for, kept, sent in the header, renewed, never shown.</summary>
public sealed class DatabaseTokenTests : IDisposable
{
    private const string Player = "5100000000000001";
    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-dbtoken-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A token in the service's form; the game reads only its claims, so the signature is any text.</summary>
    public static string TokenOf(string uid, long expires, string signature = "c2lnbmF0dXJl") =>
        "eyJhbGciOiJIUzI1NiIsInR5cCI6IkpXVCJ9." + Base64Url.EncodeToString(Encoding.UTF8.GetBytes($$"""{"uid":"{{uid}}","sub":"{{uid}}","iat":1,"exp":{{expires}}}""")) + "." + signature;

    private static long InAnHour => DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 3600;

    private HeadlessHost Create(FakeHttpHandler http)
    {
        var host = new HeadlessHost(new EngineOptions
        {
            Http = new HttpClient(http),
            DataPath = _dir,
            Settings = new Settings([new("Database:Url", OnlineHost.DatabaseUrl)]),
        }, e => e.Scenes.Register("Test", _ => { }));
        host.Load("Test");
        return host;
    }

    private static void SignInLocally(string id) => ((DesktopSocialClient)SocialClient.Current).Profiles.SignIn("Ann", () => id);

    private static int Save(HeadlessHost host, string id)
    {
        int? answer = null;
        FirebaseManager.Instance.SaveData(new LeaderConfig { FbId = id, UserName = "Ann" }, "Leaderboard", id, r => answer = r);
        host.Pump(() => answer is not null);
        return answer!.Value;
    }

    [Fact]
    public void A_signed_in_profile_without_a_token_asks_for_one_keeps_it_owner_only_and_writes_with_it_in_the_header()
    {
        var token = TokenOf(Player, InAnHour);
        var http = new FakeHttpHandler((r, _) => Task.FromResult(r.Method == "POST"
            ? FakeHttpHandler.Reply(HttpStatusCode.OK, $$"""{"token":"{{token}}","expiresIn":3600}""")
            : FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null")));
        using var host = Create(http);
        SignInLocally(Player);

        Assert.Equal(1, Save(host, Player));
        Assert.Equal(1, Save(host, Player));

        var requests = http.Requests;
        Assert.Equal(new[] { "POST", "PUT", "PUT" }, requests.Select(r => r.Method));
        Assert.Equal(("/local-auth/token", $$"""{"uid":"{{Player}}"}""", (string?)null), (requests[0].PathAndQuery, requests[0].Body, requests[0].Authorization));
        Assert.All(requests.Skip(1), put => Assert.Equal(("/Leaderboard/" + Player + ".json", "Bearer " + token), (put.PathAndQuery, put.Authorization)));
        Assert.DoesNotContain(requests, r => r.Url.Contains(token, StringComparison.Ordinal) || r.Url.Contains("auth=", StringComparison.Ordinal));
        var file = Path.Combine(_dir, TokenStore.FileName);
        Assert.Equal(token, File.ReadAllText(file));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.DoesNotContain(host.Engine.Log.Lines, l => l.Contains(token, StringComparison.Ordinal) || l.Contains("c2lnbmF0dXJl", StringComparison.Ordinal));
    }

    public static TheoryData<string, bool> KeptTokens => new()
    {
        { "runs out in a moment", true },
        { "belongs to another profile", true },
        { "still good", false },
    };

    [Theory]
    [MemberData(nameof(KeptTokens))]
    public void A_kept_token_is_used_until_it_runs_out_or_belongs_to_someone_else(string kept, bool asksAgain)
    {
        var old = kept switch
        {
            "runs out in a moment" => TokenOf(Player, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 10),
            "belongs to another profile" => TokenOf("5100000000000099", InAnHour),
            _ => TokenOf(Player, InAnHour),
        };
        var fresh = TokenOf(Player, InAnHour + 60);
        new TokenStore(_dir).Save(old);
        var http = new FakeHttpHandler((r, _) => Task.FromResult(r.Method == "POST"
            ? FakeHttpHandler.Reply(HttpStatusCode.OK, $$"""{"token":"{{fresh}}","expiresIn":3600}""")
            : FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null")));
        using var host = Create(http);
        SignInLocally(Player);

        Assert.Equal(1, Save(host, Player));

        Assert.Equal(asksAgain ? new[] { "POST", "PUT" } : new[] { "PUT" }, http.Requests.Select(r => r.Method));
        Assert.Equal("Bearer " + (asksAgain ? fresh : old), http.Requests[^1].Authorization);
    }

    [Fact]
    public void A_token_the_service_cannot_check_is_replaced_once_and_the_write_sent_again()
    {
        var stale = TokenOf(Player, InAnHour, "b2xka2V5");
        var fresh = TokenOf(Player, InAnHour + 60);
        new TokenStore(_dir).Save(stale);
        var http = new FakeHttpHandler((r, _) => Task.FromResult(
            r.Method == "POST" ? FakeHttpHandler.Reply(HttpStatusCode.OK, $$"""{"token":"{{fresh}}","expiresIn":3600}""")
            : r.Authorization == "Bearer " + fresh ? FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null")
            : FakeHttpHandler.Reply(HttpStatusCode.Unauthorized, "{\n  \"error\" : \"Could not parse auth token.\"\n}\n")));
        using var host = Create(http);
        SignInLocally(Player);

        Assert.Equal(1, Save(host, Player));

        Assert.Equal(new[] { "PUT", "POST", "PUT" }, http.Requests.Select(r => r.Method));
        Assert.Equal(fresh, new TokenStore(_dir).Load());
    }

    [Fact]
    public void A_write_the_rules_refuse_keeps_the_token_and_is_not_sent_again()
    {
        var token = TokenOf(Player, InAnHour);
        new TokenStore(_dir).Save(token);
        var http = FakeHttpHandler.Always(HttpStatusCode.Unauthorized, "{\n  \"error\" : \"Permission denied\"\n}\n");
        using var host = Create(http);
        SignInLocally(Player);

        Assert.Equal(0, Save(host, Player));

        Assert.Equal("PUT", Assert.Single(http.Requests).Method);
        Assert.Equal(token, new TokenStore(_dir).Load());
    }

    [Theory]
    [InlineData("no profile signed in", null)]
    [InlineData("another profile signed in", "5100000000000077")]
    public void No_token_is_asked_for_a_player_who_is_not_the_signed_in_profile(string why, string? signedIn)
    {
        var http = FakeHttpHandler.Always(HttpStatusCode.Unauthorized, "{\n  \"error\" : \"Permission denied\"\n}\n");
        using var host = Create(http);
        if (signedIn is not null) SignInLocally(signedIn);

        Assert.Equal(0, Save(host, Player));

        var put = Assert.Single(http.Requests);
        Assert.True(put.Method == "PUT" && put.Authorization is null, why);
    }

    [Fact]
    public void A_service_that_issues_no_tokens_leaves_the_write_without_one()
    {
        var http = new FakeHttpHandler((r, _) => Task.FromResult(r.Method == "POST"
            ? FakeHttpHandler.Reply(HttpStatusCode.NotFound, "{\n  \"error\" : \"Not Found\"\n}\n")
            : FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null")));
        using var host = Create(http);
        SignInLocally(Player);

        Assert.Equal(1, Save(host, Player));

        Assert.Null(http.Requests[^1].Authorization);
        Assert.Null(new TokenStore(_dir).Load());
    }

    [Fact]
    public void Signing_out_drops_the_kept_token()
    {
        new TokenStore(_dir).Save(TokenOf(Player, InAnHour));
        using var host = Create(FakeHttpHandler.Always(HttpStatusCode.OK, "{}"));
        SignInLocally(Player);

        ((DesktopSocialClient)SocialClient.Current).SignOut();

        Assert.Null(new TokenStore(_dir).Load());
        Assert.Null(DatabaseToken.For(host.Engine).TokenFor(Player));
    }
}
