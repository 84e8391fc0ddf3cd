namespace Pillfall.Game.Options;

/// <summary>What a player can ask of the falling pill and the round; each is bound to a key and (but pause) a pad button.</summary>
public enum GameAction
{
    Left,
    Right,
    Down,
    TurnClockwise,
    TurnCounterClockwise,
    Pause,
}
