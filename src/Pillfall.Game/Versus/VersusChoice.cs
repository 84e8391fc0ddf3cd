using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;

namespace Pillfall.Game.Versus;

/// <summary>
/// The set-up screen's choices, carried to the match screen and back (change set-up finds them as they were):
/// who plays, how strong the computer is, each player's level and speed, how many rounds. The match's seed is
/// drawn when it starts unless one is given (a replay, a test).
/// </summary>
public static class VersusChoice
{
    public static VersusPlayers Players { get; set; } = VersusPlayers.HumanVsComputer;
    /// <summary>Each player's strength, for whichever of them the computer plays.</summary>
    public static ComputerStrength[] Strengths { get; } = [ComputerStrength.Normal, ComputerStrength.Normal];

    public static PlayerSetup First { get; set; } = PlayerSetup.Default;
    public static PlayerSetup Second { get; set; } = PlayerSetup.Default;
    public static int BestOf { get; set; } = 3;
    public static int? Seed { get; set; }

    public static bool IsComputer(int player) => Players switch
    {
        VersusPlayers.TwoHumans => false,
        VersusPlayers.HumanVsComputer => player == 1,
        _ => true,
    };

    public static ComputerStrength StrengthOf(int player) => Strengths[player];
}
