using System.Collections.Concurrent;
using System.Net;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Data;
using Pillfall.Game.Online;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.Tests.Online;
using Pillfall.Game.Tests.Social;

namespace Pillfall.Game.Tests.Leaderboard;

/// <summary>A headless game with the leaderboard's database answered by the test and a scripted social client.</summary>
public sealed class LeaderboardHost : IDisposable
{
    public LeaderboardHost()
    {
        Http = new FakeHttpHandler((r, _) => Task.FromResult(Answer(r)));
        Host = new HeadlessHost(new EngineOptions
        {
            Http = new HttpClient(Http),
            Settings = new Settings([new("Database:Url", OnlineHost.DatabaseUrl)]),
        }, PillfallGame.Install);
        Host.Engine.Scenes.Register("Test", _ => { });
        Host.Load("Test");
        Social = new ScriptedSocialClient(Host.Engine);
        SocialClient.Current = Social;
    }

    public HeadlessHost Host { get; }
    public FakeHttpHandler Http { get; }
    public ScriptedSocialClient Social { get; }

    /// <summary>The ranking reply; null answers with a server error.</summary>
    public string? Ranking { get; set; } = "{}";

    /// <summary>Stored records by id, as "Leaderboard/{id}" answers them.</summary>
    public ConcurrentDictionary<string, string> Records { get; } = new();

    /// <summary>When set, reading one record fails at the server.</summary>
    public bool RecordReadsFail { get; set; }

    public IEnumerable<RecordedRequest> RankingRequests => Http.Requests.Where(r => r.Method == "GET" && r.PathAndQuery.StartsWith("/Leaderboard.json", StringComparison.Ordinal));

    public LeaderManager Open(TYPE_MODE? mode = null)
    {
        var board = LeaderManager.Show(mode);
        Settle();
        return board;
    }

    /// <summary>Frames until what is in flight has come back.</summary>
    public void Settle() => Host.Settle(200);

    public void Dispose() => Host.Dispose();

    public static LeaderConfig Record(string id, string name, int level, float time, string country = "SE") =>
        new() { FbId = id, UserName = name, CountryCode = country, Level_Easy = level, Time_Easy = time, Level_Hard = level * 2, Time_Hard = time * 2 };

    public static string RankingOf(IEnumerable<LeaderConfig> records) =>
        "{" + string.Join(",", records.Select(r => $"\"{r.FbId}\":{r.ToJson()}")) + "}";

    private HttpResponseMessage Answer(RecordedRequest r)
    {
        var path = r.PathAndQuery;
        if (r.Method == "PUT")
        {
            var id = path["/Leaderboard/".Length..path.IndexOf(".json", StringComparison.Ordinal)];
            Records[id] = r.Body ?? "null";
            return FakeHttpHandler.Reply(HttpStatusCode.OK, r.Body ?? "null");
        }
        if (path.StartsWith("/Leaderboard.json", StringComparison.Ordinal))
            return Ranking is null ? FakeHttpHandler.Reply(HttpStatusCode.InternalServerError, "{\"error\":\"down\"}") : FakeHttpHandler.Reply(HttpStatusCode.OK, Ranking);
        if (path.StartsWith("/Leaderboard/", StringComparison.Ordinal))
        {
            if (RecordReadsFail) return FakeHttpHandler.Reply(HttpStatusCode.ServiceUnavailable, "{\"error\":\"busy\"}");
            var id = path["/Leaderboard/".Length..path.IndexOf(".json", StringComparison.Ordinal)];
            return FakeHttpHandler.Reply(HttpStatusCode.OK, Records.TryGetValue(id, out var body) ? body : "null");
        }
        return FakeHttpHandler.Reply(HttpStatusCode.NotFound, "null");
    }
}
