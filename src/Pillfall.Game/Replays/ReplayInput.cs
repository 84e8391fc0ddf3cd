using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Replays;

/// <summary>A step's <see cref="RoundInput"/> as six bits, the way replay files keep it.</summary>
public static class ReplayInput
{
    public const int Bits = 6;

    public static int Pack(RoundInput input) =>
        (input.LeftHeld ? 1 : 0)
        | (input.RightHeld ? 2 : 0)
        | (input.DownHeld ? 4 : 0)
        | (input.SidewaysReleased ? 8 : 0)
        | (input.TurnClockwise ? 16 : 0)
        | (input.TurnCounterClockwise ? 32 : 0);

    public static RoundInput Unpack(int bits) => new(
        LeftHeld: (bits & 1) != 0,
        RightHeld: (bits & 2) != 0,
        DownHeld: (bits & 4) != 0,
        SidewaysReleased: (bits & 8) != 0,
        TurnClockwise: (bits & 16) != 0,
        TurnCounterClockwise: (bits & 32) != 0);

    /// <summary>Both inputs at once: held controls from either, each press from either.</summary>
    public static RoundInput Or(RoundInput a, RoundInput b) => Unpack(Pack(a) | Pack(b));

    /// <summary>The same controls held, the presses and releases taken out (they belong to one step only).</summary>
    public static RoundInput HeldOnly(RoundInput input) => input with { SidewaysReleased = false, TurnClockwise = false, TurnCounterClockwise = false };

    /// <summary>Only the presses and releases: what a frame with no step keeps for the next step.</summary>
    public static RoundInput PressesOnly(RoundInput input) => input with { LeftHeld = false, RightHeld = false, DownHeld = false };

    /// <summary>Makes a move between steps on the round, at its clock.</summary>
    public static void Apply(Round round, ReplayMove move)
    {
        var now = round.Now;
        switch (move)
        {
            case ReplayMove.Left: round.Left(now); break;
            case ReplayMove.Right: round.Right(now); break;
            case ReplayMove.Down: round.Down(now); break;
            case ReplayMove.ReleaseSideways: round.ReleaseSideways(); break;
            case ReplayMove.TurnClockwise: round.Turn(clockwise: true); break;
            case ReplayMove.TurnCounterClockwise: round.Turn(clockwise: false); break;
        }
    }
}
