using System.Text;
using Pillfall.RealtimeDb.Data;

namespace Pillfall.RealtimeDb.Storage;

/// <summary>The data a fresh store starts with: each top-level child of the seed the store does not hold yet, stored once.</summary>
internal static class StoreSeed
{
    public static Node? Merge(SqliteStore store, Node? root, string seedJson)
    {
        var seed = JsonNodeReader.ReadValue(Encoding.UTF8.GetBytes(seedJson), []);
        store.Begin();
        try
        {
            if (seed is BranchNode branch)
            {
                foreach (var (key, value) in branch.Children)
                {
                    if (root?.Child(key) is null)
                    {
                        root = Node.SetAt(root, [key], value);
                        store.Set(root, [key]);
                    }
                }
            }
            store.MarkSeeded();
            store.Commit();
            return root;
        }
        catch
        {
            store.Rollback();
            throw;
        }
    }
}
