using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Versus.Computer;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>
/// The computer on a single-player round: the places it finds are the ones the pill's own moves reach, and it
/// plays many seeded levels through to their end, the same way every time.
/// </summary>
public sealed class ComputerPlayerTests
{
    private static readonly GameColor[] Colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];

    // A level set up and its first pill in, not yet moved.
    private static Round FirstPill(int seed, int level)
    {
        var round = new Round(new EngineRandom(seed), level, Difficulty.MID, 8, 16, Colors, Colors);
        while (round.SetupStep()) { }
        round.Start(0);
        round.Tick(1);
        Assert.NotNull(round.Active);
        return round;
    }

    private static PillState StateOf(Round round) => new(round.Active!.Main.X, round.Active.Main.Y, round.Active.Position);

    [Theory]
    [InlineData(1, 10)]
    [InlineData(2, 15)]
    [InlineData(3, 20)]
    public void Every_place_it_finds_is_reached_by_the_pills_own_moves_and_the_pill_goes_no_lower_there(int seed, int level)
    {
        var search = new PlacementSearch(8, 16);
        var first = FirstPill(seed, level);
        search.Search(first, StateOf(first));
        var path = new List<PillMove>();
        Assert.NotEmpty(search.Resting);

        foreach (var place in search.Resting)
        {
            var round = FirstPill(seed, level);
            search.PathTo(place, path);
            var now = 1f;
            foreach (var move in path)
            {
                // Far enough apart that no repeat timing holds a press back.
                now += 1;
                switch (move)
                {
                    case PillMove.Left: round.Left(now); round.ReleaseSideways(); break;
                    case PillMove.Right: round.Right(now); round.ReleaseSideways(); break;
                    case PillMove.Down: round.Down(now); break;
                    default: round.Turn(move == PillMove.TurnClockwise); break;
                }
            }

            Assert.Equal(place, StateOf(round));
            Assert.False(round.Active!.CanMoveDown());
        }
    }

    [Fact]
    public void The_walk_finds_the_places_a_pill_can_only_reach_by_sliding_under_a_ledge()
    {
        var round = new Round(new EngineRandom(1), 0, Difficulty.MID, 8, 16, Colors, Colors);
        round.SetupStep();
        round.Start(0);
        // A ledge over columns 0-2 at row 3; under it, row 0 to 2 is open from the right.
        for (var x = 0; x < 3; x++) round.PutVirus(Colors[x], x, 3);
        var (main, secondary) = round.PutPill((3, 15), (4, 15), GameColor.RED, GameColor.BLUE, settled: false);
        round.PutActive(main, secondary);
        var search = new PlacementSearch(8, 16);

        search.Search(round, StateOf(round));

        Assert.Contains(new PillState(0, 0, Pillfall.Game.Board.PillHolder.Position.LEFTRIGHT), search.Resting);
    }

    [Theory]
    [InlineData(ComputerStrength.Easy, 5)]
    [InlineData(ComputerStrength.Normal, 6)]
    [InlineData(ComputerStrength.Hard, 7)]
    public void It_plays_many_seeded_levels_at_full_speed_to_their_end_the_same_way_each_time(ComputerStrength strength, int seed)
    {
        var first = Soak(strength, seed);
        var second = Soak(strength, seed);

        Assert.Equal(first, second);
        Assert.Contains(first, r => r.StartsWith("won", StringComparison.Ordinal));
    }

    // Levels 1 to 20 at the fastest speed; after every step the grid must hold what its pieces say, and the state
    // must move on.
    private static List<string> Soak(ComputerStrength strength, int seed)
    {
        var results = new List<string>();
        for (var level = 1; level <= 20; level++)
        {
            var round = new Round(new EngineRandom(seed * 100 + level), level, Difficulty.HI, 8, 16, Colors, Colors);
            var player = new ComputerPlayer(strength, seed + level);
            var frames = 0;
            var still = 0;
            var hash = round.StateHash();
            // A round the computer keeps alive for ten minutes is let go as played on; a state that stays
            // the same for ten seconds is stuck.
            while (!round.Ended && frames < VersusPlay.MaxFramesPerRound)
            {
                round.Step(player.Next(round), VersusPlay.Frame);
                frames++;
                Check(round);
                if (frames % 30 != 0) continue;
                var now = round.StateHash();
                still = now == hash ? still + 30 : 0;
                hash = now;
                Assert.True(still < 600, $"level {level} is stuck with {round.VirusesLeft} left\n{Picture(round)}");
            }
            results.Add($"{(round.IsWon ? "won" : round.IsOver ? "lost" : "played on")} level {level} score {round.Score} frames {frames} {round.StateHash()}");
        }
        return results;
    }

    private static void Check(Round round)
    {
        var viruses = 0;
        for (var x = 0; x < round.Width; x++)
            for (var y = 0; y < round.Height; y++)
            {
                if (round.PieceAt(x, y) is not { } p) continue;
                Assert.Equal((x, y), (p.X, p.Y));
                if (p.IsVirus) viruses++;
                if (p is { IsVirus: false, Single: false, Mate: { OnBoard: true } m } && round.Active?.Main != p && round.Active?.Secondary != p)
                    Assert.Equal(1, Math.Abs(m.X - x) + Math.Abs(m.Y - y));
            }
        Assert.Equal(round.VirusesLeft, viruses);
        if (round.Active is { } pill)
        {
            Assert.True(round.IsSquareFree(pill.Main.X, pill.Main.Y) || round.IsOver);
            Assert.True(round.IsSquareFree(pill.Secondary.X, pill.Secondary.Y) || round.IsOver);
        }
    }

    private static string Picture(Round r) => string.Join("\n", Enumerable.Range(0, r.Height).Reverse().Select(y =>
        string.Concat(Enumerable.Range(0, r.Width).Select(x => r.PieceAt(x, y) is { } p ? (p.IsVirus ? char.ToLowerInvariant(p.Color.ToString()[0]) : p.Color.ToString()[0]) : '.'))));
}
