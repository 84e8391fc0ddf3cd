using System.Collections.Immutable;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The durable copy of the tree: one row per leaf, keyed by its path. SQLite runs in WAL mode
/// with synchronous=FULL, so a transaction that committed is on disk before any reply about it
/// is sent, and a crash loses nothing that was answered.
/// </summary>
internal sealed class SqliteStore : IDisposable
{
    private readonly SqliteConnection _connection;
    private readonly FileStream _lock;
    private readonly SqliteCommand _insert;
    private readonly SqliteCommand _deleteOne;
    private readonly SqliteCommand _deleteBelow;
    private readonly SqliteCommand _deleteAll;
    private SqliteTransaction? _transaction;

    private SqliteStore(SqliteConnection connection, FileStream lockFile)
    {
        _connection = connection;
        _lock = lockFile;
        _insert = Command("INSERT OR REPLACE INTO nodes(path, kind, value) VALUES($path, $kind, $value)", "$path", "$kind", "$value");
        _deleteOne = Command("DELETE FROM nodes WHERE path = $path", "$path");
        _deleteBelow = Command("DELETE FROM nodes WHERE path = $path OR (path >= $from AND path < $to)", "$path", "$from", "$to");
        _deleteAll = Command("DELETE FROM nodes");
    }

    /// <summary>Opens (or creates) the store in <paramref name="directory"/>; one process at a time.</summary>
    public static SqliteStore Open(string directory)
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
                CREATE TABLE IF NOT EXISTS nodes(path TEXT PRIMARY KEY, kind INTEGER NOT NULL, value) WITHOUT ROWID;
                CREATE TABLE IF NOT EXISTS meta(key TEXT PRIMARY KEY, value TEXT NOT NULL) WITHOUT ROWID;
                """);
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
        var root = new Dictionary<string, object>(StringComparer.Ordinal);
        LeafNode? rootLeaf = null;
        using var command = _connection.CreateCommand();
        command.CommandText = "SELECT path, kind, value FROM nodes";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var path = reader.GetString(0);
            var leaf = (LeafKind)reader.GetInt32(1) switch
            {
                LeafKind.Boolean => LeafNode.Of(reader.GetInt64(2) != 0),
                LeafKind.Integer => LeafNode.Of(reader.GetInt64(2)),
                LeafKind.Double => LeafNode.Of(reader.GetDouble(2)),
                _ => LeafNode.Of(reader.GetString(2)),
            };
            if (path.Length == 0)
            {
                rootLeaf = leaf;
                continue;
            }
            var keys = path.Split('/');
            var level = root;
            for (var i = 0; i < keys.Length - 1; i++)
            {
                if (!level.TryGetValue(keys[i], out var next) || next is not Dictionary<string, object> children)
                {
                    children = new Dictionary<string, object>(StringComparer.Ordinal);
                    level[keys[i]] = children;
                }
                level = children;
            }
            level[keys[^1]] = leaf;
        }
        return root.Count > 0 ? Freeze(root) : rootLeaf;
    }

    public void Begin() => _transaction = _connection.BeginTransaction();

    public void Commit()
    {
        _transaction!.Commit();
        _transaction.Dispose();
        _transaction = null;
    }

    public void Rollback()
    {
        try
        {
            _transaction?.Rollback();
        }
        finally
        {
            _transaction?.Dispose();
            _transaction = null;
        }
    }

    /// <summary>
    /// Stores <paramref name="value"/> at <paramref name="path"/>, inside the open transaction.
    /// <paramref name="before"/> is the tree before, which says which old rows must go.
    /// </summary>
    public void Set(Node? before, ReadOnlySpan<string> path, Node? value)
    {
        // A leaf on the way down is replaced by the new object around the value.
        for (var depth = 0; depth < path.Length; depth++)
        {
            var ancestor = before?.At(path[..depth]);
            if (ancestor is LeafNode)
            {
                Run(_deleteOne, DataPath.Join(path[..depth]));
                break;
            }
            if (ancestor is null)
            {
                break;
            }
        }
        var joined = path.Length == 0 ? "" : DataPath.Join(path);
        switch (before?.At(path))
        {
            case LeafNode:
                Run(_deleteOne, joined);
                break;
            case BranchNode when path.Length == 0:
                _deleteAll.Transaction = _transaction;
                _deleteAll.ExecuteNonQuery();
                break;
            case BranchNode:
                Run(_deleteBelow, joined, joined + "/", joined + "0");
                break;
        }
        Insert(joined, value);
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

    private void Insert(string path, Node? value)
    {
        switch (value)
        {
            case LeafNode leaf:
                _insert.Transaction = _transaction;
                _insert.Parameters[0].Value = path;
                _insert.Parameters[1].Value = (int)leaf.Kind;
                _insert.Parameters[2].Value = leaf.Kind switch
                {
                    LeafKind.Boolean => leaf.Boolean ? 1L : 0L,
                    LeafKind.Integer => leaf.Integer,
                    LeafKind.Double => leaf.Number,
                    _ => leaf.Text!,
                };
                _insert.ExecuteNonQuery();
                break;
            case BranchNode branch:
                var prefix = path.Length == 0 ? "" : path + "/";
                foreach (var (key, child) in branch.Children)
                {
                    Insert(prefix + key, child);
                }
                break;
        }
    }

    private void Run(SqliteCommand command, params string[] values)
    {
        command.Transaction = _transaction;
        for (var i = 0; i < values.Length; i++)
        {
            command.Parameters[i].Value = values[i];
        }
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
