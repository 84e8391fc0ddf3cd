namespace Pillfall.Game.Board.Rules;

/// <summary>A lone half another bottle sent: its colour and the column it drops into at the next settle.</summary>
public readonly record struct IncomingHalf(GameColor Color, int Column);
