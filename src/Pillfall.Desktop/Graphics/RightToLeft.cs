using System.Text;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// Right-to-left text (Arabic, Hebrew) in the order its glyphs go along a line from the left, and Arabic letters in
/// the forms that join them to their neighbours (the presentation forms fonts carry): enough for names and short
/// texts, one line at a time, without a shaping engine. The order follows the Unicode bidirectional algorithm for
/// one paragraph without embeddings: the first strong letter sets the direction, numbers keep theirs, and
/// punctuation between two letters of one direction takes it. Text without right-to-left letters stays as it is.
/// </summary>
public static class RightToLeft
{
    // Arabic letters that join: each one's isolated form, then (from there) its final, initial and medial forms; a
    // letter that joins only to the letter before it has the first two.
    private static readonly Dictionary<int, (int Isolated, bool Dual)> Forms = new()
    {
        [0x622] = (0xFE81, false),
        [0x623] = (0xFE83, false),
        [0x624] = (0xFE85, false),
        [0x625] = (0xFE87, false),
        [0x626] = (0xFE89, true),
        [0x627] = (0xFE8D, false),
        [0x628] = (0xFE8F, true),
        [0x629] = (0xFE93, false),
        [0x62A] = (0xFE95, true),
        [0x62B] = (0xFE99, true),
        [0x62C] = (0xFE9D, true),
        [0x62D] = (0xFEA1, true),
        [0x62E] = (0xFEA5, true),
        [0x62F] = (0xFEA9, false),
        [0x630] = (0xFEAB, false),
        [0x631] = (0xFEAD, false),
        [0x632] = (0xFEAF, false),
        [0x633] = (0xFEB1, true),
        [0x634] = (0xFEB5, true),
        [0x635] = (0xFEB9, true),
        [0x636] = (0xFEBD, true),
        [0x637] = (0xFEC1, true),
        [0x638] = (0xFEC5, true),
        [0x639] = (0xFEC9, true),
        [0x63A] = (0xFECD, true),
        [0x641] = (0xFED1, true),
        [0x642] = (0xFED5, true),
        [0x643] = (0xFED9, true),
        [0x644] = (0xFEDD, true),
        [0x645] = (0xFEE1, true),
        [0x646] = (0xFEE5, true),
        [0x647] = (0xFEE9, true),
        [0x648] = (0xFEED, false),
        [0x649] = (0xFEEF, false),
        [0x64A] = (0xFEF1, true),
        // Persian letters.
        [0x67E] = (0xFB56, true),
        [0x686] = (0xFB7A, true),
        [0x698] = (0xFB8A, false),
        [0x6A9] = (0xFB8E, true),
        [0x6AF] = (0xFB92, true),
        [0x6CC] = (0xFBFC, true),
    };

    private const int Lam = 0x644;

    // Lam followed by an alef is one glyph: its isolated form (the final one follows it).
    private static int LamAlef(int alef) => alef switch
    {
        0x622 => 0xFEF5,
        0x623 => 0xFEF7,
        0x625 => 0xFEF9,
        0x627 => 0xFEFB,
        _ => 0,
    };

    private enum Join : byte { None, Right, Dual, Causing, Transparent }

    private static Join JoiningOf(int c)
    {
        if (Forms.TryGetValue(c, out var f)) return f.Dual ? Join.Dual : Join.Right;
        // The tatweel (a stretch of the joining line) and the zero-width joiner join on both sides.
        if (c is 0x640 or 0x200D) return Join.Causing;
        // Vowel marks sit on a letter and leave its joins as they are.
        if (c is >= 0x610 and <= 0x61A or >= 0x64B and <= 0x65F or 0x670 or >= 0x6D6 and <= 0x6DC or >= 0x6DF and <= 0x6E4
            or 0x6E7 or 0x6E8 or >= 0x6EA and <= 0x6ED) return Join.Transparent;
        return Join.None;
    }

    /// <summary>Whether a text has right-to-left letters (and so reads otherwise than it is stored).</summary>
    public static bool Needs(ReadOnlySpan<char> text) =>
        text.IndexOfAnyInRange('\u0590', '\u08FF') >= 0 || text.IndexOfAnyInRange('\uFB1D', '\uFEFC') >= 0 || text.Contains('\u200F');

    /// <summary>The text as it is shown from the left, line by line; the text itself when it has no right-to-left letters.</summary>
    public static string Visual(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (!Needs(text)) return text;
        var shown = new StringBuilder(text.Length);
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            if (i > 0) shown.Append('\n');
            var runes = new List<int>();
            foreach (var r in lines[i].EnumerateRunes()) runes.Add(r.Value);
            foreach (var c in Reorder(Shape(runes))) shown.Append(char.ConvertFromUtf32(c));
        }
        return shown.ToString();
    }

    /// <summary>Arabic letters in the forms that join them to their neighbours, lam with alef as one, in stored order.</summary>
    public static List<int> Shape(IReadOnlyList<int> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var shaped = new List<int>(text.Count);
        for (var i = 0; i < text.Count; i++)
        {
            var c = text[i];
            var join = JoiningOf(c);
            if (join is not (Join.Dual or Join.Right))
            {
                shaped.Add(c);
                continue;
            }
            var before = Neighbour(text, i, -1);
            var joinsBefore = before >= 0 && JoiningOf(text[before]) is Join.Dual or Join.Causing;
            var after = Neighbour(text, i, +1);
            var joinAfter = after >= 0 ? JoiningOf(text[after]) : Join.None;
            var isolated = Forms[c].Isolated;
            if (c == Lam && after >= 0 && LamAlef(text[after]) is var ligature and not 0)
            {
                shaped.Add(ligature + (joinsBefore ? 1 : 0));
                // The marks between them stay; the alef is in the ligature.
                for (var m = i + 1; m < after; m++) shaped.Add(text[m]);
                i = after;
                continue;
            }
            var joinsAfter = join == Join.Dual && joinAfter is Join.Dual or Join.Right or Join.Causing;
            shaped.Add(isolated + (joinsBefore, joinsAfter) switch
            {
                (true, true) => 3,
                (false, true) => 2,
                (true, false) => 1,
                _ => 0,
            });
        }
        return shaped;
    }

    // The nearest letter before or after, past vowel marks; -1 at the end of the text.
    private static int Neighbour(IReadOnlyList<int> text, int at, int step)
    {
        for (var j = at + step; j >= 0 && j < text.Count; j += step)
            if (JoiningOf(text[j]) != Join.Transparent) return j;
        return -1;
    }

    private enum Kind : byte { Left, Right, Number, Neutral, Mark }

    private static Kind KindOf(int c)
    {
        if (c is >= '0' and <= '9' or >= 0x660 and <= 0x669 or >= 0x6F0 and <= 0x6F9) return Kind.Number;
        if (c is >= 0x590 and <= 0x8FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFC or 0x200F)
            return JoiningOf(c) == Join.Transparent || c is >= 0x591 and <= 0x5C7 && Rune.GetUnicodeCategory(new Rune(c)) == System.Globalization.UnicodeCategory.NonSpacingMark
                ? Kind.Mark : Kind.Right;
        if (c == 0x200E) return Kind.Left;
        var category = Rune.GetUnicodeCategory(new Rune(c));
        if (category is System.Globalization.UnicodeCategory.NonSpacingMark or System.Globalization.UnicodeCategory.EnclosingMark) return Kind.Mark;
        return Rune.IsLetter(new Rune(c)) || category == System.Globalization.UnicodeCategory.SpacingCombiningMark ? Kind.Left : Kind.Neutral;
    }

    /// <summary>One line of characters in stored order put in the order they are shown from the left.</summary>
    public static List<int> Reorder(IReadOnlyList<int> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var n = text.Count;
        var kinds = new Kind[n];
        var marks = new bool[n];
        for (var i = 0; i < n; i++) marks[i] = (kinds[i] = KindOf(text[i])) == Kind.Mark;
        // A mark is of the kind of the character it sits on.
        for (var i = 0; i < n; i++)
            if (kinds[i] == Kind.Mark) kinds[i] = i > 0 ? kinds[i - 1] : Kind.Neutral;
        var rtl = false;
        foreach (var k in kinds)
            if (k is Kind.Left or Kind.Right)
            {
                rtl = k == Kind.Right;
                break;
            }
        // Numbers after a left-to-right letter (or at the start of a left-to-right line) count as letters of it.
        var lastStrong = rtl ? Kind.Right : Kind.Left;
        for (var i = 0; i < n; i++)
        {
            if (kinds[i] is Kind.Left or Kind.Right) lastStrong = kinds[i];
            else if (kinds[i] == Kind.Number && lastStrong == Kind.Left) kinds[i] = Kind.Left;
        }
        // Punctuation and spaces take the direction on both sides of them (numbers reading as right-to-left there),
        // else the line's.
        var levels = new int[n];
        for (var i = 0; i < n;)
        {
            if (kinds[i] != Kind.Neutral)
            {
                levels[i] = kinds[i] switch
                {
                    Kind.Right => 1,
                    Kind.Number => 2,
                    _ => rtl ? 2 : 0,
                };
                i++;
                continue;
            }
            var end = i;
            while (end < n && kinds[end] == Kind.Neutral) end++;
            var left = i == 0 ? rtl : kinds[i - 1] != Kind.Left;
            var right = end == n ? rtl : kinds[end] != Kind.Left;
            var towardsRight = left == right ? left : rtl;
            var level = towardsRight ? 1 : rtl ? 2 : 0;
            for (var j = i; j < end; j++) levels[j] = level;
            i = end;
        }
        var shown = new List<int>(text);
        var max = levels.Length == 0 ? 0 : levels.Max();
        for (var level = max; level >= 1; level--)
            for (var i = 0; i < n;)
            {
                if (levels[i] < level)
                {
                    i++;
                    continue;
                }
                var end = i;
                while (end < n && levels[end] >= level) end++;
                shown.Reverse(i, end - i);
                Array.Reverse(levels, i, end - i);
                Array.Reverse(marks, i, end - i);
                i = end;
            }
        // Brackets in right-to-left runs face the other way; marks there, now before their letter, go back after it, as
        // a mark is drawn over the glyph before it.
        for (var i = 0; i < n; i++)
        {
            if (levels[i] % 2 == 0) continue;
            shown[i] = Mirror(shown[i]);
            if (!marks[i]) continue;
            var letter = i;
            while (letter < n && marks[letter] && levels[letter] % 2 == 1) letter++;
            if (letter == n || levels[letter] % 2 == 0) continue;
            for (var m = i + 1; m < letter; m++) shown[m] = Mirror(shown[m]);
            shown[letter] = Mirror(shown[letter]);
            shown.Reverse(i, letter - i + 1);
            i = letter;
        }
        return shown;
    }

    private static int Mirror(int c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '{' => '}',
        '}' => '{',
        '<' => '>',
        '>' => '<',
        '«' => '»',
        '»' => '«',
        _ => c,
    };
}
