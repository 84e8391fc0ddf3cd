using Pillfall.Engine.Input;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Xunit;

namespace Pillfall.Game.Tests.Board;

/// <summary>Many rounds with random play; after every frame the board must be consistent.</summary>
public sealed class SoakTests
{
    private const int Rounds = 80;

    [Theory]
    [InlineData(Difficulty.LOW, 11)]
    [InlineData(Difficulty.MID, 22)]
    [InlineData(Difficulty.HI, 33)]
    public void Random_play_over_many_rounds_keeps_the_board_consistent(Difficulty difficulty, int seed)
    {
        var random = new Random(seed);
        using var b = BoardHost.Start(level: 1, difficulty: difficulty, seed: seed);
        // Coarser frames and no HUD drawing: the rules run the same, the soak just gets through more rounds.
        b.Host.Step = 1f / 30;
        b.Engine.Scenes.Find("HUD")!.SetActive(false);
        var keys = b.Host.Input;
        var rounds = 0;
        var wins = 0;
        var clearings = 0;
        var frames = 0;
        var lastScore = 0;

        while (rounds < Rounds)
        {
            Play(random, keys, b);
            b.Host.Frame();
            frames++;
            Check(b);
            if (b.Board.score != lastScore) clearings++;
            lastScore = b.Board.score;

            if (b.Board.Screen.panelStatus!.ActiveSelf)
            {
                rounds++;
                if (b.Board.gameWon) wins++;
                foreach (var k in new[] { Key.Left, Key.Right, Key.Down }) keys.KeyUp(k);
                // Mostly short levels, now and then an empty one (won at once) or a crowded one.
                b.Round.Level = random.Next(10) switch { 0 => -1, 1 => 14, _ => random.Next(0, 4) };
                b.Board.ProcessWinAndLost();
            }
            Assert.True(frames < Rounds * 3000, $"stuck after {rounds} rounds");
        }

        Assert.InRange(wins, 1, Rounds - 1);
        Assert.True(clearings > 0, "random play never cleared a line");
    }

    private static void Play(Random random, ScriptedInput keys, BoardHost b)
    {
        Hold(keys, Key.Down, random.Next(100) < 70);
        Hold(keys, Key.Left, random.Next(100) < 15);
        Hold(keys, Key.Right, random.Next(100) < 15);
        if (random.Next(100) < 8) keys.Tap(Key.Z);
        if (random.Next(100) < 8) keys.Tap(Key.X);
        // The on-screen handlers now and then, also when there is no pill or the round is over.
        if (random.Next(100) < 3)
        {
            var input = b.Engine.Scenes.FindObjectOfType<InputManager>() ?? new Pillfall.Engine.Scenes.SceneObject("InputManager").AddComponent<InputManager>();
            switch (random.Next(6))
            {
                case 0: input.OnLeftPressed(); input.OnLeftReleased(); break;
                case 1: input.OnRightClicked(); input.OnRightReleased(); break;
                case 2: input.OnDownClicked(); break;
                case 3: input.OnDownReleased(); break;
                case 4: input.OnClockwiseClicked(); break;
                default: input.OnCounterClockwiseClicked(); break;
            }
        }
    }

    private static void Hold(ScriptedInput keys, Key key, bool down)
    {
        if (down) keys.KeyDown(key);
        else keys.KeyUp(key);
    }

    private static void Check(BoardHost b)
    {
        var board = b.Board;
        var grid = board.grid!;
        var virusesInGrid = 0;
        for (var x = 0; x < board.width; x++)
            for (var y = 0; y < board.height; y++)
            {
                if (grid[x, y] is not { } piece) continue;
                Assert.True(piece.Exists, $"a removed piece is still listed at ({x}, {y})");
                Assert.Equal((x, y), BoardHost.Cell(piece));
                if (piece is Virus) virusesInGrid++;
            }
        Assert.Equal(virusesInGrid, board.numberOfAliveViruses);

        var inPlay = new HashSet<Square>();
        foreach (var pill in new[] { board.previewPillHolder, board.activePillHolder })
            if (pill is not null)
            {
                inPlay.Add(pill.GetMainPillPart()!);
                inPlay.Add(pill.GetSecondaryPillPart()!);
            }
        foreach (var piece in b.Engine.Scenes.FindObjectsOfType<Square>())
        {
            var (x, y) = BoardHost.Cell(piece);
            if (inPlay.Contains(piece))
            {
                Assert.True(y >= 0 && x >= 0 && x < board.width + 7, $"a pill half at ({x}, {y}) is outside the bottle");
                continue;
            }
            // Everything else on screen is on the board, in its own cell.
            Assert.InRange(x, 0, board.width - 1);
            Assert.InRange(y, 0, board.height - 1);
            Assert.Same(piece, grid[x, y]);
        }
    }
}
