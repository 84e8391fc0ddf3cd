using System.Globalization;
using System.Text;
using Pillfall.RealtimeDb;

namespace Pillfall.Benchmarks.RealtimeDb;

/// <summary>The service with the shipped rules on loopback, its store in a temp folder, optionally seeded with a leaderboard.</summary>
public sealed class LeaderboardServer : IAsyncDisposable
{
    private readonly string _directory;
    private readonly RealtimeDbServer _server;

    private LeaderboardServer(string directory, RealtimeDbServer server)
    {
        _directory = directory;
        _server = server;
        Http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 256 }) { BaseAddress = server.BaseUri };
    }

    public HttpClient Http { get; }

    /// <summary>The owner's token for a record, which the shipped rules ask of every write.</summary>
    public string Token(string id) => _server.IssueToken(id);

    /// <summary>Writes one record as its owner does, with the owner's token.</summary>
    public async Task<HttpResponseMessage> PutRecordAsync(string id, int level, double time)
    {
        using var put = new HttpRequestMessage(HttpMethod.Put, $"Leaderboard/{id}.json") { Content = new StringContent(Record(id, level, time)) };
        put.Headers.Authorization = new System.Net.Http.Headers.AuthenticationHeaderValue("Bearer", Token(id));
        return await Http.SendAsync(put).ConfigureAwait(false);
    }

    public static async Task<LeaderboardServer> StartAsync(int records)
    {
        var directory = Path.Combine(Path.GetTempPath(), "pillfall-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(directory);
        var seed = Path.Combine(directory, "seed.json");
        await File.WriteAllTextAsync(seed, Seed(records));
        var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions
        {
            DataDirectory = Path.Combine(directory, "store"),
            SeedFile = seed,
            MaxPendingWrites = 100_000,
            MaxConcurrentRequests = 100_000,
            // Every round writes new records; a long run must not reach the size limit of a player's store.
            MaxStoreBytes = 4L * 1024 * 1024 * 1024,
        });
        return new LeaderboardServer(directory, server);
    }

    /// <summary>One record as the game uploads it.</summary>
    public static string Record(string id, int level, double time) => string.Create(CultureInfo.InvariantCulture,
        $$"""{"CountryCode":"VN","FbId":"{{id}}","UserName":"Player {{id}}","Level_Easy":{{level}},"Time_Easy":{{time}},"Level_Hard":{{level / 2}},"Time_Hard":{{time * 2}},"Level_Hardest":{{level / 3}},"Time_Hardest":{{time * 3}}}""");

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        await _server.DisposeAsync();
        Directory.Delete(_directory, recursive: true);
    }

    /// <summary>The shipped config's shape and a leaderboard of <paramref name="records"/> seeded records.</summary>
    public static string Seed(int records)
    {
        var random = new Random(42);
        var json = new StringBuilder("""{"Config":{"Admob_Ads":2,"MoreGame":[]},"Leaderboard":{""");
        for (var i = 0; i < records; i++)
        {
            if (i > 0)
            {
                json.Append(',');
            }
            var id = (10_000_000_000L + i * 7919L).ToString(CultureInfo.InvariantCulture);
            json.Append('"').Append(id).Append("\":").Append(Record(id, random.Next(1, 500), Math.Round(random.NextDouble() * 300, 2)));
        }
        return json.Append("}}").ToString();
    }
}
