using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Versus.Rules;

/// <summary>One player's handicap: the virus level of their bottle and the speed their pills fall at.</summary>
public readonly record struct PlayerSetup(int Level, Difficulty Speed)
{
    public const int MinLevel = 1;
    public const int MaxLevel = 20;

    public static readonly PlayerSetup Default = new(5, Difficulty.MID);
}
