using System.Globalization;
using System.Text;

namespace Pillfall.Game.Tests.Online;

/// <summary>Ranking replies as the database sends them: one object, record ids as member names.</summary>
public static class LeaderboardFixture
{
    /// <summary>Records with only their EASY level and time set; a null level writes the member as null.</summary>
    public static string Easy(params (string Id, int? Level, float Time)[] records)
    {
        var sb = new StringBuilder("{");
        foreach (var (id, level, time) in records)
        {
            if (sb.Length > 1) sb.Append(',');
            sb.Append('"').Append(id).Append("\":");
            if (level is null) sb.Append("null");
            else sb.Append(CultureInfo.InvariantCulture, $"{{\"FbId\":\"{id}\",\"UserName\":\"{id}\",\"Level_Easy\":{level},\"Time_Easy\":{time}}}");
        }
        return sb.Append('}').ToString();
    }

    public static string Ranking(int count, Func<int, int> level) =>
        Easy(Enumerable.Range(0, count).Select(i => ($"r{i}", (int?)level(i), 1f)).ToArray());
}
