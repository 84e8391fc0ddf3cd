using Pillfall.Game.Data;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// The last ranking of each mode, kept for the run: each starts empty, is filled by the first answer for its mode
/// and then replaced or refreshed. Nothing stores them on the device. Callers receive the kept list itself.
/// </summary>
public sealed class RankingCache
{
    private List<LeaderConfig> _listRankByScore = new();
    private List<LeaderConfig> _listRankScoreHard = new();
    private List<LeaderConfig> _listRankScoreHardest = new();

    public List<LeaderConfig> Get(TYPE_MODE mode) => mode switch
    {
        TYPE_MODE.EASY => _listRankByScore,
        TYPE_MODE.HARD => _listRankScoreHard,
        _ => _listRankScoreHardest,
    };

    public void Set(TYPE_MODE mode, List<LeaderConfig> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        switch (mode)
        {
            case TYPE_MODE.EASY: _listRankByScore = list; break;
            case TYPE_MODE.HARD: _listRankScoreHard = list; break;
            default: _listRankScoreHardest = list; break;
        }
    }

    /// <summary>Whether a ranking of <paramref name="mode"/> is kept from an earlier answer.</summary>
    public bool Has(TYPE_MODE mode) => Get(mode).Count > 0;
}
