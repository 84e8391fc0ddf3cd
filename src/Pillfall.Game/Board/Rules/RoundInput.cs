using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>
/// What the player does to the falling pill in one frame: the controls held, a sideways control let go, a turn
/// pressed. <see cref="KeyMoves"/> makes one from the keys and the pad and says which wins when several are held.
/// </summary>
public readonly record struct RoundInput(
    bool LeftHeld = false,
    bool RightHeld = false,
    bool DownHeld = false,
    bool SidewaysReleased = false,
    bool TurnClockwise = false,
    bool TurnCounterClockwise = false)
{
    public static readonly RoundInput None = default;
}
