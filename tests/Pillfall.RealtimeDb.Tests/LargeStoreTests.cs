using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// A store of many rows, written straight into the file in the layout the service keeps (a tree row a record, journal
/// rows over them, marked seeded): more rows than are read at one go when it opens, so the tree is put together from
/// several lots parsed apart.
/// </summary>
public sealed class LargeStoreTests : IDisposable
{
    private const int Records = 10_000;

    private readonly string _dir = Directory.CreateTempSubdirectory("pillfall-large-store-").FullName;

    private string Data => Path.Combine(_dir, "store");

    [Fact]
    public async Task Every_row_and_journal_row_reads_back_with_the_indexes_built_over_them()
    {
        Write(damagedAt: null);
        var rules = Path.Combine(_dir, "rules.json");
        File.WriteAllText(rules, """{ "rules": { "t": { ".read": true, ".indexOn": ["n"] } } }""");

        await using var server = await RealtimeDbServer.StartAsync(new RealtimeDbOptions { DataDirectory = Data, RulesFile = rules });
        var client = new RestClient(server.BaseUri);

        Assert.Equal("""{"n":0,"s":"k0"}""", (await client.GetAsync("/t/k0.json")).Body);
        Assert.Equal("""{"n":9999,"s":"k9999"}""", (await client.GetAsync("/t/k9999.json")).Body);
        // The journal's rows, replayed in order over the tree table: the later of two for one path wins.
        Assert.Equal("""{"n":-1,"s":"late"}""", (await client.GetAsync("/t/k5000.json")).Body);
        Assert.Equal("""{"n":20000,"s":"new"}""", (await client.GetAsync("/t/new.json")).Body);
        Assert.Equal(
            """{"k9998":{"n":9998,"s":"k9998"},"k9999":{"n":9999,"s":"k9999"},"new":{"n":20000,"s":"new"}}""",
            (await client.GetAsync("/t.json?orderBy=\"n\"&limitToLast=3")).Body);
        Assert.Equal(
            """{"k0":{"n":0,"s":"k0"},"k5000":{"n":-1,"s":"late"}}""",
            (await client.GetAsync("/t.json?orderBy=\"n\"&limitToFirst=2")).Body);
        Assert.Equal("""{"k4321":{"n":4321,"s":"k4321"}}""", (await client.GetAsync("/t.json?orderBy=\"n\"&equalTo=4321")).Body);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4096)]
    [InlineData(Records - 1)]
    public async Task A_row_that_is_not_json_stops_the_host_with_its_path_wherever_it_lies(int damagedAt)
    {
        var damaged = Write(damagedAt);

        var exit = await HostProcess.RunAsync(_dir, "--urls", "http://127.0.0.1:0", "--data", Data);

        Assert.False(exit.Listened, exit.Output);
        Assert.Equal(1, exit.Code);
        var line = Assert.Single(exit.Error.TrimEnd().Split('\n'));
        var file = Path.Combine(Data, "realtime.db");
        Assert.Equal($"Pillfall.RealtimeDb could not start: The store {file} is damaged: what it holds at /t/{damaged} is not JSON. Move it and its -wal file aside to start an empty store, or put back a copy.", line);
    }

    /// <summary>
    /// The store's tables as the service makes them, one row a record; the row at <paramref name="damagedAt"/> in the
    /// table's order, if any, cut short. Returns that row's key.
    /// </summary>
    private string? Write(int? damagedAt)
    {
        Directory.CreateDirectory(Data);
        using var connection = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = Path.Combine(Data, "realtime.db"), Pooling = false }.ToString());
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = """
            PRAGMA journal_mode=WAL;
            CREATE TABLE tree(path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;
            CREATE TABLE meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
            CREATE TABLE journal(seq INTEGER PRIMARY KEY, path TEXT NOT NULL, json TEXT NOT NULL);
            INSERT INTO meta(key, value) VALUES('seeded', '1');
            """;
        command.ExecuteNonQuery();
        using var transaction = connection.BeginTransaction();
        command.Transaction = transaction;
        command.CommandText = "INSERT INTO tree(path, json) VALUES($path, $json)";
        var path = command.Parameters.Add("$path", SqliteType.Text);
        var json = command.Parameters.Add("$json", SqliteType.Text);
        // In the table's order, so the damaged row is the one read at that place.
        var keys = Enumerable.Range(0, Records).Select(Key).Order(StringComparer.Ordinal).ToArray();
        for (var i = 0; i < keys.Length; i++)
        {
            var n = keys[i][1..];
            path.Value = "t/" + keys[i];
            json.Value = i == damagedAt ? "{\"n\":" : $$"""{"n":{{n}},"s":"{{keys[i]}}"}""";
            command.ExecuteNonQuery();
        }
        command.CommandText = "INSERT INTO journal(path, json) VALUES($path, $json)";
        foreach (var (at, value) in new[] { ("t/k5000", """{"n":-2,"s":"early"}"""), ("t/new", """{"n":20000,"s":"new"}"""), ("t/k5000", """{"n":-1,"s":"late"}""") })
        {
            path.Value = at;
            json.Value = value;
            command.ExecuteNonQuery();
        }
        transaction.Commit();
        return damagedAt is { } place ? keys[place] : null;
    }

    private static string Key(int i) => "k" + i.ToString(CultureInfo.InvariantCulture);

    public void Dispose() => Directory.Delete(_dir, recursive: true);
}
