using System.Collections.Immutable;
using System.Text;
using Microsoft.Data.Sqlite;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// The store read back: the whole tree on opening (the tree table, then the journal replayed over it in order),
/// and after a rollback only which paths hold rows, so the indexes match the disk again.
/// </summary>
internal static class StoreReader
{
    public static Node? Load(SqliteConnection connection, string file, RowIndex rows, JournalPaths journaled)
    {
        var levels = new Dictionary<string, object>(StringComparer.Ordinal);
        Node? whole = null;
        using var command = connection.CreateCommand();
        command.CommandText = "SELECT path, json FROM tree";
        using var reader = command.ExecuteReader();
        while (reader.Read())
        {
            var path = reader.GetString(0);
            rows.Add(path);
            var keys = path.Length == 0 ? [] : path.Split('/');
            var node = ReadRow(file, path, reader.GetString(1), keys);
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
        var root = levels.Count > 0 ? Freeze(levels) : whole;
        reader.Close();
        command.CommandText = "SELECT path, json FROM journal ORDER BY seq";
        using var journal = command.ExecuteReader();
        while (journal.Read())
        {
            var path = journal.GetString(0);
            var keys = path.Split('/');
            root = Node.SetAt(root, keys, ReadRow(file, path, journal.GetString(1), keys));
            journaled.Note(PathKeys.Of(keys));
        }
        return root;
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

    private static Node? ReadRow(string file, string path, string json, string[] keys)
    {
        try
        {
            return JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(json), keys);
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
