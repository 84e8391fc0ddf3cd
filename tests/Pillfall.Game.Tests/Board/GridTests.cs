using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

public sealed class GridTests
{
    [Theory]
    [InlineData(-1, 5, false)] // left wall
    [InlineData(8, 5, false)] // right wall
    [InlineData(3, -1, false)] // floor
    [InlineData(-1, 16, false)] // a wall goes on above the board
    [InlineData(3, 16, true)] // above the top row
    [InlineData(3, 17, true)]
    [InlineData(0, 0, false)] // taken by a virus
    [InlineData(7, 15, false)] // taken by a half
    [InlineData(1, 0, true)]
    [InlineData(7, 14, true)]
    public void Squares_are_free_inside_the_walls_above_the_floor_and_everywhere_above_the_board(int x, int y, bool free)
    {
        using var b = BoardHost.Start();
        b.Virus(GameColor.RED, 0, 0);
        b.Single(GameColor.BLUE, 7, 15);
        b.Virus(GameColor.RED, 3, 15);

        Assert.Equal(free, b.Board.IsSquareFree(x, y));
        Assert.Equal(free, b.Board.IsSquareFree(new Vector2(x, y)));
    }

    [Fact]
    public void Above_the_top_row_is_free_whatever_the_grid_holds_and_positions_truncate_to_cells()
    {
        using var b = BoardHost.Start();
        for (var x = 0; x < 8; x++) b.Virus(GameColor.YELLOW, x, 15);

        Assert.True(b.Board.IsSquareFree(3, 16));
        Assert.False(b.Board.IsSquareFree(new Vector2(2.0f, 15.0f)));
        Assert.False(b.Board.IsSquareFree(new Vector2(2.9f, 15.7f)));
        Assert.True(b.Board.IsSquareFree(new Vector2(2.5f, 14.5f)));
    }

    [Fact]
    public void Default_board_spawns_at_3_15_and_previews_at_13_14()
    {
        using var b = BoardHost.Start();

        Assert.Equal(new Vector2(3, 15), b.Board.pillSpawnLocation);
        var preview = b.Board.previewPillHolder!;
        Assert.Equal((13, 14), BoardHost.MainCell(preview));
        Assert.Equal((14, 14), BoardHost.SecondaryCell(preview));
        Assert.Equal(new Vector2(13, 14), new Vector2(preview.Transform.Position.X, preview.Transform.Position.Y));
    }

    [Fact]
    public void An_upright_pill_settling_with_its_top_above_the_board_keeps_its_lower_half_as_a_lone_half()
    {
        using var b = BoardHost.Start();
        var pill = b.Pill(4, 15, Position.BOTTOMTOP);
        b.Activate(pill);
        var lower = pill.GetMainPillPart()!;
        var upper = pill.GetSecondaryPillPart()!;

        b.Settle();
        b.Host.Frame();

        Assert.Same(lower, b.Board.grid![4, 15]);
        Assert.False(upper.Exists);
        Assert.True(lower.IsSingle());
        Assert.Equal(PieceArt.SinglePath(GameColor.RED), lower.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Null(b.Board.GetActivePillHolder());
    }

    [Fact]
    public void A_destroyed_half_makes_its_partner_single_and_a_holder_with_no_halves_left_goes()
    {
        using var b = BoardHost.Start();
        var pill = b.Settled(1, 0);
        var main = pill.GetMainPillPart()!;
        var secondary = pill.GetSecondaryPillPart()!;

        Pillfall.Engine.Scenes.SceneObject.Destroy(main.GameObject);
        b.Host.Frame();
        Assert.True(secondary.IsSingle());
        Assert.True(pill.Exists);

        Pillfall.Engine.Scenes.SceneObject.Destroy(secondary.GameObject);
        b.Host.Frame();
        Assert.False(pill.Exists);
    }

    [Fact]
    public void A_piece_keeps_the_look_it_started_with_when_the_test_mode_flag_changes()
    {
        using var b = BoardHost.Start(before: _ => DataManager.SetTestMode(1));
        var virus = b.Virus(GameColor.BLUE, 0, 0);
        var half = b.Single(GameColor.YELLOW, 3, 0);
        var pill = b.Pill(5, 5);
        b.Host.Frame();
        DataManager.SetTestMode(0);
        b.Host.Frame();

        Assert.Equal(PieceArt.VirusTestPath(GameColor.BLUE), virus.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.Equal(PieceArt.SingleTestPath(GameColor.YELLOW), half.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        Assert.StartsWith("Board/PillTest/", pill.GetMainPillPart()!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
        // Made single after the switch: the lone look follows the flag as it reads then.
        pill.GetMainPillPart()!.SetSingle();
        Assert.StartsWith("Board/PillSingle/", pill.GetMainPillPart()!.GetComponent<SpriteRenderer>()!.Sprite!.Name);
    }

    [Fact]
    public void A_pill_left_over_the_pieces_that_blocked_it_settles_without_pushing_them_out_of_the_grid()
    {
        using var b = BoardHost.Start();
        var blocker = b.Virus(GameColor.RED, 3, 15);
        var pill = b.Pill(3, 15);
        b.Activate(pill);

        b.Settle();
        b.Host.Frame();

        Assert.Same(blocker, b.Board.grid![3, 15]);
        Assert.Same(pill.GetSecondaryPillPart(), b.Board.grid[4, 15]);
        Assert.True(pill.GetSecondaryPillPart()!.IsSingle());
        Assert.False(pill.GetMainPillPart()!.Exists);
    }
}
