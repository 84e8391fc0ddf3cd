using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class PillMovementTests
{
    private const float Step = 1f / 60;

    [Fact]
    public void A_new_pill_enters_at_the_spawn_cells_and_turns_up_into_the_open_air_above_the_board()
    {
        using var b = BoardHost.Start(level: 1);
        b.RunUntilPlaying();
        b.Host.Frame();
        var pill = b.Board.activePillHolder!;

        Assert.Equal((3, 15), BoardHost.MainCell(pill));
        Assert.Equal((4, 15), BoardHost.SecondaryCell(pill));
        Assert.True(pill.active);
        Assert.NotSame(pill, b.Board.previewPillHolder);

        pill.RotateClockwise();

        Assert.Equal((3, 16), BoardHost.MainCell(pill));
        Assert.Equal((3, 15), BoardHost.SecondaryCell(pill));
        Assert.Equal(Position.TOPBOTTOM, pill.position);
    }

    public static TheoryData<bool, Position, bool, Position, int, int, int, int> Rotations => new()
    {
        // clockwise, from, block (4, 5) to force the second try, to, main x, y, secondary x, y
        { true, Position.LEFTRIGHT, false, Position.TOPBOTTOM, 3, 6, 3, 5 },
        { true, Position.BOTTOMTOP, false, Position.LEFTRIGHT, 3, 5, 4, 5 },
        { true, Position.BOTTOMTOP, true, Position.LEFTRIGHT, 2, 5, 3, 5 },
        { true, Position.RIGHTLEFT, false, Position.BOTTOMTOP, 3, 5, 3, 6 },
        { true, Position.TOPBOTTOM, false, Position.RIGHTLEFT, 4, 5, 3, 5 },
        { true, Position.TOPBOTTOM, true, Position.RIGHTLEFT, 3, 5, 2, 5 },
        { false, Position.LEFTRIGHT, false, Position.BOTTOMTOP, 3, 5, 3, 6 },
        { false, Position.BOTTOMTOP, false, Position.RIGHTLEFT, 4, 5, 3, 5 },
        { false, Position.BOTTOMTOP, true, Position.RIGHTLEFT, 3, 5, 2, 5 },
        { false, Position.RIGHTLEFT, false, Position.TOPBOTTOM, 3, 6, 3, 5 },
        { false, Position.TOPBOTTOM, false, Position.LEFTRIGHT, 3, 5, 4, 5 },
        { false, Position.TOPBOTTOM, true, Position.LEFTRIGHT, 2, 5, 3, 5 },
    };

    [Theory]
    [MemberData(nameof(Rotations))]
    public void Rotations_follow_the_table_with_a_second_try_for_an_upright_pill(bool clockwise, Position from, bool blockRight, Position to, int mx, int my, int sx, int sy)
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 5, from);
        if (blockRight) b.Virus(GameColor.YELLOW, 4, 5);

        if (clockwise) pill.RotateClockwise();
        else pill.RotateCounterClockwise();

        Assert.Equal(to, pill.position);
        Assert.Equal((mx, my), BoardHost.MainCell(pill));
        Assert.Equal((sx, sy), BoardHost.SecondaryCell(pill));
        AssertAngles(pill);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_lying_pill_with_the_cell_above_taken_does_not_turn_and_has_no_second_try(bool clockwise)
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 5);
        b.Virus(GameColor.RED, 3, 6);

        if (clockwise) pill.RotateClockwise();
        else pill.RotateCounterClockwise();

        Assert.Equal(Position.LEFTRIGHT, pill.position);
        Assert.Equal((3, 5), BoardHost.MainCell(pill));
        Assert.Equal((4, 5), BoardHost.SecondaryCell(pill));
        AssertAngles(pill);
    }

    [Fact]
    public void An_upright_pill_in_the_last_column_lies_down_one_column_further_left()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(7, 5, Position.BOTTOMTOP);

        pill.RotateClockwise();

        Assert.Equal((6, 5), BoardHost.MainCell(pill));
        Assert.Equal((7, 5), BoardHost.SecondaryCell(pill));
    }

    [Fact]
    public void An_upright_pill_boxed_in_at_its_lower_half_keeps_its_cells_and_angles()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 5, Position.BOTTOMTOP);
        b.Virus(GameColor.RED, 2, 5);
        b.Virus(GameColor.RED, 4, 5);

        pill.RotateClockwise();
        pill.RotateCounterClockwise();

        Assert.Equal(Position.BOTTOMTOP, pill.position);
        Assert.Equal((3, 5), BoardHost.MainCell(pill));
        Assert.Equal((3, 6), BoardHost.SecondaryCell(pill));
        Assert.Equal(90f, pill.GetMainPillPart()!.Transform.LocalRotationZ);
        Assert.Equal(270f, pill.GetSecondaryPillPart()!.Transform.LocalRotationZ);
    }

    [Fact]
    public void The_main_half_is_mirrored_and_both_halves_are_children_of_the_pill()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(2, 2);

        Assert.Equal(new System.Numerics.Vector3(1, -1, 1), pill.GetMainPillPart()!.Transform.LocalScale);
        Assert.Equal(System.Numerics.Vector3.One, pill.GetSecondaryPillPart()!.Transform.LocalScale);
        Assert.Same(pill.Transform, pill.GetMainPillPart()!.Transform.Parent);
        Assert.Same(pill, pill.GetSecondaryPillPart()!.pillHolder);
    }

    [Fact]
    public void Held_left_moves_at_once_then_after_275_ms_then_every_100_ms_and_a_new_press_moves_at_once()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(6, 10);
        pill.SetControllable();
        b.Activate(pill);

        var moves = HoldAndRecord(b, pill, Key.Left, seconds: 0.8f);

        Assert.Equal(6, moves.Count); // from column 6 to the wall
        Assert.Equal(0, BoardHost.MainCell(pill).X);
        AssertFirstFramePast(moves[1] - moves[0], 0.275f);
        for (var i = 2; i < moves.Count; i++) AssertFirstFramePast(moves[i] - moves[i - 1], 0.1f);

        b.Host.Input.KeyUp(Key.Left);
        b.Host.Frame();
        Assert.Equal(0, pill.movementsDoneDuringHold);
        var again = HoldAndRecord(b, pill, Key.Right, seconds: 0.05f);
        Assert.Single(again);
    }

    [Fact]
    public void Left_and_right_share_one_count_and_one_timestamp()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 10);

        pill.LeftPressed();
        b.Host.Frame();
        pill.RightPressed();

        Assert.Equal((2, 10), BoardHost.MainCell(pill));
        Assert.Equal(1, pill.movementsDoneDuringHold);
    }

    [Fact]
    public void A_blocked_sideways_command_does_not_count_and_the_hold_resumes_from_where_it_was()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 10);
        var blocker = b.Virus(GameColor.RED, 1, 10);

        pill.LeftPressed();
        var firstMove = b.Now;
        for (var i = 0; i < 6; i++)
        {
            b.Host.Frame();
            pill.LeftPressed();
        }
        Assert.Equal(1, pill.movementsDoneDuringHold);
        Assert.Equal((2, 10), BoardHost.MainCell(pill));

        b.Remove(1, 10);
        var movedAt = float.NaN;
        while (float.IsNaN(movedAt))
        {
            b.Host.Frame();
            pill.LeftPressed();
            if (BoardHost.MainCell(pill).X == 1) movedAt = b.Now;
        }
        // Room opened at about 0.1 s, yet the second step waits for the 275 ms mark of the first move.
        AssertFirstFramePast(movedAt - firstMove, 0.275f);
        Assert.Equal(2, pill.movementsDoneDuringHold);
    }

    [Fact]
    public void Held_down_drops_at_most_every_60_ms_and_settles_at_once_with_its_sound_when_blocked()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(3, 4);
        pill.SetControllable();
        b.Activate(pill);

        var drops = HoldAndRecord(b, pill, Key.Down, seconds: 0.6f, axisY: true);

        Assert.Equal(4, drops.Count);
        for (var i = 1; i < drops.Count; i++) AssertFirstFramePast(drops[i] - drops[i - 1], 0.06f);
        Assert.Null(b.Board.activePillHolder);
        Assert.False(pill.active);
        Assert.Same(pill.GetMainPillPart(), b.Board.grid![3, 0]);
        Assert.Same(pill.GetSecondaryPillPart(), b.Board.grid[4, 0]);
        Assert.Equal(1, b.Played("move_fast"));
    }

    [Fact]
    public void The_two_halves_draw_their_colours_independently()
    {
        using var b = BoardHost.Start();
        var pairs = new List<(GameColor, GameColor)>();
        for (var i = 0; i < 90; i++)
        {
            b.Round.MakeNextPill();
            b.Board.Show();
            var p = b.Board.previewPillHolder!;
            pairs.Add((p.GetMainPillPart()!.gameColor, p.GetSecondaryPillPart()!.gameColor));
        }

        Assert.Contains(pairs, p => p.Item1 == p.Item2);
        Assert.Contains(pairs, p => p.Item1 != p.Item2);
        Assert.Equal(3, pairs.Select(p => p.Item1).Distinct().Count());
        Assert.Equal(3, pairs.Select(p => p.Item2).Distinct().Count());
    }

    // Holds a key for a while and returns the game times of the frames in which the pill moved.
    private static List<float> HoldAndRecord(BoardHost b, PillHolder pill, Key key, float seconds, bool axisY = false)
    {
        var moves = new List<float>();
        var before = BoardHost.MainCell(pill);
        b.Host.Input.KeyDown(key);
        var end = b.Now + seconds;
        while (b.Now < end && pill.GetMainPillPart()!.Exists)
        {
            b.Host.Frame();
            var now = BoardHost.MainCell(pill);
            if ((axisY ? now.Y != before.Y : now.X != before.X)) moves.Add(b.Now);
            before = now;
        }
        b.Host.Input.KeyUp(key);
        return moves;
    }

    private static void AssertFirstFramePast(float gap, float interval)
    {
        Assert.True(gap > interval, $"moved after {gap:0.0000} s, not past {interval} s");
        Assert.True(gap - Step <= interval + 1e-4f, $"moved after {gap:0.0000} s, a frame later than the first past {interval} s");
    }

    private static void AssertAngles(PillHolder pill)
    {
        var (main, secondary) = pill.position switch
        {
            Position.LEFTRIGHT => (0f, 180f),
            Position.BOTTOMTOP => (90f, 270f),
            Position.RIGHTLEFT => (180f, 0f),
            _ => (270f, 90f),
        };
        Assert.Equal(main, pill.GetMainPillPart()!.Transform.LocalRotationZ);
        Assert.Equal(secondary, pill.GetSecondaryPillPart()!.Transform.LocalRotationZ);
    }
}
