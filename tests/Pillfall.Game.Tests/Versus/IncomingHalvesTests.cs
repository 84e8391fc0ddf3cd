using Pillfall.Engine.Platform;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Versus;

/// <summary>A bottle's halves sent by the other one: queued, dropped in at the next settle, lost where they cannot enter.</summary>
public sealed class IncomingHalvesTests
{
    private static readonly GameColor[] Colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];

    // A running round with no viruses placed but one out of the way (so it is not won) and a pill under control at
    // (x, y)-(x + 1, y).
    private static Round Running(int x, int y)
    {
        var round = new Round(new EngineRandom(1), 0, Difficulty.MID, 8, 16, Colors, Colors);
        round.SetupStep();
        round.Start(0);
        round.PutVirus(GameColor.YELLOW, 7, 0);
        var (main, secondary) = round.PutPill((x, y), (x + 1, y), GameColor.RED, GameColor.BLUE, settled: false);
        round.PutActive(main, secondary);
        round.ClearEvents();
        return round;
    }

    [Theory]
    [InlineData("0 1", "", "0 1", "")]
    [InlineData("5", "5", "", "5")] // its top cell is taken: lost
    [InlineData("2 2", "", "2", "2")] // two sent into one column never overlap: the second is lost
    [InlineData("3 4 6", "", "6", "3 4")] // the settling pill itself took the top cells of columns 3 and 4
    public void Sent_halves_enter_their_columns_top_cells_at_the_next_settle_or_are_lost(string queued, string taken, string landed, string lost)
    {
        var round = Running(3, 15);
        foreach (var c in Numbers(taken)) round.PutVirus(GameColor.YELLOW, c, 15);
        foreach (var c in Numbers(queued)) round.QueueIncoming(GameColor.RED, c);

        round.Settle();

        var events = round.TakeEvents();
        Assert.Equal(Numbers(landed), events.Where(e => e.Kind == RoundEventKind.IncomingLanded).Select(e => e.X));
        Assert.Equal(Numbers(lost), events.Where(e => e.Kind == RoundEventKind.IncomingLost).Select(e => e.X));
        foreach (var c in Numbers(landed))
            Assert.True(round.PieceAt(c, 15) is { IsVirus: false, Single: true, Color: GameColor.RED }, $"no lone red half at the top of column {c}");
        Assert.Empty(round.Incoming);
    }

    [Fact]
    public void Queued_halves_wait_for_the_settle_then_fall_as_loose_halves_before_the_next_pill()
    {
        var round = Running(0, 8);
        round.QueueIncoming(GameColor.BLUE, 5);
        var now = 0f;

        // The pill falls row by row; nothing sent shows up on the board while it does.
        while (round.Active is not null)
        {
            now += 0.6f;
            round.Tick(now);
            if (round.Active is not null) Assert.Null(round.PieceAt(5, 15));
        }
        Assert.Equal(RoundEventKind.IncomingLanded, round.Events.Last().Kind);
        Assert.Empty(round.Incoming);

        // Then it falls to the floor, one row a tick, before a new pill comes in.
        var entered = false;
        while (!entered)
        {
            now += 0.6f;
            round.Tick(now);
            entered = round.Active is not null;
            if (!entered) continue;
            Assert.True(round.PieceAt(5, 0) is { Color: GameColor.BLUE, Single: true }, "the sent half is not on the floor when the next pill comes in");
        }
    }

    [Fact]
    public void A_round_that_was_sent_nothing_hashes_as_before_and_one_waiting_for_halves_differs()
    {
        var a = Running(3, 10);
        var b = Running(3, 10);
        Assert.Equal(a.StateHash(), b.StateHash());

        b.QueueIncoming(GameColor.RED, 0);

        Assert.NotEqual(a.StateHash(), b.StateHash());
    }

    private static int[] Numbers(string s) => s.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
}
