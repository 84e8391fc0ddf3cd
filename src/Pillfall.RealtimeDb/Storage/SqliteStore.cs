using System.Buffers;
using System.Text;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The durable copy of the tree: rows of compact JSON, each the whole subtree at its path, no
/// row inside another. A leaderboard record is one row; the store knows which paths have rows below
/// them and deletes only where some are. A subtree too large for one row is kept as rows of its children.
/// A batch of plain puts (each value one row, none inside another or inside a row) is not written into
/// the tree table but appended to a journal: players' records lie all over the table, and a commit that
/// touches one page per record costs several times one that appends. The journal is folded into the tree
/// table in one sorted sweep every <see cref="FoldRows"/> rows, and before any other kind of batch; on
/// opening, the tree is the tree table with the journal replayed over it in order.
/// SQLite runs in WAL mode with synchronous=FULL: a transaction that committed is on disk
/// before any reply about it goes out, and a crash loses nothing that was answered.
/// The file is opened by <see cref="StoreFile"/> and read back by <see cref="StoreReader"/>; which paths hold rows
/// is kept by <see cref="RowIndex"/> and <see cref="JournalPaths"/>; this class writes.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    /// <summary>Subtrees whose JSON is longer than this are split into rows of their children.</summary>
    private const int RowLimit = 16 * 1024;

    /// <summary>
    /// Journal rows that make a fold due. A sweep in path order meets the table's pages far fewer times than the
    /// rows did one batch at a time; one of this many takes some tens of milliseconds, which the waiting writes wait.
    /// </summary>
    public const int FoldRows = 8192;

    /// <summary>The rows at a path and below it, for <see cref="AtOrBelow"/> to fill in.</summary>
    private const string AtOrBelowPath = "path = $path OR (path >= $from AND path < $to)";

    private readonly SqliteConnection _connection;
    private readonly FileStream _lock;
    private readonly string _file;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _deleteOne;
    private readonly SqliteCommand _deleteBelow;
    private readonly SqliteCommand _deleteAll;
    private readonly SqliteCommand _journal;
    private readonly SqliteCommand _journal4;
    private readonly SqliteCommand _journal16;
    private readonly SqliteCommand _dropJournalBelow;
    private readonly SqliteCommand _fold;
    private readonly RowIndex _rows = new();
    private readonly JournalPaths _journaled = new();
    private readonly ArrayBufferWriter<byte> _json = new(1024);
    private SqliteTransaction? _transaction;

    private SqliteStore(SqliteConnection connection, FileStream lockFile, string file)
    {
        _connection = connection;
        _lock = lockFile;
        _file = file;
        _insert = Command("INSERT OR REPLACE INTO tree(path, json) VALUES($path, $json)", "$path", "$json");
        _deleteOne = Command("DELETE FROM tree WHERE path = $path", "$path");
        _deleteBelow = Command($"DELETE FROM tree WHERE {AtOrBelowPath} RETURNING path", "$path", "$from", "$to");
        _deleteAll = Command("DELETE FROM tree");
        _journal = JournalCommand(1);
        _journal4 = JournalCommand(4);
        _journal16 = JournalCommand(16);
        _dropJournalBelow = Command($"DELETE FROM journal WHERE {AtOrBelowPath}", "$path", "$from", "$to");
        // The latest row of each path (SQLite takes the bare columns from the row with the max), in path order.
        _fold = Command("""
            INSERT OR REPLACE INTO tree(path, json) SELECT path, json FROM (SELECT path, json, max(seq) FROM journal GROUP BY path ORDER BY path);
            DELETE FROM journal;
            """);
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>; one process at a time. A page limit
    /// caps the file as a full disk would.
    /// </summary>
    public static SqliteStore Open(string directory, long? pageLimit = null)
    {
        var (connection, lockFile, file) = StoreFile.Open(directory, pageLimit);
        return new SqliteStore(connection, lockFile, file);
    }

    /// <summary>Whether the store has ever been seeded (a fresh store has not).</summary>
    public bool IsSeeded
    {
        get
        {
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT value FROM meta WHERE key = 'seeded'";
            return command.ExecuteScalar() is not null;
        }
    }

    public void MarkSeeded()
    {
        using var command = _connection.CreateCommand();
        command.Transaction = _transaction;
        command.CommandText = "INSERT OR REPLACE INTO meta(key, value) VALUES('seeded', '1')";
        command.ExecuteNonQuery();
    }

    /// <summary>Reads the whole tree back.</summary>
    public Node? Load() => StoreReader.Load(_connection, _file, _rows, _journaled);

    /// <summary>Whether the journal has grown enough to be folded into the tree table.</summary>
    public bool FoldDue => _journaled.FoldDue;

    /// <summary>
    /// Folds the journal into the tree table in a transaction of its own. A fold that fails (a full disk)
    /// changes nothing and is tried again once as many rows more have come: the journal holds the data meanwhile.
    /// </summary>
    public bool TryFold()
    {
        try
        {
            Begin();
            Fold();
            Commit();
        }
        catch (Exception e) when (e is SqliteException or InvalidOperationException)
        {
            Rollback();
            _journaled.PutOffFold();
            return false;
        }
        try
        {
            // Right after the fold, while nothing waits: the pages it wrote go to the database file now,
            // not inside the commit of some later batch.
            StoreFile.Execute(_connection, "PRAGMA wal_checkpoint(PASSIVE);");
        }
        catch (SqliteException)
        {
            // A checkpoint that cannot run only leaves the log longer; SQLite's own comes later.
        }
        return true;
    }

    /// <summary>Appends a batch's sets to the journal, inside the open transaction; only when <see cref="MayJournal"/> said so.</summary>
    public void Journal(IReadOnlyList<PreparedSet> sets)
    {
        // Several rows a statement: each call into SQLite costs about as much as the row it carries.
        var done = 0;
        while (done < sets.Count)
        {
            var rows = sets.Count - done;
            var command = rows >= 16 ? _journal16 : rows >= 4 ? _journal4 : _journal;
            var count = command.Parameters.Count / 2;
            command.Transaction = _transaction;
            for (var i = 0; i < count; i++)
            {
                var set = sets[done + i];
                command.Parameters[2 * i].Value = set.Path.Joined;
                command.Parameters[2 * i + 1].Value = set.RowJson;
            }
            command.ExecuteNonQuery();
            done += count;
        }
        foreach (var set in sets)
        {
            _journaled.Note(set.Path);
        }
    }

    /// <summary>
    /// Stores in the tree table, inside the open transaction, what a batch of sets made of the tree,
    /// <paramref name="after"/>: the journal is folded in first.
    /// </summary>
    public void Write(Node? after, IReadOnlyList<PreparedSet> sets)
    {
        // Journal rows at or below a path this batch sets are older than the batch and wholly replaced by it;
        // they go first, which also makes room on a full disk before anything is written.
        foreach (var set in sets)
        {
            DropJournalBelow(set.Path.Joined);
        }
        Fold();
        foreach (var set in sets)
        {
            Set(after, set.Path, set.Value, set.RowJson);
        }
    }

    public void Begin() => _transaction = _connection.BeginTransaction();

    public void Commit()
    {
        _transaction!.Commit();
        _transaction.Dispose();
        _transaction = null;
    }

    /// <summary>Undoes the open transaction; the row list is read again so it matches the disk.</summary>
    public void Rollback()
    {
        if (_transaction is null)
        {
            return;
        }
        try
        {
            _transaction.Rollback();
        }
        finally
        {
            _transaction.Dispose();
            _transaction = null;
            StoreReader.ReadPaths(_connection, _rows, _journaled);
        }
    }

    /// <summary>
    /// Stores what the tree <paramref name="after"/> holds at <paramref name="path"/>, inside the
    /// open transaction: the row around the path is written again, or the rows at and below it replaced.
    /// </summary>
    public void Set(Node? after, ReadOnlySpan<string> path)
    {
        var keys = PathKeys.Of(path.ToArray());
        DropJournalBelow(keys.Joined);
        Fold();
        Set(after, keys, null, null);
    }

    private void Set(Node? after, PathKeys keys, Node? known, string? knownJson)
    {
        var path = keys.Keys;
        for (var depth = 0; depth < path.Length; depth++)
        {
            var ancestor = keys.Prefixes[depth];
            if (_rows.Has(ancestor))
            {
                Run(_deleteOne, ancestor);
                _rows.Remove(ancestor);
                Store(ancestor, after?.At(path.AsSpan(0, depth)));
                return;
            }
        }
        var joined = keys.Joined;
        var node = after?.At(path);
        if (joined.Length == 0)
        {
            _deleteAll.Transaction = _transaction;
            _deleteAll.ExecuteNonQuery();
            _rows.Clear();
        }
        else if (_rows.HasRowsBelow(joined))
        {
            using var deleted = AtOrBelow(_deleteBelow, joined).ExecuteReader();
            while (deleted.Read())
            {
                _rows.Remove(deleted.GetString(0));
            }
        }
        else if (node is null && _rows.Has(joined))
        {
            // Nothing below the row: the one row goes, and a new value simply replaces it.
            Run(_deleteOne, joined);
            _rows.Remove(joined);
        }
        if (knownJson is not null && ReferenceEquals(node, known))
        {
            Insert(joined, knownJson);
            return;
        }
        Store(joined, node);
    }

    /// <summary>The compact JSON of a value that fits in one row, or null.</summary>
    public static string? RowJson(Node? node)
    {
        if (node is null)
        {
            return null;
        }
        var json = new ArrayBufferWriter<byte>(256);
        var writer = new JsonNodeWriter(json, pretty: false);
        writer.WriteNode(node);
        return node is BranchNode && json.WrittenCount > RowLimit ? null : Encoding.UTF8.GetString(json.WrittenSpan);
    }

    public void Dispose()
    {
        Rollback();
        _insert.Dispose();
        _deleteOne.Dispose();
        _deleteBelow.Dispose();
        _deleteAll.Dispose();
        _journal.Dispose();
        _journal4.Dispose();
        _journal16.Dispose();
        _dropJournalBelow.Dispose();
        _fold.Dispose();
        _connection.Dispose();
        _lock.Dispose();
    }

    /// <summary>
    /// Whether every set of a batch is a put of one row that lies neither in nor above a row of the tree table,
    /// nor above or below another journal row (of earlier batches or this one); the same path again is fine.
    /// </summary>
    public bool MayJournal(IReadOnlyList<PreparedSet> sets) => _journaled.MayTake(sets, _rows);

    /// <summary>Removes the journal rows at and below <paramref name="path"/>, inside the open transaction.</summary>
    private void DropJournalBelow(string path)
    {
        if (!_journaled.AtOrBelow(path))
        {
            return;
        }
        if (path.Length == 0)
        {
            StoreFile.Execute(_connection, "DELETE FROM journal", _transaction);
        }
        else
        {
            AtOrBelow(_dropJournalBelow, path).ExecuteNonQuery();
        }
        _journaled.Dropped(path);
    }

    /// <summary>Moves the journal into the tree table, inside the open transaction: each path's latest row replaces its row.</summary>
    private void Fold()
    {
        if (_journaled.Rows == 0)
        {
            return;
        }
        _fold.Transaction = _transaction;
        _fold.ExecuteNonQuery();
        foreach (var path in _journaled.Paths)
        {
            _rows.Add(path);
        }
        _journaled.Forget();
    }

    private void Store(string path, Node? node)
    {
        if (node is null)
        {
            return;
        }
        _json.ResetWrittenCount();
        var writer = new JsonNodeWriter(_json, pretty: false);
        writer.WriteNode(node);
        if (node is BranchNode branch && _json.WrittenCount > RowLimit)
        {
            if (_rows.Has(path))
            {
                Run(_deleteOne, path);
                _rows.Remove(path);
            }
            var childPrefix = path.Length == 0 ? "" : path + "/";
            foreach (var (key, child) in branch.Children)
            {
                Store(childPrefix + key, child);
            }
            return;
        }
        Insert(path, Encoding.UTF8.GetString(_json.WrittenSpan));
    }

    private void Insert(string path, string json)
    {
        _insert.Transaction = _transaction;
        _insert.Parameters[0].Value = path;
        _insert.Parameters[1].Value = json;
        _insert.ExecuteNonQuery();
        _rows.Add(path);
    }

    /// <summary>A command of <see cref="AtOrBelowPath"/>'s, in the open transaction, set to <paramref name="path"/>.</summary>
    private SqliteCommand AtOrBelow(SqliteCommand command, string path)
    {
        command.Transaction = _transaction;
        command.Parameters[0].Value = path;
        command.Parameters[1].Value = path + "/";
        // '0' follows '/': every path below sorts between the two.
        command.Parameters[2].Value = path + "0";
        return command;
    }

    private void Run(SqliteCommand command, string value)
    {
        command.Transaction = _transaction;
        command.Parameters[0].Value = value;
        command.ExecuteNonQuery();
    }

    /// <summary>An insert of <paramref name="rows"/> journal rows, in order (their seq follows the order of the values).</summary>
    private SqliteCommand JournalCommand(int rows)
    {
        var values = string.Join(", ", Enumerable.Range(0, rows).Select(i => $"($path{i}, $json{i})"));
        var names = Enumerable.Range(0, rows).SelectMany(i => new[] { $"$path{i}", $"$json{i}" }).ToArray();
        return Command("INSERT INTO journal(path, json) VALUES " + values, names);
    }

    private SqliteCommand Command(string sql, params string[] parameters)
    {
        var command = _connection.CreateCommand();
        command.CommandText = sql;
        foreach (var name in parameters)
        {
            command.Parameters.Add(new SqliteParameter { ParameterName = name });
        }
        return command;
    }
}
