using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

public sealed class GameSceneTests
{
    [Fact]
    public void The_bottle_has_a_four_column_neck_and_the_preview_box_is_closed()
    {
        using var b = BoardHost.Start();
        var pieces = b.Engine.Scenes.AllObjects()
            .Where(o => o.Name is "Pipe" or "PipeCorner")
            .Select(o => (o.Name, X: (int)o.Transform.Position.X, Y: (int)o.Transform.Position.Y, A: (int)o.Transform.LocalRotationZ))
            .ToList();

        Assert.Equal(70, pieces.Count);
        Assert.Contains(("PipeCorner", 2, 16, 90), pieces);
        Assert.Contains(("PipeCorner", 5, 16, 0), pieces);
        Assert.Contains(("Pipe", 2, 17, 0), pieces);
        Assert.Contains(("Pipe", 5, 17, 0), pieces);
        Assert.DoesNotContain(pieces, p => p.Y == 16 && p.X is >= 3 and <= 4);
        // The preview box: columns 12 to 15, rows 13 to 15 inside, closed all round.
        Assert.Equal(18, pieces.Count(p => p.X is >= 11 and <= 16 && p.Y is >= 12 and <= 16));
        Assert.All(pieces, p => Assert.NotNull(b.Engine.Scenes.AllObjects().First(o => o.Name == p.Name).GetComponent<SpriteRenderer>()!.Sprite));
    }

    [Fact]
    public void The_camera_shows_the_whole_bottle_and_the_side_panel()
    {
        using var b = BoardHost.Start(width: 1080, height: 1920);
        var camera = Camera.Main!;

        var bottomLeft = camera.WorldToScreen(new Vector3(-1.5f, -1.5f, 0));
        var topRight = camera.WorldToScreen(new Vector3(16.5f, 18.5f, 0));

        Assert.InRange(bottomLeft.X, 0, 1080);
        Assert.InRange(topRight.X, 0, 1080);
        Assert.InRange(bottomLeft.Y, 0, 1920);
        Assert.InRange(topRight.Y, 0, 1920);
    }

    [Fact]
    public void A_round_is_played_with_the_keyboard_and_its_texts_follow_it()
    {
        using var b = BoardHost.Start(level: 3);
        b.RunUntilPlaying();
        Assert.Equal("3", b.Board.Screen.textLevel!.Text);
        Assert.Equal("6", b.Board.Screen.textVirus!.Text);

        b.Host.Input.KeyDown(Key.Down);
        Assert.True(b.Host.RunUntil(() => b.Board.grid!.Cast<Square?>().Count(s => s is PillPart) >= 2, 300));
        b.Host.Input.KeyUp(Key.Down);

        Assert.Equal(1, b.Played("move_fast"));
        Assert.NotEqual("0s", b.Board.Screen.textClock!.Text);
        Assert.EndsWith("s", b.Board.Screen.textClock.Text);
    }

    [Fact]
    public void The_end_panel_button_starts_the_next_level_when_clicked()
    {
        using var b = BoardHost.Start(level: 0);
        b.RunUntilPlaying();
        Assert.True(b.Host.RunUntil(() => b.Board.Screen.panelStatus!.ActiveSelf, 60));
        var button = b.Board.Screen.panelStatus!.Transform.Find("ButtonNext")!.GameObject.GetComponent<UiRect>()!;
        var at = button.ScreenRect.Center;

        b.Host.Input.Click(at.X, at.Y);
        b.Host.Frames(2);

        Assert.False(b.Board.Screen.panelStatus.ActiveSelf);
        Assert.Equal(1, b.Board.currentLevel);
        Assert.True(b.Host.RunUntil(() => b.Board.gameRunning, 300));
        Assert.Equal(2, b.Board.numberOfAliveViruses);
    }
}
