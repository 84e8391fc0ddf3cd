using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Configuration;
using Pillfall.Game.Data;
using Pillfall.Game.Online.Leaderboard;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The leaderboard object as the screens have always reached it. Rankings forward to the host's
/// <see cref="LeaderboardService"/>, results to <see cref="ResultUpload"/> (how a record is written); the
/// "Config" node is read here. The chosen mode and the kept rankings belong to the running game, not to this
/// object, so they carry across scenes like the rest of the run's state.
/// </summary>
public sealed class GameFirebaseConfig : TarvoSingleton<GameFirebaseConfig>
{
    public const string TableSetting = LeaderboardService.TableSetting;
    public const string DefaultTable = LeaderboardService.DefaultTable;
    public const string ConfigNode = "Config";
    public const int NUMBER_PLAY = LeaderboardService.NUMBER_PLAY;

    /// <summary>The "Config" node: ad numbers and a short list of sibling apps.</summary>
    public const long ConfigReplyBytes = 256 * 1024;

    public const long RankingReplyBytes = LeaderboardService.RankingReplyBytes;

    private LeaderboardService Service => Engine.Game().Leaderboard;

    /// <summary>The mode chosen on the home screen; EASY until the player picks one.</summary>
    public static TYPE_MODE TypeMode
    {
        get => EngineContext.Current.Game().Leaderboard.ChosenMode;
        set => EngineContext.Current.Game().Leaderboard.ChosenMode = value;
    }

    public string Table
    {
        get => Service.Table;
        set => Service.Table = value;
    }

    public void GetConfigGame(Action<int, string>? callback) => GetConfigGame(callback, null);

    /// <summary>The "Config" node's raw text; <paramref name="owner"/> (the REST client if none) carries the request.</summary>
    public void GetConfigGame(Action<int, string>? callback, Component? owner)
    {
        var fm = FirebaseManager.Instance;
        (owner ?? fm).StartRoutine(fm.GetAllData(ConfigNode).ReplyOfAtMost(ConfigReplyBytes).Build(callback));
    }

    public void GetRankTop(Action<int, LeaderConfig?>? callback) => Service.GetRankTop(callback);

    public void GetRankTop(TYPE_MODE mode, Action<int, LeaderConfig?>? callback) => Service.GetRankTop(mode, callback);

    public void ReloadHighRank(TYPE_MODE mode, Action<int, List<LeaderConfig>?>? callback) => Service.ReloadHighRank(mode, callback);

    public bool HasRanking(TYPE_MODE mode) => Service.Cache.Has(mode);

    public void GetHighRankAllEasy(Action<int, List<LeaderConfig>?>? callback) => Service.GetHighRankAll(TYPE_MODE.EASY, callback);

    public void GetHighRankAllHard(Action<int, List<LeaderConfig>?>? callback) => Service.GetHighRankAll(TYPE_MODE.HARD, callback);

    public void GetHighRankAllHardest(Action<int, List<LeaderConfig>?>? callback) => Service.GetHighRankAll(TYPE_MODE.HARDEST, callback);

    public void SaveScore(LeaderConfig score, Action<int>? callback) => Engine.Game().Results.SaveScore(score, callback);

    /// <summary>Uploads the own record for the chosen mode; the game screen names the mode played instead.</summary>
    public void SendScore(LeaderConfig leader) => Engine.Game().Results.SendScore(leader, TypeMode);

    public void SendScore(LeaderConfig leader, TYPE_MODE mode) => Engine.Game().Results.SendScore(leader, mode);
}
