using System.Text;
using Pillfall.Engine.Diagnostics;

namespace Pillfall.Game.Online;

/// <summary>
/// A display name as the game shows and stores it: no control characters, line breaks or text-direction marks
/// (the leaderboard's rules refuse a record whose name has one), no white space at the ends, at most as long as a
/// leaderboard record allows.
/// </summary>
public static class PlayerName
{
    /// <summary>The longest name the leaderboard's rules accept.</summary>
    public const int MaxLength = 64;

    public static string Clean(string? name)
    {
        if (string.IsNullOrEmpty(name)) return "";
        var sb = new StringBuilder(Math.Min(name.Length, MaxLength + 8));
        foreach (var ch in name)
        {
            // The characters a log escapes are the ones the rules keep out of a name.
            if (LogText.IsHidden(ch)) continue;
            sb.Append(ch);
        }
        var text = sb.ToString().Trim();
        if (text.Length <= MaxLength) return text;
        // Never cut a surrogate pair in two.
        var cut = char.IsHighSurrogate(text[MaxLength - 1]) ? MaxLength - 1 : MaxLength;
        return text[..cut].TrimEnd();
    }
}
