using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Computer;

/// <summary>
/// How good a place is, from the trial board after the pill settled there and everything fell and burst:
/// viruses cleared above all, then the halves a chain sends, groups burst, the colours the halves settled on,
/// the stack's height and the spawn cells kept clear, and the viruses buried under other colours.
/// </summary>
public static class PlacementScore
{
    public static float Of(TrialBoard before, TrialBoard after, (int X, int Y) main, GameColor mainColor,
        (int X, int Y) secondary, GameColor secondaryColor, ComputerProfile profile)
    {
        ArgumentNullException.ThrowIfNull(before);
        ArgumentNullException.ThrowIfNull(after);
        if (after.Overflowed) return -1_000_000;
        var score = 1000f * after.VirusesCleared + 120f * after.Groups;
        if (profile.Attacks && after.Groups >= 2) score += 350f * Math.Min(after.Groups, 4);

        score += Fit(before, main, mainColor, secondary) + Fit(before, secondary, secondaryColor, main);

        int w = after.Width, h = after.Height;
        var spawn = w / 2 - 1;
        var total = 0;
        for (var x = 0; x < w; x++)
        {
            var top = 0;
            for (var y = h - 1; y >= 0; y--)
                if (after.At(x, y) is not null)
                {
                    top = y + 1;
                    break;
                }
            total += top;
            // The spawn cells and the rows under them: a stack there ends the round.
            if (x == spawn || x == spawn + 1)
            {
                if (top >= h) score -= 100_000;
                else if (top >= h - 3) score -= 3000 * (top - (h - 4));
            }
            if (!profile.MindsBuried) continue;
            for (var y = 0; y < top; y++)
            {
                if (after.At(x, y) is not { IsVirus: true } v) continue;
                // A virus over a gap waits for the column to be built up under it.
                for (var below = y - 1; below >= 0 && after.At(x, below) is null; below--) score -= 25;
                // Its own colour stacked on it is half a line; every piece of another colour over it is one more
                // to burst before it can go.
                var own = true;
                for (var above = y + 1; above < top; above++)
                {
                    if (after.At(x, above) is not { } p) continue;
                    if (p.Color == v.Color && own) score += 60;
                    else
                    {
                        own = false;
                        score -= 70;
                    }
                }
            }
        }
        score -= 6f * total;
        return score;
    }

    // A half resting on its own colour, or beside it, builds towards a line; on another colour it buries it.
    private static float Fit(TrialBoard board, (int X, int Y) cell, GameColor color, (int X, int Y) other)
    {
        var s = 0f;
        var run = 0;
        for (var y = cell.Y - 1; y >= 0 && board.At(cell.X, y) is { } p && p.Color == color; y--)
        {
            run++;
            s += p.IsVirus ? 70 : 45;
        }
        if (run == 0 && cell.Y > 0 && board.At(cell.X, cell.Y - 1) is not null && other != (cell.X, cell.Y - 1)) s -= 40;
        foreach (var dx in new[] { -1, 1 })
        {
            if ((cell.X + dx, cell.Y) == other) continue;
            if (board.At(cell.X + dx, cell.Y) is { } q && q.Color == color) s += q.IsVirus ? 40 : 25;
        }
        return s;
    }
}
