namespace Pillfall.Game.Replays;

/// <summary>
/// A move made between two steps of the round, as the on-screen controls make them (a key's moves are part of
/// the step's input instead). The numbers are written in replay files: never renumber them.
/// </summary>
public enum ReplayMove
{
    None = 0,
    Left = 1,
    Right = 2,
    Down = 3,
    ReleaseSideways = 4,
    TurnClockwise = 5,
    TurnCounterClockwise = 6,
}
