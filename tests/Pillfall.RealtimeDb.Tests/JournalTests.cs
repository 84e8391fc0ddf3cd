using System.Text;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;
using Pillfall.RealtimeDb.Rules;
using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Tests;

/// <summary>
/// Plain puts go to the store's journal and the rest to its tree table, the journal folded in before any
/// other kind of write and once it is long: whatever the mix, a reopened store holds what the writes made,
/// in order, and a batch the disk refuses leaves nothing behind.
/// </summary>
public sealed class JournalTests : IAsyncDisposable
{
    private const string Rules = """{ "rules": { ".read": true, ".write": true } }""";

    private const string SeedJson = """{"keep":{"k":1}}""";

    private readonly string _directory = Path.Combine(Path.GetTempPath(), "pillfall-rtdb-journal-" + Guid.NewGuid().ToString("N"));
    private readonly HeldWriter _writer = new();
    private Database? _database;

    [Theory]
    // Journal only, the same path again: the later value stands.
    [InlineData("x/a=1 x/b=2 x/a=3")]
    // A put below a journaled record, and one above it.
    [InlineData("x/a={\"v\":1,\"u\":9} x/a/v=2 x/a/w=3")]
    [InlineData("x/a=1 x/b=2 x={\"c\":3} x/d=4 x/c=5")]
    // Deletes at, above and below journaled puts.
    [InlineData("x/a=1 x/b=2 x=- x/c=3")]
    [InlineData("x/a={\"v\":1,\"w\":2} x/a/v=- x/a=7 x/a=-")]
    [InlineData("x/a=1 keep=- keep/k=2 x/a=3")]
    // A value too large for one row, then puts inside it and beside it.
    [InlineData("big=@ big/k5=1 big/k6=- big/z=2 x/a=1 big=@")]
    // The whole tree put, then journaled puts on top of its row.
    [InlineData("x/a=1 ={\"r\":{\"s\":1}} r/t=2 r/s=3")]
    public async Task A_reopened_store_holds_what_the_writes_made_one_by_one(string writes)
    {
        var expected = Seeded();
        foreach (var write in writes.Split(' '))
        {
            var set = Set(write);
            expected = Node.SetAt(expected, set.Key, set.Value);
            Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([set], RuleValue.Null));
        }
        Assert.Equal(Json(expected), Json(Db.Current.Root));

        await ReopenAsync();
        Assert.Equal(Json(expected), Json(Db.Current.Root));

        // A delete is written into the tree table, the journal folded in first: the table alone must hold the same.
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("nothing/here=-")], RuleValue.Null));
        await ReopenAsync();
        Assert.Equal(Json(expected), Json(Db.Current.Root));
        Assert.Equal(0, JournalRows());
    }

    [Fact]
    public async Task Puts_of_one_batch_at_the_same_path_keep_the_last_after_a_reopen()
    {
        var found = await InOneBatchAsync([[Set("x/a=1")], [Set("x/b=1")], [Set("x/a=2")], [Set("x/a=3")]]);

        Assert.All(found, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        await ReopenAsync();
        Assert.Equal("""{"a":3,"b":1}""", Json(Db.Current.Root?.Child("x")));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(21)]
    [InlineData(37)]
    public async Task A_batch_of_puts_journaled_several_to_a_statement_keeps_their_order_after_a_reopen(int writes)
    {
        // Seven paths written over and over: the last put at each must be the one that stands.
        var found = await InOneBatchAsync(Enumerable.Range(0, writes).Select(n => new[] { Set($"x/r{n % 7}={n}") }).ToArray());

        Assert.All(found, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        Assert.Equal(writes, JournalRows());
        await ReopenAsync();
        var expected = Enumerable.Range(0, writes).GroupBy(n => n % 7).OrderBy(g => g.Key).Select(g => $"\"r{g.Key}\":{g.Max()}");
        Assert.Equal("{" + string.Join(",", expected) + "}", Json(Db.Current.Root?.Child("x")));
    }

    [Fact]
    public async Task A_long_journal_is_folded_into_the_tree_table_and_reads_back_whole()
    {
        var writes = Enumerable.Range(0, SqliteStore.FoldRows + 300)
            .Select(n => new[] { Set($"x/r{n % 5000}={{\"n\":{n}}}") })
            .ToArray();

        var found = await InOneBatchAsync(writes);
        // The fold comes after a batch is answered; one more write makes sure it has been made.
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("y=1")], RuleValue.Null));

        Assert.All(found, outcome => Assert.Equal(WriteOutcome.Committed, outcome));
        var expected = Seeded();
        foreach (var write in writes)
        {
            expected = Node.SetAt(expected, write[0].Key, write[0].Value);
        }
        expected = Node.SetAt(expected, ["y"], LeafNode.Of(1));
        await _database!.DisposeAsync();
        _database = null;
        Assert.True(JournalRows() < SqliteStore.FoldRows, $"{JournalRows()} rows are still in the journal");
        Assert.Equal(Json(expected), Json(Db.Current.Root));
    }

    [Fact]
    public async Task A_batch_the_disk_refuses_fails_every_write_in_it_and_leaves_nothing()
    {
        _database = Open(pageLimit: 12);
        var big = "\"" + new string('d', 3000) + "\"";
        var found = await InOneBatchAsync(Enumerable.Range(0, 20).Select(n => new[] { Set($"d/r{n}={big}") }).ToArray());

        Assert.All(found, outcome => Assert.Equal(WriteOutcome.Failed, outcome));
        Assert.Null(Db.Current.Root?.Child("d"));
        // The store goes on: a write that fits is kept, journal and all, and nothing of the refused batch is.
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("d/ok=1")], RuleValue.Null));
        Assert.Equal(WriteOutcome.Committed, await Db.WriteAsync([Set("d/ok/more=2")], RuleValue.Null));
        await ReopenAsync(pageLimit: 12);
        Assert.Equal("""{"ok":{"more":2}}""", Json(Db.Current.Root?.Child("d")));
    }

    public async ValueTask DisposeAsync()
    {
        _writer.Release();
        if (_database is not null)
        {
            await _database.DisposeAsync();
        }
        _writer.Dispose();
        SqliteConnection.ClearAllPools();
        try
        {
            Directory.Delete(_directory, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    private Database Db => _database ??= Open();

    private async Task ReopenAsync(long? pageLimit = null)
    {
        await _database!.DisposeAsync();
        _database = Open(pageLimit);
    }

    private Task<WriteOutcome[]> InOneBatchAsync(KeyValuePair<string[], Node?>[][] writes) => _writer.InOneBatchAsync(Db, writes);

    private Database Open(long? pageLimit = null) => Database.Open(
        new RealtimeDbOptions { DataDirectory = _directory, StorePageLimit = pageLimit, BeforeEachBatch = _writer.BeforeEachBatch },
        RuleSet.Parse(Rules),
        SeedJson,
        _ => { });

    private long JournalRows()
    {
        using var connection = new SqliteConnection($"Data Source={Path.Combine(_directory, "realtime.db")};Mode=ReadOnly;Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM journal";
        return (long)command.ExecuteScalar()!;
    }

    private static Node? Seeded() => JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(SeedJson), []);

    /// <summary>"a/b=json" puts a value, "a/b=-" deletes, "=json" puts the whole tree, "@" is a value too large for one row.</summary>
    private static KeyValuePair<string[], Node?> Set(string text) => HeldWriter.Set(text);

    private static string Json(Node? node) => HeldWriter.Json(node);
}
