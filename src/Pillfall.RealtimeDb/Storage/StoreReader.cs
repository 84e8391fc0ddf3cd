using System.Collections.Immutable;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The store read back: the whole tree on opening (the tree table, then the journal replayed over it in order),
/// and after a rollback only which paths hold rows, so the indexes match the disk again.
/// </summary>
internal static class StoreReader
{
    /// <summary>Rows read from SQLite at a time; each lot is parsed on the pool while the next one is read.</summary>
    private const int Lot = 4096;

    public static Node? Load(SqliteConnection connection, string file, RowIndex rows, JournalPaths journaled)
    {
        var levels = new Dictionary<string, object>(StringComparer.Ordinal);
        Node? whole = null;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path, json FROM tree";
        using var reader = command.ExecuteReader();
        // Parsing is most of the cost of opening a large store, and every row parses alone: the rows are read in
        // lots, and a lot is parsed on several threads while the next is read, then joined into the tree in order.
        Task<(string[] Paths, string[][] Keys, Node?[] Nodes, int Count)>? parsing = null;
        while (true)
        {
            var paths = new string[Lot];
            var json = new byte[Lot][];
            var count = 0;
            while (count < Lot && reader.Read())
            {
                paths[count] = reader.GetString(0);
                json[count++] = reader.GetFieldValue<byte[]>(1);
            }
            if (parsing is not null)
            {
                whole = Join(parsing.GetAwaiter().GetResult(), rows, levels, whole);
                parsing = null;
            }
            if (count == 0)
            {
                break;
            }
            parsing = Task.Run(() => Parse(file, paths, json, count));
        }
        var root = levels.Count > 0 ? Freeze(levels) : whole;
        reader.Close();
        command.CommandText = "SELECT path, json FROM journal ORDER BY seq";
        using var journal = command.ExecuteReader();
        while (journal.Read())
        {
            var path = journal.GetString(0);
            var keys = path.Split('/');
            root = Node.SetAt(root, keys, ReadRow(file, path, journal.GetFieldValue<byte[]>(1), keys));
            journaled.Note(PathKeys.Of(keys));
        }
        return root;
    }

    private static (string[] Paths, string[][] Keys, Node?[] Nodes, int Count) Parse(string file, string[] paths, byte[][] json, int count)
    {
        var keys = new string[count][];
        var nodes = new Node?[count];
        try
        {
            Parallel.For(0, (count + 255) / 256, part =>
            {
                for (var i = part * 256; i < Math.Min(count, (part + 1) * 256); i++)
                {
                    keys[i] = paths[i].Length == 0 ? [] : paths[i].Split('/');
                    nodes[i] = ReadRow(file, paths[i], json[i], keys[i]);
                }
            });
        }
        catch (AggregateException e)
        {
            // A damaged row is said as it would be read alone.
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(e.InnerExceptions[0]);
        }
        return (paths, keys, nodes, count);
    }

    /// <summary>Puts a parsed lot of rows into the levels of the tree being read, in the order they were read.</summary>
    private static Node? Join((string[] Paths, string[][] Keys, Node?[] Nodes, int Count) lot, RowIndex rows, Dictionary<string, object> levels, Node? whole)
    {
        for (var row = 0; row < lot.Count; row++)
        {
            rows.Add(lot.Paths[row], lot.Keys[row].Length > 0 ? lot.Keys[row][^1] : null);
            var node = lot.Nodes[row];
            var keys = lot.Keys[row];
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
        return whole;
    }

    /// <summary>Fills <paramref name="rows"/> and <paramref name="journaled"/> again from the disk, emptied first.</summary>
    public static void ReadPaths(SqliteConnection connection, RowIndex rows, JournalPaths journaled)
    {
        rows.Clear();
        journaled.Forget();
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path FROM tree";
        using (var reader = command.ExecuteReader())
        {
            while (reader.Read())
            {
                rows.Add(reader.GetString(0));
            }
        }
        command.CommandText = "SELECT path FROM journal";
        using var journal = command.ExecuteReader();
        while (journal.Read())
        {
            journaled.Note(PathKeys.Of(journal.GetString(0).Split('/')));
        }
    }

    private static Node? ReadRow(string file, string path, byte[] json, string[] keys)
    {
        try
        {
            return JsonNodeReader.ReadValue(json, keys);
        }
        catch (Http.RestException)
        {
            throw new IOException($"The store {file} is damaged: what it holds at /{path} is not JSON. {StoreFile.WhatToDoWhenDamaged}");
        }
    }

    private static Node Freeze(Dictionary<string, object> level)
    {
        var children = ImmutableSortedDictionary.CreateBuilder<string, Node>(KeyComparer.Instance);
        foreach (var (key, value) in level)
        {
            children[key] = value as Node ?? Freeze((Dictionary<string, object>)value);
        }
        return BranchNode.Of(children.ToImmutable())!;
    }
}
