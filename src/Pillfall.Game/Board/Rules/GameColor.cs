using Pillfall.Game.Board;
namespace Pillfall.Game.Board.Rules;

/// <summary>The colour of a board piece; matching compares nothing else.</summary>
public enum GameColor
{
    RED = 0,
    BLUE = 1,
    YELLOW = 2,
}
