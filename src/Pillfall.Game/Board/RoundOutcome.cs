using Pillfall.Engine.Diagnostics;
using Pillfall.Game.Ads;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Pillfall.Game.Replays;
using Pillfall.Game.Sound;
using TarvoGame;

namespace Pillfall.Game.Board;

/// <summary>
/// What the board's round did, beyond its views, for the player's eyes and ears and the game's records: sounds,
/// HUD text, the win stored and told to the hooks, the recording's end. A replay, or a round played on from one,
/// shows the same views, HUD and sounds, and stores or sends nothing; a practice round's end keeps its replay as
/// any round's does.
/// </summary>
public sealed class RoundOutcome(GameManager board, ReplayWatch watch, RoundRecorder recorder, Action<RoundEvent> tell)
{
    private static int Hard => TarvoExecute.Instance.Hard;

    /// <summary>The round's events since the last look, into its views and then the rest; each told to the board after.</summary>
    public void Show(Round round, RoundViews views)
    {
        ArgumentNullException.ThrowIfNull(round);
        ArgumentNullException.ThrowIfNull(views);
        var events = round.Events;
        var placed = false;
        for (var i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if (e.Kind is RoundEventKind.VirusPlaced or RoundEventKind.SetupDone) placed = true;
            if (e.Kind == RoundEventKind.SetupDone && round.VirusesToPlace > 0)
                Debug.LogWarning($"Virus placement stopped with {round.VirusesLeft} viruses placed and {round.VirusesToPlace} left: no free cell takes any colour");
            if (views.Show(round, e)) continue;
            Show(round, e);
            tell(e);
        }
        round.ClearEvents();
        views.Sync(round);
        if (placed) board.Screen.ShowVirusesLeft(round.VirusesLeft);
    }

    private void Show(Round round, RoundEvent e)
    {
        var sound = SoundManager.Instance;
        var quiet = watch.Quiet;
        var watched = watch.Player is not null || recorder.IsPractice;
        switch (e.Kind)
        {
            case RoundEventKind.Settled:
                if (!quiet) sound.PlaySound(SoundEffects.MoveFast);
                board.Views.Settle();
                break;
            case RoundEventKind.Burst:
                if (watched) board.Screen.ShowScore(round.Score);
                else board.Screen.ShowScoreAndBest(round.Score, Hard);
                break;
            case RoundEventKind.Cleared:
                if (e.Piece!.IsVirus)
                {
                    if (!quiet) sound.PlaySound(SoundEffects.Burst);
                    board.Screen.ShowVirusesLeft(e.VirusesLeft);
                }
                board.Views.Destroy(e.Piece);
                break;
            case RoundEventKind.Clock:
                board.Screen.ShowClock(GameScreenController.ClockText(round.TotalTime));
                break;
            case RoundEventKind.Won:
                if (!quiet) sound.PlaySound(SoundEffects.Win);
                if (watch.Player is not null) break;
                var keep = false;
                if (!watched)
                {
                    board.GetComponent<GameScreenHooks>()?.OnWinOutcome(round.Level, round.TotalTime);
                    var firstWin = DataManager.GetLevelUnlock(Hard) <= round.Level;
                    LevelProgress.StoreWin(round.Level, Hard);
                    keep = firstWin || board.Screen.IsNewBest;
                }
                recorder.End(keep);
                break;
            case RoundEventKind.Lost:
                if (!quiet) sound.PlaySound(SoundEffects.GameOver);
                if (watch.Player is not null) break;
                recorder.End(keep: !watched && board.Screen.IsNewBest);
                break;
        }
    }
}
