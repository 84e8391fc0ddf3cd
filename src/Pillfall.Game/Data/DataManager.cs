using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Storage;
using TarvoGame;

namespace Pillfall.Game.Data;

/// <summary>
/// The one place that knows the stored keys (apart from "sound" and "music", which the sound manager owns).
/// Every write flushes at once: writes are rare and progress must not be lost.
/// </summary>
public static class DataManager
{
    public const string LEVEL_UNLOCK = "level_unlock";
    public const string BEST_SCORE = "bestscore";
    public const string FB_ID = "FbId";
    public const string LEADER_ME = "leader_me";
    public const string BEST_LEADER = "best_leader";
    public const string TEST_MODE = "TestMode";

    private static PreferenceStore Prefs => EngineContext.Current.Prefs;

    public static string ModeKey(string baseKey, int hard) => baseKey + hard.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The highest level a stored unlock can read as; far beyond any player, and no page sum overflows.</summary>
    public const int MAX_LEVEL_UNLOCK = 1_000_000;

    /// <summary>
    /// Levels are numbered from 1: a hand-edited 0 or less would start a level with no virus and win at once,
    /// so it reads as 1; a huge one reads as <see cref="MAX_LEVEL_UNLOCK"/>. What is stored is left as it is.
    /// </summary>
    public static int GetLevelUnlock(int hard) => Math.Clamp(Prefs.GetInt(ModeKey(LEVEL_UNLOCK, hard), 1), 1, MAX_LEVEL_UNLOCK);

    /// <summary>Stores the level as given: a smaller value replaces a larger one.</summary>
    public static void SetLevelUnlock(int level, int hard)
    {
        Prefs.SetInt(ModeKey(LEVEL_UNLOCK, hard), level);
        Prefs.Flush();
    }

    public static int GetBest(int hard) => Prefs.GetInt(ModeKey(BEST_SCORE, hard), 0);

    public static void SetBest(int value, int hard)
    {
        if (value <= GetBest(hard)) return;
        Prefs.SetInt(ModeKey(BEST_SCORE, hard), value);
        Prefs.Flush();
    }

    public static string GetFbId() => Prefs.GetString(FB_ID, "");

    public static void SetFbId(string value)
    {
        Prefs.SetString(FB_ID, value);
        Prefs.Flush();
    }

    public static LeaderConfig? GetMeLeader() => ReadLeader(LEADER_ME);

    public static void SetMeLeader(LeaderConfig leader) => WriteLeader(leader);

    public static LeaderConfig? GetBestLeader() => ReadLeader(BEST_LEADER);

    /// <summary>Writes the own record's key, as the game always has; "best_leader" is only ever read.</summary>
    public static void SetBestLeader(LeaderConfig leader) => WriteLeader(leader);

    public static bool GetTestMode() => Prefs.GetInt(TEST_MODE, 0) > 0;

    public static void SetTestMode(int test)
    {
        Prefs.SetInt(TEST_MODE, test);
        Prefs.Flush();
    }

    private static void WriteLeader(LeaderConfig leader)
    {
        ArgumentNullException.ThrowIfNull(leader);
        Prefs.SetString(LEADER_ME, leader.ToJson());
        Prefs.Flush();
    }

    // Text that is not a record reads as no record, with a line in the log, rather than breaking the caller.
    private static LeaderConfig? ReadLeader(string key)
    {
        var text = Prefs.GetString(key, "");
        if (text.Length == 0) return null;
        try
        {
            var record = JsonUtils.ParserDataFromJsonString<LeaderConfig>(text);
            if (record is null) Debug.LogWarning($"Stored '{key}' holds no leaderboard record");
            return record;
        }
        catch (JsonException ex)
        {
            Debug.LogWarning($"Stored '{key}' is not a leaderboard record: {ex.Message}");
            return null;
        }
    }
}
