namespace Pillfall.Game.Versus;

/// <summary>Who sits at the two bottles.</summary>
public enum VersusPlayers
{
    TwoHumans,
    HumanVsComputer,
    ComputerVsComputer,
}
