using System.Globalization;
using System.Text;

namespace Pillfall.Engine.Diagnostics;

/// <summary>
/// Text from outside the game (a server's status line, a reply, an address from a reply) made safe for the log:
/// control characters, line and paragraph separators and the bidirectional overrides come out as visible escapes,
/// so a reply can neither start a fake log line nor recolour, move or clear the terminal that shows the log.
/// </summary>
public static class LogText
{
    public static string Escape(string? text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var i = 0;
        while (i < text.Length && !IsHidden(text[i])) i++;
        if (i == text.Length) return text;

        var sb = new StringBuilder(text.Length + 16).Append(text, 0, i);
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (!IsHidden(c)) sb.Append(c);
            else if (c <= '\u00FF') sb.Append("\\x").Append(((int)c).ToString("X2", CultureInfo.InvariantCulture));
            else sb.Append("\\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
        return sb.ToString();
    }

    // C0, DEL and C1 (which holds the terminal's one-byte escape introducers), the separators a viewer breaks
    // lines at, and the marks that turn the direction of what follows.
    public static bool IsHidden(char c) =>
        char.IsControl(c)
        || c is '\u2028' or '\u2029'
        || c is >= '\u202A' and <= '\u202E'
        || c is >= '\u2066' and <= '\u2069'
        || c is '\u200E' or '\u200F' or '\u061C';
}
