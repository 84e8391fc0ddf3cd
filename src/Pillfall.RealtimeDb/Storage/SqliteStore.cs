using System.Buffers;
using System.Collections.Immutable;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The durable copy of the tree: rows of compact JSON, each the whole subtree at its path, no
/// row inside another. A leaderboard record is one row, so a PUT costs one insert that replaces
/// it; the store knows which paths have rows below them and deletes only where some are. A subtree
/// too large for one row is kept as rows of its children.
/// SQLite runs in WAL mode with synchronous=FULL: a transaction that committed is on disk
/// before any reply about it goes out, and a crash loses nothing that was answered.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    /// <summary>Subtrees whose JSON is longer than this are split into rows of their children.</summary>
    private const int RowLimit = 16 * 1024;

    private readonly SqliteConnection _connection;
    private readonly FileStream _lock;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _deleteOne;
    private readonly SqliteCommand _deleteBelow;
    private readonly SqliteCommand _deleteAll;
    private readonly HashSet<string> _rows = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _rowsBelow = new(StringComparer.Ordinal);
    private readonly ArrayBufferWriter<byte> _json = new(1024);
    private SqliteTransaction? _transaction;

    private SqliteStore(SqliteConnection connection, FileStream lockFile)
    {
        _connection = connection;
        _lock = lockFile;
        _insert = Command("INSERT OR REPLACE INTO tree(path, json) VALUES($path, $json)", "$path", "$json");
        _deleteOne = Command("DELETE FROM tree WHERE path = $path", "$path");
        _deleteBelow = Command("DELETE FROM tree WHERE path = $path OR (path >= $from AND path < $to) RETURNING path", "$path", "$from", "$to");
        _deleteAll = Command("DELETE FROM tree");
    }

    /// <summary>
    /// Opens (or creates) the store in <paramref name="directory"/>; one process at a time. A page limit
    /// caps the file as a full disk would.
    /// </summary>
    public static SqliteStore Open(string directory, long? pageLimit = null)
    {
        Directory.CreateDirectory(directory);
        FileStream lockFile;
        try
        {
            lockFile = new FileStream(Path.Combine(directory, "realtime.lock"), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e)
        {
            throw new IOException($"The database in {directory} is in use by another process.", e);
        }
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(directory, "realtime.db"),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false,
        }.ToString());
        try
        {
            connection.Open();
            Execute(connection, "PRAGMA journal_mode=WAL;");
            Execute(connection, "PRAGMA synchronous=FULL;");
            Execute(connection, """
                CREATE TABLE IF NOT EXISTS tree(path TEXT PRIMARY KEY, json TEXT NOT NULL) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                """);
            if (pageLimit is { } pages)
            {
                Execute(connection, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"PRAGMA max_page_count={pages};"));
            }
            return new SqliteStore(connection, lockFile);
        }
        catch
        {
            connection.Dispose();
            lockFile.Dispose();
            throw;
        }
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
    public Node? Load()
    {
        var levels = new Dictionary<string, object>(StringComparer.Ordinal);
        Node? whole = null;
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT path, json FROM tree";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var path = reader.GetString(0);
            AddRow(path);
            var keys = path.Length == 0 ? [] : path.Split('/');
            var node = JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(reader.GetString(1)), keys);
            if (node is null)
            {
                continue;
            }
            if (keys.Length == 0)
            {
                whole = node;
                continue;
            }
            var level = levels;
            for (var i = 0; i < keys.Length - 1; i++)
            {
                if (!level.TryGetValue(keys[i], out var next) || next is not Dictionary<string, object> children)
                {
                    children = new Dictionary<string, object>(StringComparer.Ordinal);
                    level[keys[i]] = children;
                }
                level = children;
            }
            level[keys[^1]] = node;
        }
        return levels.Count > 0 ? Freeze(levels) : whole;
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
            _rows.Clear();
            _rowsBelow.Clear();
            using var command = _connection.CreateCommand();
            command.CommandText = "SELECT path FROM tree";
            using var reader = command.ExecuteReader();
            while (reader.Read())
            {
                AddRow(reader.GetString(0));
            }
        }
    }

    /// <summary>
    /// Stores what the tree <paramref name="after"/> holds at <paramref name="path"/>, inside the
    /// open transaction: the row around the path is written again, or the rows at and below it replaced.
    /// </summary>
    public void Set(Node? after, ReadOnlySpan<string> path) => Set(after, PathKeys.Of(path.ToArray()), null, null);

    /// <summary>As <see cref="Set(Node?, ReadOnlySpan{string})"/>, for a set whose row JSON was made beforehand.</summary>
    public void Set(Node? after, PreparedSet set) => Set(after, set.Path, set.Value, set.RowJson);

    private void Set(Node? after, PathKeys keys, Node? known, string? knownJson)
    {
        var path = keys.Keys;
        for (var depth = 0; depth < path.Length; depth++)
        {
            var ancestor = keys.Prefixes[depth];
            if (_rows.Contains(ancestor))
            {
                Run(_deleteOne, ancestor);
                RemoveRow(ancestor);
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
            _rowsBelow.Clear();
        }
        else if (_rowsBelow.ContainsKey(joined))
        {
            _deleteBelow.Transaction = _transaction;
            _deleteBelow.Parameters[0].Value = joined;
            _deleteBelow.Parameters[1].Value = joined + "/";
            _deleteBelow.Parameters[2].Value = joined + "0";
            using var deleted = _deleteBelow.ExecuteReader();
            while (deleted.Read())
            {
                RemoveRow(deleted.GetString(0));
            }
        }
        else if (node is null && _rows.Contains(joined))
        {
            // Nothing below the row: the one row goes, and a new value simply replaces it.
            Run(_deleteOne, joined);
            RemoveRow(joined);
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
        _connection.Dispose();
        _lock.Dispose();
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
            if (_rows.Contains(path))
            {
                Run(_deleteOne, path);
                RemoveRow(path);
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
        AddRow(path);
    }

    private void AddRow(string path)
    {
        if (_rows.Add(path))
        {
            CountAbove(path, +1);
        }
    }

    private void RemoveRow(string path)
    {
        if (_rows.Remove(path))
        {
            CountAbove(path, -1);
        }
    }

    /// <summary>Keeps, for every path above a row, how many rows lie below it.</summary>
    private void CountAbove(string path, int change)
    {
        if (path.Length == 0)
        {
            return;
        }
        Count("", change);
        for (var end = path.IndexOf('/'); end >= 0; end = path.IndexOf('/', end + 1))
        {
            Count(path[..end], change);
        }
    }

    private void Count(string above, int change)
    {
        ref var rows = ref CollectionsMarshal.GetValueRefOrAddDefault(_rowsBelow, above, out _);
        rows += change;
        if (rows <= 0)
        {
            _rowsBelow.Remove(above);
        }
    }

    private void Run(SqliteCommand command, string value)
    {
        command.Transaction = _transaction;
        command.Parameters[0].Value = value;
        command.ExecuteNonQuery();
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

    private static Node Freeze(Dictionary<string, object> level)
    {
        var children = ImmutableSortedDictionary.CreateBuilder<string, Node>(KeyComparer.Instance);
        foreach (var (key, value) in level)
        {
            children[key] = value as Node ?? Freeze((Dictionary<string, object>)value);
        }
        return new BranchNode(children.ToImmutable());
    }

    private static void Execute(SqliteConnection connection, string sql)
    {
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
