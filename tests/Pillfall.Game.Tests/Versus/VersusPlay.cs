using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Computer;
using Pillfall.Game.Versus.Rules;

namespace Pillfall.Game.Tests.Versus;

/// <summary>Matches between computer players, stepped at 60 frames a second with no host.</summary>
internal static class VersusPlay
{
    public const float Frame = 1 / 60f;

    // Ten minutes of play a round is far more than any round takes; past it the round is stuck.
    public const int MaxFramesPerRound = 60 * 60 * 10;

    public static VersusMatch Play(int seed, ComputerStrength first, ComputerStrength second, int bestOf = 1,
        PlayerSetup? firstSetup = null, PlayerSetup? secondSetup = null, List<string>? hashes = null)
    {
        var match = new VersusMatch(seed, bestOf, firstSetup ?? PlayerSetup.Default, secondSetup ?? PlayerSetup.Default);
        while (!match.Ended)
        {
            var a = new ComputerPlayer(first, seed * 2 + match.RoundsPlayed);
            var b = new ComputerPlayer(second, seed * 2 + 1 + match.RoundsPlayed);
            var round = match.Round;
            for (var f = 0; !round.Ended; f++)
            {
                if (f > MaxFramesPerRound) throw new InvalidOperationException($"round {match.RoundsPlayed} of seed {seed} is stuck");
                match.Step(a.Next(round.Bottle(0)), b.Next(round.Bottle(1)), Frame);
                hashes?.Add(round.StateHash());
            }
            match.NextRound();
        }
        return match;
    }
}
