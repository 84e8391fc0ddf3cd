using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>
/// Whether a downloaded replay bears out a leaderboard record: played through with no scene, it must win the level
/// the record claims in the time it claims (to the play clock's 0.1 s). Only then is it "verified"; a replay that
/// does anything else "does not match" and is not shown.
/// </summary>
public static class ReplayVerification
{
    public const string Verified = "verified";
    public const string DoesNotMatch = "does not match";

    public static bool Matches(RoundRecording recording, int level, float time)
    {
        ArgumentNullException.ThrowIfNull(recording);
        if (recording.Header.Practice) return false;
        var player = new ReplayPlayer(recording);
        player.RunToEnd();
        var round = player.Round;
        return round.IsWon && round.Level == level && MathF.Abs(round.TotalTime - time) < Round.ClockStep / 2;
    }

    /// <summary>The word shown beside the record: <see cref="Verified"/> or <see cref="DoesNotMatch"/>.</summary>
    public static string Say(RoundRecording recording, int level, float time) => Matches(recording, level, time) ? Verified : DoesNotMatch;
}
