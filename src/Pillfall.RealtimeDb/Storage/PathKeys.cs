namespace Pillfall.RealtimeDb.Storage;

/// <summary>
/// A path with its keys joined as the store names rows ("a/b/c"), and every joined prefix from the root
/// ("", "a", "a/b", "a/b/c"): worked out once, off the writer, so the writer only looks them up.
/// </summary>
internal sealed class PathKeys
{
    private PathKeys(string[] keys, string[] prefixes)
    {
        Keys = keys;
        Prefixes = prefixes;
    }

    public string[] Keys { get; }

    /// <summary>Prefixes[d] joins the first d keys; the last one is the whole path.</summary>
    public string[] Prefixes { get; }

    public string Joined => Prefixes[^1];

    public static PathKeys Of(string[] keys)
    {
        var prefixes = new string[keys.Length + 1];
        prefixes[0] = "";
        if (keys.Length > 0)
        {
            var whole = string.Join('/', keys);
            var end = 0;
            for (var d = 1; d <= keys.Length; d++)
            {
                end += keys[d - 1].Length + (d > 1 ? 1 : 0);
                prefixes[d] = d == keys.Length ? whole : whole[..end];
            }
        }
        return new PathKeys(keys, prefixes);
    }
}
