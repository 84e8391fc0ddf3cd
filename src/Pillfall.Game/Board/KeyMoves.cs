using Pillfall.Engine.Input;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Options;

namespace Pillfall.Game.Board;

/// <summary>
/// How a key becomes a move. The keys and the pad are read as bound (<see cref="ControlBindings"/>; a pad's d-pad or
/// stick reads as its key would, so a held pad repeats exactly as a held key) into a <see cref="RoundInput"/>, and
/// that input moves the pill under control: Left held wins over a sideways release, which wins over Right held,
/// which wins over Down held; then a turn, clockwise first, unless the move just settled the pill. The repeat
/// timing of a held move is <see cref="PillMotion"/>'s. The on-screen controls call the same moves one by one
/// (<see cref="InputManager"/>).
/// </summary>
public static class KeyMoves
{
    private static readonly GameAction[] SidewaysAndDown = [GameAction.Left, GameAction.Right, GameAction.Down];

    public static RoundInput Read(InputState input, ControlBindings b) => new(
        LeftHeld: ActionInput.Held(input, b, GameAction.Left),
        RightHeld: ActionInput.Held(input, b, GameAction.Right),
        DownHeld: ActionInput.Held(input, b, GameAction.Down),
        SidewaysReleased: ActionInput.Released(input, b, GameAction.Left) || ActionInput.Released(input, b, GameAction.Right),
        TurnClockwise: ActionInput.Pressed(input, b, GameAction.TurnClockwise),
        TurnCounterClockwise: ActionInput.Pressed(input, b, GameAction.TurnCounterClockwise));

    /// <summary>How many move controls were let go this frame: each sounds once, whether or not the pill moved.</summary>
    public static int MovesReleased(InputState input, ControlBindings b)
    {
        var n = 0;
        foreach (var action in SidewaysAndDown)
            if (ActionInput.Released(input, b, action)) n++;
        return n;
    }

    /// <summary>Whether this input turns the pill (a turn sounds on every press, also a blocked one).</summary>
    public static bool Turns(RoundInput input) => input.TurnClockwise || input.TurnCounterClockwise;

    /// <summary>Moves the round's pill under control as the input says; nothing without one.</summary>
    public static void Apply(Round round, RoundInput input, float now)
    {
        if (round.Active is not { Controllable: true }) return;
        if (input.LeftHeld) round.Left(now);
        else if (input.SidewaysReleased) round.ReleaseSideways();
        else if (input.RightHeld) round.Right(now);
        else if (input.DownHeld) round.Down(now);

        // A down press above may just have settled the pill; its halves are in the grid now and must not turn.
        if (round.Active is not { Controllable: true }) return;
        if (input.TurnClockwise) round.Turn(clockwise: true);
        else if (input.TurnCounterClockwise) round.Turn(clockwise: false);
    }
}
