namespace Pillfall.Game.Versus.Computer;

/// <summary>One press the computer can make on the pill under control.</summary>
public enum PillMove : byte
{
    Left,
    Right,
    Down,
    TurnClockwise,
    TurnCounterClockwise,
}
