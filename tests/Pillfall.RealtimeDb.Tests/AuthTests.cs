using System.Text;
using System.Text.Json;
using Pillfall.RealtimeDb.Auth;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>Who may write a leaderboard record: its owner's token only, and never to lower a level.</summary>
[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
public sealed class AuthTests(IssuingFixture server) : IClassFixture<IssuingFixture>
{
    private const string Owner = "4242";
    private const string Record = """{"CountryCode":"VN","FbId":"4242","Level_Easy":12,"Level_Hard":3,"Level_Hardest":0,"Time_Easy":31.25,"Time_Hard":80.5,"Time_Hardest":0,"UserName":"Mai"}""";

    private static string Target(string id) => $"/Leaderboard/{id}.json";

    private async Task<string> StoredAsync(string id) => (await server.Client.GetAsync(Target(id))).Body;

    /// <summary>The owner's record, written fresh with the owner's token.</summary>
    private async Task<string> OwnRecordAsync(string id)
    {
        var record = Record.Replace(Owner, id);
        var put = await server.Client.SendAsync("PUT", Target(id), record, server.Bearer(id));
        Assert.Equal((200, record), (put.Status, put.Body));
        return record;
    }

    /// <summary>A token the service never signed: the right form, the owner's id, another key.</summary>
    private static string Forged(string uid) =>
        new TokenSigner(new byte[SigningKey.Bytes], TimeProvider.System).Issue(uid, TimeSpan.FromHours(1));

    public static TheoryData<string, string> Intruders => new()
    {
        { "another player's token", "other" },
        { "no token", "none" },
        { "forged token", "forged" },
        { "forged token in the query", "forged-query" },
        { "garbage token", "garbage" },
        { "expired token", "expired" },
        { "another scheme", "basic" },
    };

    [Theory]
    [MemberData(nameof(Intruders))]
    public async Task Only_the_owner_s_token_writes_and_everyone_else_gets_401_leaving_the_record(string why, string who)
    {
        var id = "victim-" + who;
        var before = await OwnRecordAsync(id);
        var overwrite = Record.Replace(Owner, id).Replace("\"Level_Easy\":12", "\"Level_Easy\":99").Replace("Mai", "Mallory");
        var target = Target(id);
        (string, string)[] headers = who switch
        {
            "other" => [server.Bearer("mallory")],
            "forged" => [("Authorization", "Bearer " + Forged(id))],
            "garbage" => [("Authorization", "Bearer not.a-token")],
            "expired" => [("Authorization", "Bearer " + server.Server.IssueToken(id, TimeSpan.FromSeconds(-1)))],
            "basic" => [("Authorization", "Basic " + Convert.ToBase64String(Encoding.UTF8.GetBytes(id + ":x")))],
            _ => [],
        };
        if (who == "forged-query")
        {
            target += "?auth=" + Forged(id);
        }

        var put = await server.Client.SendAsync("PUT", target, overwrite, headers);
        var patch = await server.Client.SendAsync("PATCH", target, """{"Level_Easy":99}""", headers);
        var delete = await server.Client.SendAsync("DELETE", target, (string?)null, headers);

        var expected = who switch
        {
            "other" or "none" => "Permission denied",
            "expired" => "Auth token is expired",
            _ => "Could not parse auth token.",
        };
        Assert.True((401, RestClient.Error(expected)) == (put.Status, put.Body), $"{why}: {put.Status} {put.Body}");
        Assert.Equal((401, 401), (patch.Status, delete.Status));
        Assert.Equal(before, await StoredAsync(id));
    }

    [Theory]
    [InlineData("header")]
    [InlineData("query")]
    [InlineData("both")]
    public async Task The_owner_writes_with_the_token_in_the_header_or_the_auth_parameter(string how)
    {
        var id = "own-" + how;
        var token = server.Token(id);
        var record = Record.Replace(Owner, id);
        (string, string)[] headers = how == "query" ? [] : [("Authorization", "Bearer " + token)];
        var target = Target(id) + (how == "header" ? "" : "?auth=" + token);

        var put = await server.Client.SendAsync("PUT", target, record, headers);

        Assert.Equal((200, record), (put.Status, put.Body));
        Assert.Equal(record, await StoredAsync(id));
    }

    [Fact]
    public async Task Two_tokens_naming_different_players_are_refused()
    {
        var id = "two-tokens";
        var before = await OwnRecordAsync(id);

        var put = await server.Client.SendAsync("PUT", Target(id) + "?auth=" + server.Token("mallory"),
            before.Replace("\"Level_Easy\":12", "\"Level_Easy\":50"), server.Bearer(id));

        Assert.Equal((401, RestClient.Error("Could not parse auth token.")), (put.Status, put.Body));
        Assert.Equal(before, await StoredAsync(id));
    }

    [Theory]
    [InlineData("Level_Easy", 11, false)]
    [InlineData("Level_Easy", 12, true)]
    [InlineData("Level_Easy", 13, true)]
    [InlineData("Level_Hard", 2, false)]
    [InlineData("Level_Hardest", 0, true)]
    public async Task A_stored_level_is_never_lowered(string mode, int level, bool accepted)
    {
        var id = $"levels-{mode}-{level}";
        var before = await OwnRecordAsync(id);
        var current = JsonDocument.Parse(before).RootElement.GetProperty(mode).GetInt32();
        var changed = before.Replace($"\"{mode}\":{current}", $"\"{mode}\":{level}").Replace("\"Time_Easy\":31.25", "\"Time_Easy\":20");

        var whole = await server.Client.SendAsync("PUT", Target(id), changed, server.Bearer(id));
        var member = await server.Client.SendAsync("PUT", $"/Leaderboard/{id}/{mode}.json", level.ToString(System.Globalization.CultureInfo.InvariantCulture), server.Bearer(id));

        Assert.Equal(accepted ? (200, 200) : (401, 401), (whole.Status, member.Status));
        Assert.Equal(accepted ? changed : before, await StoredAsync(id));
    }

    [Fact]
    public async Task An_issued_token_names_the_player_asked_for_and_writes_only_that_record()
    {
        var issue = await server.Client.SendAsync("POST", LocalTokens.Path, """{"uid":"7001"}""");
        var answer = JsonDocument.Parse(issue.Body).RootElement;
        var token = answer.GetProperty("token").GetString()!;
        (string, string) bearer = ("Authorization", "Bearer " + token);

        var own = await server.Client.SendAsync("PUT", Target("7001"), Record.Replace(Owner, "7001"), bearer);
        var other = await server.Client.SendAsync("PUT", Target("7002"), Record.Replace(Owner, "7002"), bearer);

        Assert.Equal(200, issue.Status);
        Assert.Equal("no-store", issue.Headers["Cache-Control"]);
        Assert.Equal(3600, answer.GetProperty("expiresIn").GetInt32());
        Assert.Equal((200, 401), (own.Status, other.Status));
        Assert.Equal("null", await StoredAsync("7002"));
    }

    public static TheoryData<string, string, string?, int> BadTokenRequests => new()
    {
        { "GET", """{"uid":"1"}""", null, 405 },
        { "POST", """{"uid":""}""", null, 400 },
        { "POST", """{"uid":"a/b"}""", null, 400 },
        { "POST", """{"uid":7}""", null, 400 },
        { "POST", "not json", null, 400 },
        { "POST", "{\"uid\":\"" + new string('1', 129) + "\"}", null, 400 },
        { "POST", """{"uid":"1"}""", "https://example.org", 403 },
    };

    [Theory]
    [MemberData(nameof(BadTokenRequests))]
    public async Task A_token_request_that_is_not_a_player_id_or_comes_from_a_web_page_gets_none(string method, string body, string? origin, int status)
    {
        (string, string)[] headers = origin is null ? [] : [("Origin", origin)];

        var reply = await server.Client.SendAsync(method, LocalTokens.Path, method == "GET" ? null : body, headers);

        Assert.Equal(status, reply.Status);
        Assert.DoesNotContain("token\"", reply.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_token_request_naming_another_host_gets_none()
    {
        var reply = await server.Client.SendAsync("POST", LocalTokens.Path, """{"uid":"1"}""", ("Host", "evil.example:80"));

        Assert.Equal(400, reply.Status);
        Assert.DoesNotContain("token\"", reply.Body, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_signing_key_is_the_owner_s_alone_and_neither_it_nor_a_token_is_logged()
    {
        var file = Path.Combine(server.StoreDirectory, SigningKey.FileName);
        var issue = await server.Client.SendAsync("POST", LocalTokens.Path, """{"uid":"log-check"}""");
        var token = JsonDocument.Parse(issue.Body).RootElement.GetProperty("token").GetString()!;
        await server.Client.SendAsync("PUT", Target("log-check") + "?auth=" + token, Record.Replace(Owner, "log-check"));
        var key = File.ReadAllText(file).Trim();

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        Assert.Equal(SigningKey.Bytes, Convert.FromBase64String(key).Length);
        Assert.NotEmpty(server.Logged);
        Assert.DoesNotContain(server.Logged, line => line.Contains(key, StringComparison.Ordinal) || line.Contains(token, StringComparison.Ordinal));
    }
}
