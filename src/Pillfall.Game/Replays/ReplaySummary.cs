using System.Globalization;

namespace Pillfall.Game.Replays;

/// <summary>
/// What the replays list shows of a kept round, carried in its file's name so the list needs no file opened:
/// when it ended, its mode, level, result ("won", "lost", "left"), score and play time in tenths of a second.
/// </summary>
public sealed record ReplaySummary(DateTime EndedUtc, int Mode, int Level, string Result, int Score, int TimeTenths, bool Practice, bool Keep)
{
    public const string Extension = ".pfreplay";

    public string FileName =>
        string.Create(CultureInfo.InvariantCulture,
            $"{EndedUtc:yyyyMMdd-HHmmss-fff}_{Mode}_{Level}_{Result}_{Score}_{TimeTenths}{(Practice ? "_practice" : "")}{(Keep ? "_keep" : "")}{Extension}");

    public float Seconds => TimeTenths / 10f;

    /// <summary>The summary a name of ours holds; null for any other name.</summary>
    public static ReplaySummary? Parse(string fileName)
    {
        if (!fileName.EndsWith(Extension, StringComparison.Ordinal)) return null;
        var parts = fileName[..^Extension.Length].Split('_');
        if (parts.Length < 6) return null;
        if (!DateTime.TryParseExact(parts[0], "yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture,
                DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var at)) return null;
        if (!int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var mode)
            || !int.TryParse(parts[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var level)
            || parts[3] is not ("won" or "lost" or "left")
            || !int.TryParse(parts[4], NumberStyles.Integer, CultureInfo.InvariantCulture, out var score)
            || !int.TryParse(parts[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out var tenths)) return null;
        var practice = false;
        var keep = false;
        foreach (var tag in parts.AsSpan(6))
        {
            if (tag == "practice") practice = true;
            else if (tag == "keep") keep = true;
            else return null;
        }
        return new ReplaySummary(at, mode, level, parts[3], score, tenths, practice, keep);
    }
}
