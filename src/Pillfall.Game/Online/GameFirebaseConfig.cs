using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Configuration;
using Pillfall.Game.Data;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The leaderboard on top of the REST client: the top player of a mode, the ranking lists (asked again as
/// the mode panel and the leaderboard open, kept between, and refreshed with the player's own record),
/// uploading a result, and the "Config" node.
/// The chosen mode and the cached lists belong to the running game, not to this object, so they carry
/// across scenes like the rest of the run's state.
/// </summary>
public sealed class GameFirebaseConfig : TarvoSingleton<GameFirebaseConfig>
{
    public const string TableSetting = DatabaseSettings.TableKey;
    public const string DefaultTable = DatabaseSettings.DefaultTable;
    public const string ConfigNode = "Config";
    public const int NUMBER_PLAY = 50;

    /// <summary>The "Config" node: ad numbers and a short list of sibling apps.</summary>
    public const long ConfigReplyBytes = 256 * 1024;

    /// <summary>A ranking of <see cref="NUMBER_PLAY"/> records, each a few hundred bytes (keys and names have their own limits).</summary>
    public const long RankingReplyBytes = 512 * 1024;

    private sealed class RunState
    {
        public TYPE_MODE TypeMode = TYPE_MODE.EASY;
        public List<LeaderConfig> _listRankByScore = new();
        public List<LeaderConfig> _listRankScoreHard = new();
        public List<LeaderConfig> _listRankScoreHardest = new();
    }

    private string? _table;

    private static RunState State => EngineContext.Current.Local<RunState>();

    /// <summary>The mode chosen on the home screen; EASY until the player picks one.</summary>
    public static TYPE_MODE TypeMode
    {
        get => State.TypeMode;
        set => State.TypeMode = value;
    }

    /// <summary>The leaderboard table node: "Database:Table" unless the scene sets it.</summary>
    public string Table
    {
        get => _table ?? Engine.Settings.Section<DatabaseSettings>().Table;
        set => _table = value;
    }

    public void GetConfigGame(Action<int, string>? callback) => GetConfigGame(callback, null);

    /// <summary>The "Config" node's raw text; <paramref name="owner"/> (the REST client if none) carries the request.</summary>
    public void GetConfigGame(Action<int, string>? callback, Component? owner)
    {
        var fm = FirebaseManager.Instance;
        (owner ?? fm).StartRoutine(fm.GetAllData(ConfigNode).ReplyOfAtMost(ConfigReplyBytes).Build(callback));
    }

    /// <summary>The best player of the mode chosen now; should the mode change while the query is out, the answer goes to the mode chosen then.</summary>
    public void GetRankTop(Action<int, LeaderConfig?>? callback) => RankTop(TypeMode, () => TypeMode, callback);

    /// <summary>
    /// The best player of <paramref name="mode"/>, asked of the service every time: the mode's ranking is
    /// replaced by the answer, so records others wrote since show. The answer is kept under the mode asked
    /// about, whatever is chosen by the time it comes.
    /// </summary>
    public void GetRankTop(TYPE_MODE mode, Action<int, LeaderConfig?>? callback) => RankTop(mode, () => mode, callback);

    private void RankTop(TYPE_MODE asked, Func<TYPE_MODE> keptUnder, Action<int, LeaderConfig?>? callback) =>
        SendRankingQuery(asked, (result, text) =>
        {
            var mode = keptUnder();
            var ranked = TryRank(result, text, mode);
            if (ranked is null || ranked.Count == 0)
            {
                callback?.Invoke(0, null);
                return;
            }
            SetCached(mode, ranked);
            callback?.Invoke(1, ranked[0]);
        });

    /// <summary>
    /// The ranking of <paramref name="mode"/> asked of the service again (the leaderboard as it opens), then
    /// refreshed with the player's own record. Without an answer, the ranking kept from before serves. The
    /// service's "null" for a table that holds nothing is an empty ranking here, so the screen can say nobody is on
    /// it yet (the cached ranking operations keep reading it as no answer).
    /// </summary>
    public void ReloadHighRank(TYPE_MODE mode, Action<int, List<LeaderConfig>?>? callback) =>
        SendRankingQuery(mode, (result, text) =>
        {
            var ranked = result > 0 && text.Trim() == "null" ? [] : TryRank(result, text, mode);
            if (ranked is not null) SetCached(mode, ranked);
            var kept = GetCached(mode);
            if (ranked is null && kept.Count == 0)
            {
                callback?.Invoke(0, null);
                return;
            }
            RefreshWithOwn(mode, kept, callback);
        });

    /// <summary>Whether a ranking of <paramref name="mode"/> is kept from an earlier answer.</summary>
    public bool HasRanking(TYPE_MODE mode) => GetCached(mode).Count > 0;

    public void GetHighRankAllEasy(Action<int, List<LeaderConfig>?>? callback) => GetHighRankAll(TYPE_MODE.EASY, callback);

    public void GetHighRankAllHard(Action<int, List<LeaderConfig>?>? callback) => GetHighRankAll(TYPE_MODE.HARD, callback);

    public void GetHighRankAllHardest(Action<int, List<LeaderConfig>?>? callback) => GetHighRankAll(TYPE_MODE.HARDEST, callback);

    /// <summary>Writes the record at Table/(the stored id); without a stored id nothing is written.</summary>
    public void SaveScore(LeaderConfig score, Action<int>? callback)
    {
        var id = DataManager.GetFbId();
        if (string.IsNullOrEmpty(id)) return;
        FirebaseManager.Instance.SaveData(score, Table, id, callback);
    }

    /// <summary>Keeps and uploads the own record after a won level when it beats the best one known.</summary>
    public void SendScore(LeaderConfig leader)
    {
        ArgumentNullException.ThrowIfNull(leader);
        var mode = TypeMode;
        var best = DataManager.GetBestLeader();
        if (best is null)
        {
            DataManager.SetBestLeader(leader);
        }
        else
        {
            if (!LeaderConfigModes.Beats(leader.GetLevel(mode), leader.GetTime(mode), best.GetLevel(mode), best.GetTime(mode))) return;
            best.SetValue(mode, leader.GetLevel(mode), leader.GetTime(mode));
            DataManager.SetBestLeader(best);
        }
        SaveScore(leader, static _ => { });
    }

    private void GetHighRankAll(TYPE_MODE mode, Action<int, List<LeaderConfig>?>? callback)
    {
        var cached = GetCached(mode);
        if (cached.Count == 0)
        {
            SendRankingQuery(mode, (result, text) =>
            {
                var ranked = TryRank(result, text, mode);
                if (ranked is null)
                {
                    callback?.Invoke(0, null);
                    return;
                }
                SetCached(mode, ranked);
                callback?.Invoke(1, ranked);
            });
            return;
        }

        RefreshWithOwn(mode, cached, callback);
    }

    // The list with the player's own record in it: a better own result replaces the listed one's level and
    // time together (they are one result), a missing own record is added; then ranked, still at most 50.
    private static void RefreshWithOwn(TYPE_MODE mode, List<LeaderConfig> cached, Action<int, List<LeaderConfig>?>? callback)
    {
        var own = DataManager.GetMeLeader();
        if (own is null)
        {
            callback?.Invoke(1, cached);
            return;
        }
        var mine = cached.Find(r => string.Equals(r.FbId, own.FbId, StringComparison.Ordinal));
        if (mine is null)
        {
            cached.Add(own);
        }
        else if (LeaderConfigModes.Beats(own.GetLevel(mode), own.GetTime(mode), mine.GetLevel(mode), mine.GetTime(mode)))
        {
            mine.SetValue(mode, own.GetLevel(mode), own.GetTime(mode));
        }
        var refreshed = Rank(cached, mode);
        if (refreshed.Count > NUMBER_PLAY) refreshed.RemoveAt(refreshed.Count - 1);
        SetCached(mode, refreshed);
        callback?.Invoke(1, refreshed);
    }

    private void SendRankingQuery(TYPE_MODE mode, Action<int, string> onReply)
    {
        FirebaseManager.Instance.GetAllData(Table).OrderBy(LeaderConfigModes.LevelKey(mode)).LimitToLast(NUMBER_PLAY).ReplyOfAtMost(RankingReplyBytes).StartBuild(onReply);
    }

    /// <summary>The reply as a ranked list, or null when it is a failure or not an object of records.</summary>
    private static List<LeaderConfig>? TryRank(int result, string text, TYPE_MODE mode)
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

    // Highest level first, then least time; LINQ's ordering is stable, so full ties keep their order.
    private static List<LeaderConfig> Rank(IEnumerable<LeaderConfig?> records, TYPE_MODE mode) =>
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

    private static List<LeaderConfig> GetCached(TYPE_MODE mode) => mode switch
    {
        TYPE_MODE.EASY => State._listRankByScore,
        TYPE_MODE.HARD => State._listRankScoreHard,
        _ => State._listRankScoreHardest,
    };

    private static void SetCached(TYPE_MODE mode, List<LeaderConfig> list)
    {
        switch (mode)
        {
            case TYPE_MODE.EASY: State._listRankByScore = list; break;
            case TYPE_MODE.HARD: State._listRankScoreHard = list; break;
            default: State._listRankScoreHardest = list; break;
        }
    }
}
