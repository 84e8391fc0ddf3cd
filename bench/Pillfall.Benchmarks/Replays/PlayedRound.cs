using Pillfall.Game.Board.Rules;
using Pillfall.Game.Replays;

namespace Pillfall.Benchmarks.Replays;

/// <summary>
/// A round played the way a person plays: for each pill a low column is picked where its colours meet their like on
/// top, a pill of one colour is stood up, walked there with the arrow held (let go once there), then dropped with
/// Down held after a pause to look. Reaction times vary. Recorded as the board records.
/// </summary>
public static class PlayedRound
{
    /// <summary>One round of at least <paramref name="minutes"/> of play on a slow level, or as long as it lasts.</summary>
    public static RoundRecording Record(int minutes, int seed)
    {
        var colors = new[] { GameColor.RED, GameColor.BLUE, GameColor.YELLOW };
        var header = new ReplayHeader("bench", ReplayCodec.RulesVersion, false, 0, 10, 10, Difficulty.LOW, 8, 16, colors, colors, seed, 0, 0,
            LevelRules.TickRateMillis(Difficulty.LOW));
        var recording = new RoundRecording(header);
        var round = ReplayPlayer.NewRound(header);
        round.Begin(0);
        var person = new Random(seed);
        PillMotion? pill = null;
        var target = 0;
        var wait = 0;
        var turned = false;
        var wasSideways = false;
        for (var step = 0; step < minutes * 3600 && !round.Ended; step++)
        {
            var input = RoundInput.None;
            if (round.Active is { Controllable: true } active)
            {
                if (!ReferenceEquals(active, pill))
                {
                    pill = active;
                    target = Pick(round, active);
                    wait = person.Next(8, 30);
                    // Two halves of one colour stand up: they go on one column.
                    turned = active.Main.Color == active.Secondary.Color;
                }
                var x = Math.Min(active.Main.X, active.Secondary.X);
                if (wait > 0) wait--;
                else if (turned)
                {
                    input = new RoundInput(TurnClockwise: true);
                    turned = false;
                    wait = person.Next(4, 12);
                }
                else if (x != target) input = x > target ? new RoundInput(LeftHeld: true) : new RoundInput(RightHeld: true);
                else if (wasSideways)
                {
                    input = new RoundInput(SidewaysReleased: true);
                    wait = person.Next(5, 20);
                }
                else input = new RoundInput(DownHeld: true);
            }
            wasSideways = input.LeftHeld || input.RightHeld;
            recording.AddStep(input);
            round.Advance(input, ReplayPlayer.StepSeconds);
            round.ClearEvents();
        }
        recording.Finish();
        return recording;
    }

    // Where its colours meet their like on top of a column; otherwise the lowest column.
    private static int Pick(Round round, PillMotion pill)
    {
        int best = 0, bestScore = int.MinValue;
        for (var x = 0; x < round.Width - 1; x++)
        {
            var upright = pill.Main.Color == pill.Secondary.Color;
            var high = Math.Max(Top(round, x), upright ? 0 : Top(round, x + 1));
            var score = -3 * high - (high > 9 ? 40 : 0) - (x is 3 or 4 && high > 7 ? 60 : 0);
            if (round.PieceAt(x, Top(round, x) - 1)?.Color == pill.Main.Color) score += 10;
            if (!upright && round.PieceAt(x + 1, Top(round, x + 1) - 1)?.Color == pill.Secondary.Color) score += 10;
            if (!upright && Top(round, x) != Top(round, x + 1)) score -= 4;
            if (score > bestScore) (best, bestScore) = (x, score);
        }
        return best;
    }

    private static int Top(Round round, int x)
    {
        var y = round.Height;
        while (y > 0 && round.PieceAt(x, y - 1) is null) y--;
        return y;
    }
}
