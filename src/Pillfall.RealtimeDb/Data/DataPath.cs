using System.Text;

namespace Pillfall.RealtimeDb.Data;

/// <summary>Keys and key paths as the hosted service limits them.</summary>
internal static class DataPath
{
    /// <summary>Keys below the root that one write may reach.</summary>
    public const int MaxDepth = 32;

    /// <summary>UTF-8 bytes of a written path, keys joined by "/".</summary>
    public const int MaxPathBytes = 768;

    /// <summary>A key: not empty, none of . $ # [ ] / and no control character.</summary>
    public static bool IsValidKey(string key)
    {
        if (key.Length == 0)
        {
            return false;
        }
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/' or < ' ' or '\u007f')
            {
                return false;
            }
        }
        return true;
    }

    public static string Join(ReadOnlySpan<string> keys)
    {
        if (keys.Length == 1)
        {
            return keys[0];
        }
        var text = new StringBuilder();
        for (var i = 0; i < keys.Length; i++)
        {
            if (i > 0)
            {
                text.Append('/');
            }
            text.Append(keys[i]);
        }
        return text.ToString();
    }

    /// <summary>The path as the hosted service names it in messages: "/Leaderboard".</summary>
    public static string Display(ReadOnlySpan<string> keys) => "/" + Join(keys);

    public static int ByteLength(ReadOnlySpan<string> keys)
    {
        var bytes = Math.Max(0, keys.Length - 1);
        foreach (var key in keys)
        {
            bytes += Encoding.UTF8.GetByteCount(key);
        }
        return bytes;
    }

    public static bool StartsWith(ReadOnlySpan<string> path, ReadOnlySpan<string> prefix)
    {
        if (prefix.Length > path.Length)
        {
            return false;
        }
        for (var i = 0; i < prefix.Length; i++)
        {
            if (!string.Equals(path[i], prefix[i], StringComparison.Ordinal))
            {
                return false;
            }
        }
        return true;
    }
}
