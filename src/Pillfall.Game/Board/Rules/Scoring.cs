using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// Points for a clearing: the speed's tier value for the first virus, doubled for each further one in the
/// same clearing. Pill halves score nothing; chained clearings each score on their own.
/// </summary>
public static class Scoring
{
    public static int TierValue(Difficulty difficulty) => difficulty switch
    {
        Difficulty.HI => 300,
        Difficulty.MID => 200,
        _ => 100,
    };

    /// <summary>0 viruses score 0; the power is taken as a float and truncated before the multiplication.</summary>
    public static int PointsFor(Difficulty difficulty, int virusesKilled) =>
        TierValue(difficulty) * (int)MathF.Pow(2, virusesKilled - 1);

    public static int VirusesIn<T>(IEnumerable<T> pieces) where T : IBoardPiece
    {
        var n = 0;
        foreach (var p in pieces)
            if (p.IsVirus) n++;
        return n;
    }
}
