using System.Text;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Queries;
using Pillfall.RealtimeDb.Rules;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// The writer takes many writes in one batch and keeps rule verdicts found on the request's thread:
/// every write must still be judged and applied as if the writes went one by one, in order.
/// </summary>
public sealed class WriterTests : IAsyncDisposable
{
    // t: each value may only grow. gated: writable once "gate" exists. i: indexed by v, open.
    private const string Rules = """
        {
          "rules": {
            ".read": true,
            "t": { "$k": { ".write": true, ".validate": "!data.exists() || newData.val() > data.val()" } },
            "gate": { ".write": true },
            "gated": { ".write": "root.child('gate').exists()" },
            "i": { ".write": true, ".indexOn": ["v"] },
            "x": { ".write": true },
            "big": { ".write": true },
            "clock": { ".write": "now > 0" }
          }
        }
        """;

    private const string SeedJson = """{"i":{"s":{"v":4},"u":{"v":9}},"x":{"keep":1}}""";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "pillfall-rtdb-writer-" + Guid.NewGuid().ToString("N"));
    private readonly HeldWriter _writer = new();
    private Database? _database;

    private Database Db => _database ??= Open();

    [Theory]
    [InlineData("t/a=1 t/a=3 t/a=2", "CCD", """{"a":3}""")]
    [InlineData("t/a=5 t/a=1 t/a=6", "CDC", """{"a":6}""")]
    [InlineData("t/a=2 t/b=1 t/a=2 t/b=2", "CCDC", """{"a":2,"b":2}""")]
    [InlineData("t/a=2 t/a=- t/a=1", "CCC", """{"a":1}""")]
    public async Task Writes_in_one_batch_are_judged_on_the_earlier_ones(string writes, string outcomes, string table)
    {
        var found = await InOneBatchAsync(writes.Split(' ').Select(Write).ToArray());

        Assert.Equal(outcomes, string.Concat(found.Select(Letter)));
        Assert.Equal(table, Json(Db.Current.Root?.Child("t")));
    }

    [Theory]
    [InlineData("gated=1 gate=1 gated=2", "DCC", "2")]
    [InlineData("gate=1 gated=1 gate=- gated=2", "CCCD", "1")]
    public async Task A_rule_that_reads_elsewhere_sees_the_batch_so_far(string writes, string outcomes, string gated)
    {
        var found = await InOneBatchAsync(writes.Split(' ').Select(Write).ToArray());

        Assert.Equal(outcomes, string.Concat(found.Select(Letter)));
        Assert.Equal(gated, Json(Db.Current.Root?.Child("gated")));
    }

    [Theory]
    [InlineData("t/a=2", "t/a", false)]
    [InlineData("gated=1", "gate", false)]
    [InlineData("x/y=1", "", false)]
    [InlineData("clock=1", "", true)]
    public void A_verdict_depends_on_the_locations_its_rules_read(string write, string locations, bool usedNow)
    {
        var prepared = Db.Prepare(Write(write), RuleValue.Null);

        Assert.Equal(locations, string.Join(' ', prepared.DependsOn.Select(p => p.Joined)));
        Assert.Equal(usedNow, prepared.UsedNow);
    }

    [Fact]
    public async Task A_verdict_found_before_an_earlier_commit_is_found_again()
    {
        // Both verdicts are found against the empty store, then the store moves under them.
        var grows = Db.Prepare([Set("t/a=2")], RuleValue.Null);
        var opens = Db.Prepare([Set("gated=1")], RuleValue.Null);
        Assert.True(grows.Allowed);
        Assert.False(opens.Allowed);

        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("t/a=5")], RuleValue.Null));
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("gate=1")], RuleValue.Null));

        Assert.Equal(WriteOutcome.Denied, await Db.WriteAsync(grows));
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync(opens));
        Assert.Equal("5", Json(Db.Current.Root?.At(["t", "a"])));
        Assert.Equal("1", Json(Db.Current.Root?.Child("gated")));
    }

    [Fact]
    public async Task A_batch_leaves_tree_index_and_disk_as_writes_one_by_one_would()
    {
        var bigValue = "{" + string.Join(",", Enumerable.Range(0, 400).Select(n => $"\"k{n}\":\"{new string('z', 60)}\"")) + "}";
        KeyValuePair<string[], Node?>[][] writes =
        [
            [Set("i/a={\"v\":3}")],
            [Set("i/b={\"v\":1}")],
            [Set("i/a/v=7"), Set("i/c={\"v\":2}")],
            [Set("i/b=-")],
            [Set("i/d=5")],
            [Set("i/s/w=1")],
            [Set("x/y=1")],
            [Set("x=\"leaf\"")],
            [Set("x/z=2")],
            [Set("x/nothing/here=-")],
            [Set("big=" + bigValue)],
            [Set("big/k5=1")],
            [Set("big/k6=-")],
            [Set("i/u=-")],
            // Enough writes in all that the indexes are brought up to date beside the commit.
            .. Enumerable.Range(0, 12).Select(n => Write($"i/n{n}={{\"v\":{n % 3}}}")),
            [Set("i/n4=-")],
        ];
        var expected = JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(SeedJson), []);
        foreach (var write in writes)
        {
            foreach (var (path, value) in write)
            {
                expected = Node.SetAt(expected, path, value);
            }
        }

        var found = await InOneBatchAsync(writes);

        Assert.All(found, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        Assert.Equal(Json(expected), Json(Db.Current.Root));
        var index = Db.Current.IndexFor(["i"], "v")!;
        var rebuilt = ChildIndex.Build(index.Definition, expected);
        Assert.Equal(rebuilt.Entries.Select(e => e.Key), index.Entries.Select(e => e.Key));
        Assert.All(index.Entries, e => Assert.Same(Db.Current.Root!.At(["i", e.Key!]), e.Child));

        await _database!.DisposeAsync();
        _database = null;
        Assert.Equal(Json(expected), Json(Db.Current.Root));
    }

    public async ValueTask DisposeAsync()
    {
        _writer.Release();
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
        _writer.Dispose();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Task<WriteOutcome[]> InOneBatchAsync(KeyValuePair<string[], Node?>[][] writes) => _writer.InOneBatchAsync(Db, writes);

    private Database Open() => Database.Open(
        new RealtimeDbOptions { DataDirectory = _directory, BeforeEachBatch = _writer.BeforeEachBatch },
        RuleSet.Parse(Rules),
        SeedJson,
        _ => { });

    /// <summary>"a/b=json" puts a value, "a/b=-" deletes.</summary>
    private static KeyValuePair<string[], Node?> Set(string text) => HeldWriter.Set(text);

    private static KeyValuePair<string[], Node?>[] Write(string text) => [Set(text)];

    private static char Letter(WriteOutcome outcome) => outcome switch
    {
        WriteOutcome.Committed => 'C',
        WriteOutcome.Denied => 'D',
        _ => '?',
    };

    private static string Json(Node? node) => HeldWriter.Json(node);
}
