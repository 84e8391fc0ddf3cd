using System.Globalization;
using Pillfall.Game.Data;

namespace Pillfall.Game.Online;

/// <summary>
/// A leaderboard record read and written by mode. 1 is HARD, 0 EASY and any other value HARDEST, so a
/// mode number from anywhere lands on one of the three.
/// </summary>
public static class LeaderConfigModes
{
    /// <summary>A new record for a player: names and country set, every level and time 0.</summary>
    public static LeaderConfig Create(string fbId, string userName, string contry) =>
        new() { FbId = fbId, UserName = userName, CountryCode = contry };

    public static string LevelKey(TYPE_MODE typeMode) => typeMode switch
    {
        TYPE_MODE.EASY => nameof(LeaderConfig.Level_Easy),
        TYPE_MODE.HARD => nameof(LeaderConfig.Level_Hard),
        _ => nameof(LeaderConfig.Level_Hardest),
    };

    public static int GetLevel(this LeaderConfig leader, TYPE_MODE typeMode) => typeMode switch
    {
        TYPE_MODE.EASY => leader.Level_Easy,
        TYPE_MODE.HARD => leader.Level_Hard,
        _ => leader.Level_Hardest,
    };

    public static float GetTime(this LeaderConfig leader, TYPE_MODE typeMode) => typeMode switch
    {
        TYPE_MODE.EASY => leader.Time_Easy,
        TYPE_MODE.HARD => leader.Time_Hard,
        _ => leader.Time_Hardest,
    };

    public static void SetValue(this LeaderConfig leader, TYPE_MODE typeMode, int level, float time)
    {
        switch (typeMode)
        {
            case TYPE_MODE.EASY:
                leader.Level_Easy = level;
                leader.Time_Easy = time;
                break;
            case TYPE_MODE.HARD:
                leader.Level_Hard = level;
                leader.Time_Hard = time;
                break;
            default:
                leader.Level_Hardest = level;
                leader.Time_Hardest = time;
                break;
        }
    }

    public static string GetRank(this LeaderConfig leader, TYPE_MODE typeMode) =>
        string.Format(CultureInfo.InvariantCulture, "Level: {0:n0} Time: {1:n2}s", leader.GetLevel(typeMode), leader.GetTime(typeMode));

    /// <summary>
    /// Whether a result beats another at this mode: a higher level, or the same level in less time.
    /// The leaderboard ranks equal levels by the smaller time, so the smaller time is the better result.
    /// </summary>
    public static bool Beats(int level, float time, int otherLevel, float otherTime) =>
        level > otherLevel || (level == otherLevel && time < otherTime);
}
