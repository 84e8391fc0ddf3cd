using System.Text;

namespace Pillfall.Game.Online.Database;

/// <summary>
/// What may stand between two "/" of a database path. The service refuses keys with ".", "$", "#", "[", "]",
/// "/" or control characters and keys over 768 bytes; checking here keeps a player name or id from ever
/// steering a request to another node.
/// </summary>
public static class DatabaseKey
{
    public const int MaxBytes = 768;

    /// <summary>Null when the text is a usable key, else why not.</summary>
    public static string? Problem(string? key)
    {
        if (string.IsNullOrEmpty(key)) return "an empty key";
        foreach (var c in key)
        {
            if (c is '.' or '$' or '#' or '[' or ']' or '/') return $"a key with '{c}'";
            if (char.IsControl(c)) return "a key with a control character";
        }
        try
        {
            if (new UTF8Encoding(false, true).GetByteCount(key) > MaxBytes) return $"a key over {MaxBytes} bytes";
        }
        catch (EncoderFallbackException)
        {
            return "a key that is not valid text";
        }
        return null;
    }

    /// <summary>A checked key as one URL path segment.</summary>
    public static string Escape(string key) => Uri.EscapeDataString(key);
}
