/*
 * Plays the round's rules without a scene and checks the events, scores and state hashes that come
 * out. Play lets a greedy player run a seeded level to its end, for the tests of whole games and
 * of repeatability. Drawn instead takes an empty level 0, runs one step and lets the test place
 * its own pieces, after which RunUntil steps without input until a wanted event appears. Time
 * moves only through Step, so each result depends on the seed, the inputs and the number of steps.
 */
using Pillfall.Engine.Platform;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

/// <summary>
/// The round on its own: no host, no scene, only a seeded generator and a scripted player, stepped at 60 frames
/// a second. What it reports and its state hash are all there is to look at.
/// </summary>
public sealed class HostlessRoundTests
{
    private const float Frame = 1 / 60f;
    private static readonly GameColor[] Colors = [GameColor.RED, GameColor.BLUE, GameColor.YELLOW];

    private static Round NewRound(int seed, int level = 1) =>
        new(new EngineRandom(seed), level, Difficulty.MID, 8, 16, Colors, Colors);

    /// <summary>
    /// A greedy player: each new pill is stood up with the half that matches a column's top piece at the bottom,
    /// steered over that column and dropped; with no match it goes to the lowest column.
    /// </summary>
    private sealed class GreedyPlayer
    {
        /// <summary>
        /// The main half's id of the pill last planned for. It starts at -1 so that the first pill
        /// is taken as a new one.
        /// </summary>
        private int _pill = -1;
        private int _column;
        private bool _turned;
        private bool _clockwise;

        /// <summary>
        /// Gives one input per frame: first a single turn, then sideways moves until the pill is
        /// over its column, then Down until it settles. The plan is made once per pill, when the
        /// main half's id changes, and is not revised on the way.
        /// </summary>
        public RoundInput Next(Round round)
        {
            if (round.Active is not { Controllable: true } pill) return RoundInput.None;
            if (pill.Main.Id != _pill) Plan(round, pill);
            if (!_turned)
            {
                _turned = true;
                return new RoundInput(TurnClockwise: _clockwise, TurnCounterClockwise: !_clockwise);
            }
            // The left edge of the pill, whichever half is there. Once the pill stands upright
            // both halves share this column.
            var x = Math.Min(pill.Main.X, pill.Secondary.X);
            if (x > _column) return new RoundInput(LeftHeld: true);
            if (x < _column) return new RoundInput(RightHeld: true);
            return new RoundInput(DownHeld: true);
        }

        /// <summary>
        /// Tries each column with both ways of standing the pill up and keeps the best score. If
        /// every column is too high, the defaults remain: column 0, turned counter-clockwise.
        /// </summary>
        private void Plan(Round round, PillMotion pill)
        {
            _pill = pill.Main.Id;
            _turned = false;
            var best = (Score: int.MinValue, Column: 0, Clockwise: false);
            for (var x = 0; x < round.Width; x++)
            {
                var height = HeightOf(round, x);
                // An upright pill needs two cells, and this asks for at least three free ones:
                // with 16 rows, a height of 13 is still tried and 14 is skipped.
                if (height >= round.Height - 2) continue;
                // Counter-clockwise stands the main half at the bottom, clockwise the secondary one.
                foreach (var clockwise in new[] { false, true })
                {
                    var bottom = clockwise ? pill.Secondary.Color : pill.Main.Color;
                    var top = clockwise ? pill.Main.Color : pill.Secondary.Color;
                    // The bottom half counts as 1, and the top half adds 1 if it has the same
                    // colour. The loop below then adds the matching pieces it meets going down
                    // from the column's top.
                    var run = 1 + (top == bottom ? 1 : 0);
                    var viruses = 0;
                    for (var y = height - 1; y >= 0 && round.PieceAt(x, y) is { } p && p.Color == bottom; y--)
                    {
                        run++;
                        if (p.IsVirus) viruses++;
                    }
                    // A clearing first, then a longer run of a colour, then a low column away from the spawn.
                    var score = (run >= 4 ? 1000 : run * 20) + viruses * 15 - height - (x is 3 or 4 ? 8 : 0);
                    // Only a strictly better score replaces the best, so a tie goes to the column
                    // further left, and within a column to the counter-clockwise turn. This keeps
                    // the player repeatable.
                    if (score > best.Score) best = (score, x, clockwise);
                }
            }
            _column = best.Column;
            _clockwise = best.Clockwise;
        }

        /// <summary>
        /// Counts up to the highest piece, so gaps underneath it count as filled: nothing can be
        /// dropped into them from above.
        /// </summary>
        private static int HeightOf(Round round, int x)
        {
            for (var y = round.Height - 1; y >= 0; y--)
                if (round.PieceAt(x, y) is not null) return y + 1;
            return 0;
        }
    }

    /// <summary>
    /// Steps until the round ends or maxFrames is reached, by default 36,000 frames or ten minutes
    /// of game time. A round that hits the limit is returned unfinished, so callers that need an
    /// end must check Ended. There is one hash for each step up to the end.
    /// </summary>
    private static (List<string> Hashes, List<RoundEvent> Events, Round Round) Play(int seed, int level = 1, int maxFrames = 60 * 60 * 10)
    {
        var round = NewRound(seed, level);
        var player = new GreedyPlayer();
        var hashes = new List<string>();
        var events = new List<RoundEvent>();
        for (var f = 0; f < maxFrames && !round.Ended; f++)
        {
            events.AddRange(round.Step(player.Next(round), Frame));
            hashes.Add(round.StateHash());
        }
        // The clock step under way at the end still counts, as on the screen.
        for (var f = 0; f < 10; f++) events.AddRange(round.Step(RoundInput.None, Frame));
        return (hashes, events, round);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(2, 3)]
    [InlineData(3, 5)]
    public void A_whole_level_plays_out_to_a_win_or_a_loss_with_no_host(int seed, int level)
    {
        var (_, events, round) = Play(seed, level);

        Assert.True(round.Ended, "the round never ended");
        Assert.False(round.Running);
        var kinds = events.Select(e => e.Kind).ToList();
        Assert.Equal(LevelRules.VirusCount(level, 8, 16), kinds.Count(k => k == RoundEventKind.VirusPlaced));
        Assert.Single(kinds, RoundEventKind.Started);
        Assert.Contains(RoundEventKind.PillEntered, kinds);
        Assert.Contains(RoundEventKind.Settled, kinds);
        // Either outcome is accepted, since the test is about reaching a consistent end and not
        // about how well the player does.
        if (round.IsWon)
        {
            Assert.Equal(0, round.VirusesLeft);
            Assert.Equal(RoundEventKind.Won, kinds.Last(k => k is RoundEventKind.Won or RoundEventKind.Lost));
        }
        else
        {
            Assert.True(round.IsOver);
            Assert.True(round.VirusesLeft > 0);
        }
        // Bursts are the only source of points, so their sum has to equal the score.
        Assert.Equal(events.Where(e => e.Kind == RoundEventKind.Burst).Sum(e => e.Points), round.Score);
        Assert.True(round.TotalTime > 0);
    }

    [Fact]
    public void The_greedy_player_clears_level_1_on_some_seed()
    {
        // The results are turned into text so that a failure lists all ten games. A won game
        // starts with "True".
        var results = Enumerable.Range(1, 10).Select(seed => Play(seed).Round).Select(r => $"{r.IsWon}:{r.VirusesLeft}:{r.Score}").ToList();
        Assert.True(results.Any(r => r.StartsWith("True")), string.Join(" ", results));
    }

    [Fact]
    public void The_same_seed_and_inputs_give_the_same_hashes_events_and_result_and_another_seed_does_not()
    {
        var a = Play(seed: 5, level: 2);
        var b = Play(seed: 5, level: 2);
        // The level is the same as in the other two games, so any difference comes from the seed.
        var c = Play(seed: 6, level: 2);

        Assert.Equal(a.Hashes, b.Hashes);
        Assert.Equal(a.Events.Select(e => e.ToString()), b.Events.Select(e => e.ToString()));
        Assert.Equal((a.Round.IsWon, a.Round.Score, a.Round.TotalTime), (b.Round.IsWon, b.Round.Score, b.Round.TotalTime));
        Assert.NotEqual(a.Hashes, c.Hashes);
        // Not only the sequence: the very first board (the viruses' cells) differs.
        Assert.NotEqual(a.Hashes[0], c.Hashes[0]);
    }

    [Fact]
    public void The_state_hash_is_fixed_text_and_follows_every_change()
    {
        var round = NewRound(seed: 1, level: 0);
        var empty = round.StateHash();
        Assert.Matches("^[0-9A-F]{64}$", empty);
        Assert.Equal(empty, NewRound(seed: 1, level: 0).StateHash());

        round.PutVirus(GameColor.RED, 2, 3);
        var withVirus = round.StateHash();
        Assert.NotEqual(empty, withVirus);
        // The board is unchanged here, so a new hash shows that the score is part of it.
        round.Score = 100;
        Assert.NotEqual(withVirus, round.StateHash());
    }

    // Level 0: no virus is placed, so a test draws its own board and play starts 2 s after the first step.
    private static Round Drawn(Action<Round> draw)
    {
        var round = NewRound(seed: 3, level: 0);
        // One step is run before drawing, so that the round has begun when the pieces are put in.
        round.Step(RoundInput.None, Frame);
        draw(round);
        return round;
    }

    private static RoundPiece LoneHalf(Round round, GameColor color, int x, int y)
    {
        // PutPill makes only pairs, so the partner is put at (20, 20), well off the 8 by 16 board,
        // and taken out at once.
        var (half, partner) = round.PutPill((x, y), (20, 20), color, color, settled: true);
        round.TakeOut(partner);
        return half;
    }

    /// <summary>
    /// Returns the events of every step so far, including any that follow the wanted one in the
    /// same step. The default limit is 1,200 frames, or 20 seconds of game time, which leaves room
    /// for the 2 s wait. Reaching it fails the test.
    /// </summary>
    private static List<RoundEvent> RunUntil(Round round, Func<RoundEvent, bool> until, int frames = 60 * 20)
    {
        var seen = new List<RoundEvent>();
        for (var f = 0; f < frames; f++)
        {
            seen.AddRange(round.Step(RoundInput.None, Frame));
            if (seen.Any(until)) return seen;
        }
        throw new Xunit.Sdk.XunitException("it never happened");
    }

    [Fact]
    public void A_burst_carries_its_points_and_chain_step_and_a_burst_set_off_by_the_fall_is_the_next_step()
    {
        var round = Drawn(r =>
        {
            for (var y = 0; y < 3; y++) r.PutVirus(GameColor.RED, 0, y);
            // Completes a column of four reds. When they burst, the blue half above falls from row
            // 4 to row 0 and lines up with the blue viruses at x 1 to 3, which sets off the second
            // burst.
            LoneHalf(r, GameColor.RED, 0, 3);
            LoneHalf(r, GameColor.BLUE, 0, 4);
            for (var x = 1; x < 4; x++) r.PutVirus(GameColor.BLUE, x, 0);
            r.PutVirus(GameColor.YELLOW, 7, 0); // keeps the round going
        });

        var events = RunUntil(round, e => e is { Kind: RoundEventKind.Burst, Chain: 2 });

        var bursts = events.Where(e => e.Kind == RoundEventKind.Burst).ToList();
        Assert.Equal([(1, 800, 4), (2, 800, 4)], bursts.Select(b => (b.Chain, b.Points, b.Pieces!.Count)));
        Assert.Equal(1600, round.Score);
        // The blue half fell four rows, one tick a row, between the two bursts.
        var between = events.SkipWhile(e => e.Kind != RoundEventKind.Burst).Skip(1).TakeWhile(e => e.Kind != RoundEventKind.Burst);
        Assert.Equal(4, between.Count(e => e.Kind == RoundEventKind.Fell));
        // Seven viruses were placed and each burst took three, so only the yellow one is left.
        Assert.Equal(1, round.VirusesLeft);
        var lastCleared = events.Last(e => e.Kind == RoundEventKind.Cleared);
        Assert.Equal(1, lastCleared.VirusesLeft);
    }

    [Fact]
    public void The_round_is_lost_when_the_next_pill_cannot_enter()
    {
        var round = Drawn(r =>
        {
            r.PutVirus(GameColor.BLUE, 0, 0);
            // Blocks the cell of the entering pill's right half and leaves the left one free: a
            // single taken cell is enough to lose.
            r.PutVirus(GameColor.RED, r.Spawn.X + 1, r.Spawn.Y);
        });

        var events = RunUntil(round, e => e.Kind == RoundEventKind.Lost);

        var tail = events.SkipWhile(e => e.Kind != RoundEventKind.PillEntered).Select(e => e.Kind).ToList();
        // The comparison is exact, so no move, tick or clock event may come between the pill's
        // entry and the loss.
        Assert.Equal([RoundEventKind.PillEntered, RoundEventKind.Lost], tail);
        Assert.True(round.IsOver);
        Assert.False(round.Running);
        Assert.False(round.Active!.Controllable);
        // Nothing more happens on the board once it is lost, whatever the keys do.
        var later = new List<RoundEvent>();
        // Two seconds with keys held down. Only clock events may still come.
        for (var f = 0; f < 120; f++) later.AddRange(round.Step(new RoundInput(LeftHeld: true, DownHeld: true), Frame));
        Assert.All(later, e => Assert.Equal(RoundEventKind.Clock, e.Kind));
    }

    [Fact]
    public void The_round_is_won_on_the_tick_after_the_last_virus_goes()
    {
        var round = Drawn(r =>
        {
            r.PutVirus(GameColor.RED, 5, 0);
            for (var y = 1; y < 4; y++) LoneHalf(r, GameColor.RED, 5, y);
        });

        var events = RunUntil(round, e => e.Kind == RoundEventKind.Won);

        var kinds = events.Select(e => e.Kind).ToList();
        // RunUntil stops at the step that reports the win, and nothing follows it in that step.
        Assert.Equal(RoundEventKind.Won, kinds[^1]);
        Assert.Equal(0, events.Last(e => e.Kind == RoundEventKind.Cleared).VirusesLeft);
        Assert.True(kinds.IndexOf(RoundEventKind.Burst) < kinds.IndexOf(RoundEventKind.Won));
        Assert.True(round.IsWon);
        Assert.False(round.Running);
        Assert.Equal(Scoring.PointsFor(Difficulty.MID, 1), round.Score);
    }

    [Theory]
    // Left wins over a release, a release over Right, Right over Down; a turn goes with any of them.
    [InlineData(true, true, true, false, true, 2, 15, Position.TOPBOTTOM)]
    [InlineData(false, true, true, false, false, 4, 15, Position.LEFTRIGHT)]
    [InlineData(false, false, true, false, false, 3, 14, Position.LEFTRIGHT)]
    [InlineData(false, true, false, true, false, 3, 15, Position.LEFTRIGHT)]
    public void The_keys_move_the_pill_in_their_order_of_precedence(bool left, bool right, bool down, bool released, bool turn, int x, int y, Position position)
    {
        var round = Drawn(r => r.PutVirus(GameColor.BLUE, 0, 0));
        var (main, secondary) = round.PutPill(round.Spawn, (round.Spawn.X + 1, round.Spawn.Y), GameColor.RED, GameColor.BLUE, settled: false);
        var pill = round.PutActive(main, secondary);

        // One step only, so each case shows which key wins when they compete. In the last row
        // Right is held, but the release comes first and the pill stays at x 3.
        round.Step(new RoundInput(LeftHeld: left, RightHeld: right, DownHeld: down, SidewaysReleased: released, TurnClockwise: turn), Frame);

        // The lower-left cell is compared because a turn swaps the halves: as TOPBOTTOM the main
        // half is on top, at row 16, and the secondary one at row 15.
        Assert.Equal((x, y), (Math.Min(pill.Main.X, pill.Secondary.X), Math.Min(pill.Main.Y, pill.Secondary.Y)));
        Assert.Equal(position, pill.Position);
    }
}
