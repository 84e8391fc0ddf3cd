using System.Numerics;
using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Tests.Board;
using TarvoGame;
using Xunit;

namespace Pillfall.Game.Tests.Scenes;

/// <summary>
/// The whole game screen in a headless host, with its clips ready, and what a player does to it: clicks on
/// its controls by name (at their place in the window), keys, waits.
/// </summary>
public sealed class GameScreen : IDisposable
{
    private readonly BoardHost _board;

    private GameScreen(BoardHost board) => _board = board;

    /// <summary>
    /// Opens "GameScene" through the run state's level (no level override), at the given window size;
    /// <paramref name="before"/> runs before the scene loads (prefs, run state).
    /// </summary>
    public static GameScreen Open(int level = 1, int width = 540, int height = 960, Action<EngineContext>? before = null, int seed = 7)
    {
        var board = BoardHost.Start(level: -1, difficulty: Difficulty.NONE, seed: seed, width: width, height: height, before: engine =>
        {
            TarvoExecute.Instance.Level = level;
            before?.Invoke(engine);
        });
        return new GameScreen(board);
    }

    public BoardHost Board => _board;
    public HeadlessHost Host => _board.Host;
    public EngineContext Engine => _board.Engine;
    public GameManager Game => _board.Board;
    public BoardDecorator Layout => Game.GetComponent<BoardDecorator>()!;
    public Camera Camera => Camera.Main!;

    public SceneObject Object(string name) =>
        Engine.Scenes.AllObjects().Single(o => o.Name == name && o.Exists);

    public UiRect Rect(string name) => Object(name).GetComponent<UiRect>()!;

    /// <summary>A full click (press, release) at the middle of the named element, as the mouse would give it.</summary>
    public void Click(string name)
    {
        var at = Rect(name).ScreenRect.Center;
        Host.Input.Click(at.X, at.Y);
        Host.Frames(2);
    }

    public void Press(string name)
    {
        var at = Rect(name).ScreenRect.Center;
        Host.Input.PointerDown(at.X, at.Y);
    }

    public void Release(string name)
    {
        var at = Rect(name).ScreenRect.Center;
        Host.Input.PointerUp(at.X, at.Y);
    }

    public int Played(string sound) => _board.Played(sound);

    /// <summary>Every command the game sent to a music voice, as (action, clip).</summary>
    public (string, string)[] MusicCommands() =>
        Host.Audio.Events.Where(e => e.Clip is "background" or "backgroundorigin").Select(e => (e.Action, e.Clip)).ToArray();

    /// <summary>Runs until the first pill of the round is under control at the spawn cells.</summary>
    public PillHolder RunUntilActivePill()
    {
        Assert.True(Host.RunUntil(() => Game.activePillHolder is { active: true }, 2000), "no pill came under control");
        return Game.activePillHolder!;
    }

    /// <summary>Takes every virus off the board as a clearing would, so the next tick wins the round.</summary>
    public void ClearViruses()
    {
        var grid = Game.grid!;
        for (var x = 0; x < grid.GetLength(0); x++)
            for (var y = 0; y < grid.GetLength(1); y++)
                if (grid[x, y] is Virus v)
                {
                    SceneObject.Destroy(v.GameObject);
                    Game.Round!.TakeOut(Game.Round!.PieceAt(x, y)!);
                }
        Game.Round!.VirusesLeft = 0;
        Game.Show();
    }

    /// <summary>Fills both spawn cells, so the next pill cannot enter and the round is lost.</summary>
    public void BlockSpawn()
    {
        var spawn = Game.pillSpawnLocation;
        _board.Virus(GameColor.RED, (int)spawn.X, (int)spawn.Y);
        _board.Virus(GameColor.BLUE, (int)spawn.X + 1, (int)spawn.Y);
    }

    public void RunUntilEndPanel() =>
        Assert.True(Host.RunUntil(() => Game.Screen.panelStatus!.ActiveSelf, 600), "the end panel never showed");

    public static Vector2 Center(UiRect rect) => new(rect.Transform.Position.X, rect.Transform.Position.Y);

    public void Dispose() => _board.Dispose();
}
