using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// What a ranking reply means: one JSON object whose members are records by id, read into a list in reply order
/// and ranked for a mode. Highest level first, then least time; full ties keep the order they stand in.
/// </summary>
public static class RankingReply
{
    /// <summary>The reply as a ranked list, or null when it is a failure or not an object of records.</summary>
    public static List<LeaderConfig>? TryRank(int result, string text, TYPE_MODE mode)
    {
        if (result <= 0 || string.IsNullOrWhiteSpace(text)) return null;
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return null;
            var records = new List<LeaderConfig?>();
            var unreadable = 0;
            foreach (var member in doc.RootElement.EnumerateObject())
            {
                // One record this game cannot read costs that record, not the whole list.
                try
                {
                    records.Add(member.Value.ValueKind == JsonValueKind.Null ? null : Normalised(member.Value.Deserialize<LeaderConfig>(JsonUtils.Options)));
                }
                catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
                {
                    unreadable++;
                    Debug.LogWarning($"leaderboard record \"{LogText.Escape(member.Name)}\" skipped, it cannot be read: {LogText.Escape(ex.Message)}");
                }
            }
            // A reply of which nothing reads is not a list of records at all.
            if (unreadable > 0 && records.Count == 0) return null;
            return Rank(records, mode);
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or NotSupportedException)
        {
            Debug.LogWarning("leaderboard reply is not a list of records: " + LogText.Escape(ex.Message));
            return null;
        }
    }

    // LINQ's ordering is stable, so full ties keep their order.
    public static List<LeaderConfig> Rank(IEnumerable<LeaderConfig?> records, TYPE_MODE mode) =>
        records.OfType<LeaderConfig>()
            .OrderByDescending(r => r.GetLevel(mode))
            .ThenBy(r => r.GetTime(mode))
            .ToList();

    // A member written as null reads as absent, so the screens never meet a null name.
    private static LeaderConfig? Normalised(LeaderConfig? record)
    {
        if (record is null) return null;
        record.CountryCode ??= "";
        record.FbId ??= "";
        record.UserName ??= "";
        return record;
    }
}
