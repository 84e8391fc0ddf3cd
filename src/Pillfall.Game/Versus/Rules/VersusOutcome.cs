namespace Pillfall.Game.Versus.Rules;

/// <summary>How a versus round (or a match) came out.</summary>
public enum VersusOutcome
{
    /// <summary>Still being played.</summary>
    None,
    FirstWins,
    SecondWins,
    /// <summary>Both cleared their bottle, or both topped out, in the same simulation step.</summary>
    Draw,
}
