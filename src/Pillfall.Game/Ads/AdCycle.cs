using Pillfall.Game.PhoneServices.Ads;
namespace Pillfall.Game.Ads;

/// <summary>
/// One rotation cycle: <c>admob</c> slots of the first network, then <c>kesto</c> slots of the second, then
/// one counted ask that shows nothing and starts the cycle again. Asks inside the time gap after a counted
/// one are not counted; an ask at the start of a cycle never waits for the gap.
/// </summary>
public sealed class AdCycle
{
    /// <summary>Position in the cycle; 0 at its start.</summary>
    public int Position { get; set; }

    public AdTurn Take(float secondsSinceLast, int admob, int kesto, int gapSeconds)
    {
        if (Position > 0 && secondsSinceLast < gapSeconds) return AdTurn.TooSoon;
        Position++;
        if (Position <= admob) return AdTurn.Admob;
        if (Position > admob + kesto)
        {
            Position = 0;
            return AdTurn.EndOfCycle;
        }
        return AdTurn.Kesto;
    }
}
