using Microsoft.Data.Sqlite;
using SQLitePCL;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The store's file in its folder: taken by one process at a time, opened in WAL mode with synchronous=FULL and its
/// tables made when missing; and, when SQLite cannot use it, what to tell whoever runs the service.
/// </summary>
internal static class StoreFile
{
    /// <summary>The store's file in its folder.</summary>
    public const string FileName = "realtime.db";

    public const string WhatToDoWhenDamaged = "Move it and its -wal file aside to start an empty store, or put back a copy.";

    /// <summary>
    /// The open connection to the store in <paramref name="directory"/> (made when missing) and the lock that keeps
    /// other processes out. A page limit caps the file as a full disk would.
    /// </summary>
    public static (SqliteConnection Connection, FileStream Lock, string File) Open(string directory, long? pageLimit)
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
        var file = Path.Combine(directory, FileName);
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = file,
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
                CREATE TABLE IF NOT EXISTS journal(seq INTEGER PRIMARY KEY, path TEXT NOT NULL, json TEXT NOT NULL);
                """);
            if (pageLimit is { } pages)
            {
                Execute(connection, string.Create(System.Globalization.CultureInfo.InvariantCulture, $"PRAGMA max_page_count={pages};"));
            }
            return (connection, lockFile, file);
        }
        catch
        {
            connection.Dispose();
            lockFile.Dispose();
            throw;
        }
    }

    /// <summary>
    /// What stops the store in <paramref name="directory"/> from being used, said for whoever runs the service, when
    /// <paramref name="error"/> is SQLite's; null for anything else.
    /// </summary>
    public static IOException? Unusable(string directory, Exception error)
    {
        if (error is not SqliteException sqlite)
        {
            return null;
        }
        var file = Path.Combine(directory, FileName);
        // SQLite's own words, without the wrapper's "SQLite Error N: '...'." around them.
        var reason = raw.sqlite3_errstr(sqlite.SqliteErrorCode).utf8_to_string();
        var what = sqlite.SqliteErrorCode switch
        {
            raw.SQLITE_CORRUPT or raw.SQLITE_NOTADB or raw.SQLITE_FORMAT =>
                $"is damaged or not a database ({reason}). {WhatToDoWhenDamaged}",
            raw.SQLITE_READONLY or raw.SQLITE_CANTOPEN or raw.SQLITE_PERM or raw.SQLITE_AUTH =>
                $"cannot be written ({reason}). The service's account needs to create and write files in {directory}.",
            _ => $"cannot be used ({reason}).",
        };
        return new IOException($"The store {file} {what}", error);
    }

    public static void Execute(SqliteConnection connection, string sql, SqliteTransaction? transaction = null)
    {
        using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
