namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Bodies made to cost the standalone host: an update of too many paths and a body of too many values are
/// refused by counting them, and where the rules refuse a write whatever it holds, it is refused before its body is read.
/// </summary>
public sealed class HostileBodyTests(HostFixture host) : IClassFixture<HostFixture>
{
    private static readonly string Denied = RestClient.Error("Permission denied");
    private static readonly string TooManyPaths = RestClient.Error("An update may name at most 1000 paths; send the rest in another request.");
    private static readonly string TooManyValues = RestClient.Error("Data to write may hold at most 100000 values in a single request.");

    /// <summary>An update of <paramref name="count"/> paths, each of them a zero.</summary>
    private static string Paths(int count) => "{" + string.Join(",", Enumerable.Range(0, count).Select(i => $"\"p{i}\":0")) + "}";

    private static string Zeros(int elements) => "[" + string.Join(",", Enumerable.Repeat("0", elements)) + "]";

    public static TheoryData<string, string, string, string?, string, int, string> Bodies => new()
    {
        // name, method, target, player sending it (null: no token), body, status, answer
        { "as many paths as may be: the rules see them", "PATCH", "/Leaderboard/p1.json", "p1", Paths(1000), 401, Denied },
        { "one path too many", "PATCH", "/Leaderboard/p1.json", "p1", Paths(1001), 400, TooManyPaths },
        { "a megabyte of paths", "PATCH", "/Leaderboard/p1.json", "p1", Paths(90_000), 400, TooManyPaths },
        { "as many values as may be: the array and its elements", "PUT", "/Leaderboard/p1.json", "p1", Zeros(99_999), 401, Denied },
        { "one value too many", "PUT", "/Leaderboard/p1.json", "p1", Zeros(100_000), 400, TooManyValues },
        { "a megabyte of values", "PUT", "/Leaderboard/p1.json", "p1", Zeros(500_000), 400, TooManyValues },
        { "too many values under one path", "PATCH", "/Leaderboard/p1.json", "p1", "{\"UserName\":" + Zeros(100_000) + "}", 400, TooManyValues },
        { "where the data decides, the body is read", "PUT", "/Leaderboard/p1.json", "p1", "{bad", 400, RestClient.Error("Invalid data; couldn't parse JSON object, array, or value.") },
        { "where it cannot, it is not", "PUT", "/Leaderboard/x.json", null, "{bad", 401, Denied },
        { "a megabyte of paths from nobody", "PATCH", "/Leaderboard/x.json", null, Paths(90_000), 401, Denied },
        { "a megabyte of values from nobody", "PUT", "/Leaderboard/x.json", null, Zeros(500_000), 401, Denied },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public async Task A_body_past_the_limits_is_refused_and_stores_nothing(string name, string method, string target, string? player, string body, int status, string answer)
    {
        var headers = player is null ? [] : new[] { await host.BearerAsync(player) };

        var reply = await host.Client.SendAsync(method, target, body, headers);

        Assert.True((status, answer) == (reply.Status, reply.Body), $"{name}: {reply.Status} {reply.Body}");
        Assert.Equal("null", (await host.Client.GetAsync(target)).Body);
    }

    [Theory]
    [InlineData("PATCH", "/Leaderboard/x.json", null)]
    [InlineData("PUT", "/Leaderboard/x.json", null)]
    [InlineData("PUT", "/Leaderboard/x.json", "p2")]
    [InlineData("PATCH", "/Config.json", "p1")]
    [InlineData("POST", "/Config/MoreGame.json", null)]
    [InlineData("PUT", "/Other.json", "p1")]
    public async Task A_write_no_data_could_make_allowed_is_refused_before_its_body_arrives(string method, string target, string? player)
    {
        using var raw = await RawHttp.ConnectAsync(host.BaseUri);
        var bearer = player is null ? default : await host.BearerAsync(player);
        var auth = player is null ? "" : $"{bearer.Name}: {bearer.Value}\r\n";

        // A megabyte announced, a few bytes sent: the answer comes without the rest.
        await raw.StartAsync(host.BaseUri, method, target, $"Content-Type: application/json\r\nContent-Length: 1000000\r\n{auth}", "{\"p0\":0,");
        var reply = await raw.ReadReplyAsync();

        Assert.Equal((401, Denied), (reply.Status, reply.Body));
    }
}
