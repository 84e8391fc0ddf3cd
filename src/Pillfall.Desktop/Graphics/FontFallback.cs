using System.ComponentModel;
using System.Diagnostics;
using System.Globalization;

namespace Pillfall.Desktop.Graphics;

/// <summary>
/// The installed fonts in fontconfig's order of preference for bold sans-serif text, each with the characters it
/// has: the font for a character the game's own font lacks is the first that has it. Asked of fontconfig once
/// (<c>fc-match</c>, one run), off the frame; a machine without fontconfig has none.
/// </summary>
public sealed class FontFallback
{
    /// <summary>One face of an installed font file, and the characters it has as sorted, inclusive ranges.</summary>
    public sealed record Face(string File, int Index, int[] Ranges)
    {
        public bool Has(int codepoint)
        {
            // Ranges are first, last pairs: the pair holding the character, if any, starts at or before it.
            int lo = 0, hi = Ranges.Length / 2 - 1;
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                if (codepoint < Ranges[2 * mid]) hi = mid - 1;
                else if (codepoint > Ranges[2 * mid + 1]) lo = mid + 1;
                else return true;
            }
            return false;
        }
    }

    // What fontconfig is asked: its sorted list for the game's kind of text, with each font's characters.
    private const string Pattern = "sans-serif:bold";
    private const string Format = "%{file}\t%{index}\t%{charset}\n";

    public FontFallback(IReadOnlyList<Face> faces) => Faces = faces;

    public IReadOnlyList<Face> Faces { get; }

    /// <summary>The first face that has the character, or null when none does.</summary>
    public Face? For(int codepoint) => IndexFor(codepoint) is var at and >= 0 ? Faces[at] : null;

    /// <summary>Where in <see cref="Faces"/> the first face from <paramref name="from"/> on that has the character is; -1 for none.</summary>
    public int IndexFor(int codepoint, int from = 0)
    {
        for (var i = Math.Max(0, from); i < Faces.Count; i++)
            if (Faces[i].Has(codepoint)) return i;
        return -1;
    }

    /// <summary>
    /// Reads <c>fc-match --format</c> output: a line a face, its file, its index in the file and its characters
    /// (fontconfig's hexadecimal ranges, <c>20-7e a0-17f 1e00</c>), tab-separated. Lines that do not read so are left out.
    /// </summary>
    public static FontFallback Parse(string output)
    {
        ArgumentNullException.ThrowIfNull(output);
        var faces = new List<Face>();
        var ranges = new List<int>();
        foreach (var line in output.Split('\n'))
        {
            // The file name comes first and may hold anything but a line break: the other two fields are split off the end.
            var lastTab = line.LastIndexOf('\t');
            if (lastTab <= 0) continue;
            var indexTab = line.LastIndexOf('\t', lastTab - 1);
            if (indexTab <= 0) continue;
            var file = line[..indexTab];
            if (!int.TryParse(line.AsSpan(indexTab + 1, lastTab - indexTab - 1), NumberStyles.None, CultureInfo.InvariantCulture, out var index)) continue;
            ranges.Clear();
            if (!ReadRanges(line.AsSpan(lastTab + 1).TrimEnd('\r'), ranges) || ranges.Count == 0) continue;
            faces.Add(new Face(file, index, ranges.ToArray()));
        }
        return new FontFallback(faces);
    }

    private static bool ReadRanges(ReadOnlySpan<char> charset, List<int> into)
    {
        foreach (var part in charset.Split(' '))
        {
            var token = charset[part];
            if (token.IsEmpty) continue;
            var dash = token.IndexOf('-');
            var firstText = dash < 0 ? token : token[..dash];
            var lastText = dash < 0 ? token : token[(dash + 1)..];
            if (!int.TryParse(firstText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var first) ||
                !int.TryParse(lastText, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var last) || last < first)
                return false;
            // Kept sorted, as fontconfig writes them, so a lookup can halve its way there.
            if (into.Count > 0 && first <= into[^1]) return false;
            into.Add(first);
            into.Add(last);
        }
        return true;
    }

    /// <summary>
    /// Asks fontconfig for the installed fonts (blocking: call it off the frame). Without fontconfig, or when it
    /// fails, the list is empty and <paramref name="why"/> says so.
    /// </summary>
    public static FontFallback Query(out string? why)
    {
        why = null;
        var psi = new ProcessStartInfo("fc-match") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--sort", "--format", Format, Pattern }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi);
            if (p is null)
            {
                why = "fc-match did not start";
                return new FontFallback([]);
            }
            var errors = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode != 0)
            {
                why = $"fc-match ended with status {p.ExitCode}: {errors.GetAwaiter().GetResult().Trim()}";
                return new FontFallback([]);
            }
            var found = Parse(output);
            if (found.Faces.Count == 0) why = "fontconfig lists no fonts";
            return found;
        }
        catch (Win32Exception e)
        {
            why = "fontconfig's fc-match is not installed (" + e.Message + ")";
            return new FontFallback([]);
        }
    }
}
