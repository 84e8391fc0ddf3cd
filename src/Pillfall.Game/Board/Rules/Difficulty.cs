using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>Speed and score tier of the board. NONE: nothing was chosen, the board keeps its own.</summary>
public enum Difficulty
{
    LOW = 0,
    MID = 1,
    HI = 2,
    NONE = 3,
}
