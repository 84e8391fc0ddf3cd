using Pillfall.Engine.Hosting;
using Pillfall.Game.Configuration;
using Pillfall.Game.Data;
using Pillfall.Game.Online.Database;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// The leaderboard's questions, one per running host: the top player of a mode, the ranking lists (asked again
/// as the mode panel and the leaderboard open, kept between in <see cref="Cache"/>, and refreshed with the
/// player's own record), and one player's record. The mode the player chose and the kept rankings belong to the
/// run, so they carry across scenes. How a result is written is <see cref="ResultUpload"/>'s.
/// </summary>
public sealed class LeaderboardService
{
    public const string TableSetting = DatabaseSettings.TableKey;
    public const string DefaultTable = DatabaseSettings.DefaultTable;
    public const int NUMBER_PLAY = 50;

    /// <summary>A ranking of <see cref="NUMBER_PLAY"/> records, each a few hundred bytes (keys and names have their own limits).</summary>
    public const long RankingReplyBytes = 512 * 1024;

    /// <summary>The player's own record, read by its id: one record.</summary>
    public const long RecordReplyBytes = 64 * 1024;

    private readonly EngineContext _engine;
    private readonly DatabaseClient _database;
    private string? _table;

    public LeaderboardService(EngineContext engine, DatabaseClient database)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>The mode chosen on the home screen; EASY until the player picks one.</summary>
    public TYPE_MODE ChosenMode { get; set; } = TYPE_MODE.EASY;

    public RankingCache Cache { get; } = new();

    /// <summary>The leaderboard table node: "Database:Table" unless a scene sets it.</summary>
    public string Table
    {
        get => _table ?? _engine.Settings.Section<DatabaseSettings>().Table;
        set => _table = value;
    }

    /// <summary>The best player of the mode chosen now; should the mode change while the query is out, the answer goes to the mode chosen then.</summary>
    public void GetRankTop(Action<int, LeaderConfig?>? callback) => RankTop(ChosenMode, () => ChosenMode, callback);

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
            var ranked = RankingReply.TryRank(result, text, mode);
            if (ranked is null || ranked.Count == 0)
            {
                callback?.Invoke(0, null);
                return;
            }
            Cache.Set(mode, ranked);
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
            var ranked = result > 0 && text.Trim() == "null" ? [] : RankingReply.TryRank(result, text, mode);
            if (ranked is not null) Cache.Set(mode, ranked);
            var kept = Cache.Get(mode);
            if (ranked is null && kept.Count == 0)
            {
                callback?.Invoke(0, null);
                return;
            }
            RefreshWithOwn(mode, kept, callback);
        });

    /// <summary>
    /// The ranking of <paramref name="mode"/>: asked of the service while none is kept; else the kept one,
    /// refreshed with the player's own record, with no query.
    /// </summary>
    public void GetHighRankAll(TYPE_MODE mode, Action<int, List<LeaderConfig>?>? callback)
    {
        var cached = Cache.Get(mode);
        if (cached.Count == 0)
        {
            SendRankingQuery(mode, (result, text) =>
            {
                var ranked = RankingReply.TryRank(result, text, mode);
                if (ranked is null)
                {
                    callback?.Invoke(0, null);
                    return;
                }
                Cache.Set(mode, ranked);
                callback?.Invoke(1, ranked);
            });
            return;
        }

        RefreshWithOwn(mode, cached, callback);
    }

    /// <summary>Reads one player's record: (false, null) when it could not be read, (true, null) when there is none.</summary>
    public void ReadRecord(string id, Action<bool, LeaderConfig?> then)
    {
        ArgumentNullException.ThrowIfNull(then);
        _database.GetDataById(Table, id).ReplyOfAtMost(RecordReplyBytes).StartBuild((result, text) =>
            then(result > 0, result > 0 ? OwnRecord.Parse(text) : null));
    }

    /// <summary>The players of <paramref name="country"/> in a ranking, in its order; nobody without a country.</summary>
    public static List<LeaderConfig> FromCountry(List<LeaderConfig> list, string? country)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (string.IsNullOrEmpty(country)) return new List<LeaderConfig>();
        return list.FindAll(r => string.Equals(r.CountryCode, country, StringComparison.Ordinal));
    }

    // The list with the player's own record in it: a better own result replaces the listed one's level and
    // time together (they are one result), a missing own record is added; then ranked, still at most 50.
    private void RefreshWithOwn(TYPE_MODE mode, List<LeaderConfig> cached, Action<int, List<LeaderConfig>?>? callback)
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
        var refreshed = RankingReply.Rank(cached, mode);
        if (refreshed.Count > NUMBER_PLAY) refreshed.RemoveAt(refreshed.Count - 1);
        Cache.Set(mode, refreshed);
        callback?.Invoke(1, refreshed);
    }

    private void SendRankingQuery(TYPE_MODE mode, Action<int, string> onReply) =>
        _database.GetAllData(Table).OrderBy(LeaderConfigModes.LevelKey(mode)).LimitToLast(NUMBER_PLAY).ReplyOfAtMost(RankingReplyBytes).StartBuild(onReply);
}
