using Pillfall.Game.Data;
using Pillfall.Game.Online.Database;

namespace Pillfall.Game.Online.Leaderboard;

/// <summary>
/// How a player's record is written. After a won level, the result goes into the player's own record for the
/// mode that was played, only when it beats what the record holds (a replay never lowers the best); the record is
/// kept on the device and then uploaded whole, all three modes as the own record holds them, with a PUT that
/// replaces the record at Table/(the stored id). Without a stored id the record is still kept on the device but
/// nothing is sent; a failed upload goes unnoticed. The mode is always passed in, never read from the mode the
/// home screen has chosen.
/// </summary>
public sealed class ResultUpload
{
    private readonly LeaderboardService _leaderboard;
    private readonly DatabaseClient _database;

    public ResultUpload(LeaderboardService leaderboard, DatabaseClient database)
    {
        _leaderboard = leaderboard ?? throw new ArgumentNullException(nameof(leaderboard));
        _database = database ?? throw new ArgumentNullException(nameof(database));
    }

    /// <summary>
    /// Writes a won level of <paramref name="mode"/> into the stored own record and hands it on to
    /// <see cref="SendScore"/>; does nothing when no own record is stored (the player never signed in) or the
    /// result is not better than the one the record holds.
    /// </summary>
    public void SendWonLevel(int level, float time, TYPE_MODE mode)
    {
        var leader = DataManager.GetMeLeader();
        if (leader is null) return;
        if (!LeaderConfigModes.Beats(level, time, leader.GetLevel(mode), leader.GetTime(mode))) return;
        leader.SetValue(mode, level, time);
        SendScore(leader, mode);
    }

    /// <summary>
    /// Keeps and uploads the own record holding a new result of <paramref name="mode"/> when it beats the best
    /// one known. The best record is read from a key nothing else writes, so normally there is none and the
    /// record is stored and sent at once.
    /// </summary>
    public void SendScore(LeaderConfig leader, TYPE_MODE mode)
    {
        ArgumentNullException.ThrowIfNull(leader);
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

    /// <summary>Writes the record at Table/(the stored id), not at its own FbId; without a stored id nothing is written and the callback is not called.</summary>
    public void SaveScore(LeaderConfig score, Action<int>? callback)
    {
        var id = DataManager.GetFbId();
        if (string.IsNullOrEmpty(id)) return;
        _database.Start(_database.Put(score, _leaderboard.Table, id, callback));
    }
}
