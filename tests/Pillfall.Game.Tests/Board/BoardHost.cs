using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Art;
using Pillfall.Game.Board;
using Xunit;
using Position = Pillfall.Game.Board.PillHolder.Position;

namespace Pillfall.Game.Tests.Board;

/// <summary>
/// The game scene in a headless host, started on a level, with helpers that put pieces on the board by hand.
/// Level 0 places no virus, so a test starts from an empty grid and play waits 2 s before it starts.
/// </summary>
public sealed class BoardHost : IDisposable
{
    private BoardHost(HeadlessHost host)
    {
        Host = host;
        Board = host.Engine.Scenes.FindObjectOfType<GameManager>() ?? throw new InvalidOperationException("no board in the scene");
    }

    public HeadlessHost Host { get; }
    public GameManager Board { get; }
    public EngineContext Engine => Host.Engine;
    public float Now => Engine.Clock.Time;

    /// <summary>
    /// Loads the game scene and runs its first frame (scene start, placement begins). The bursts' effects and the
    /// pile warning are off unless asked for: they change no rule, and the rules' tests (the replay's dumps among
    /// them) stay about the rules.
    /// </summary>
    public static BoardHost Start(int level = 0, Difficulty difficulty = Difficulty.MID, int seed = 7, Action<EngineContext>? before = null, Action<GameManager>? configure = null, int width = 540, int height = 960, bool effects = false)
    {
        // With every clip made, a play is heard in the frame it is asked for, as the tests count them.
        Assert.True(Pillfall.Game.Sound.GameAudio.AllClipsReady.Wait(TimeSpan.FromSeconds(30)), "the sound clips were never made");
        var host = new HeadlessHost(new EngineOptions { Seed = seed, Width = width, Height = height }, PillfallGame.Install);
        StateHolder.virusLevel = level;
        StateHolder.difficulty = difficulty;
        before?.Invoke(host.Engine);
        host.Load("GameScene");
        var board = host.Engine.Scenes.FindObjectOfType<GameManager>()!;
        if (!effects)
        {
            if (board.GetComponent<Pillfall.Game.Feedback.BoardFeedback>() is { } feedback) feedback.Enabled = false;
            if (board.GetComponent<Pillfall.Game.Feedback.PileWarning>() is { } warning) warning.Enabled = false;
        }
        configure?.Invoke(board);
        host.Frame();
        return new BoardHost(host);
    }

    /// <summary>Runs frames until the round is playing (viruses placed, 2 s waited).</summary>
    public void RunUntilPlaying() => Assert.True(Host.RunUntil(() => Board.gameRunning, 2000), "play never started");

    public Virus Virus(GameColor color, int x, int y)
    {
        var template = Board.viruses.First(t => t.Color == color);
        var v = template.Instantiate<Virus>(new Vector3(x, y, 0));
        Board.grid![x, y] = v;
        Board.numberOfAliveViruses++;
        return v;
    }

    /// <summary>A pill with its halves placed as <paramref name="position"/> puts them, (x, y) the lower-left cell; not in the grid.</summary>
    public PillHolder Pill(int x, int y, Position position = Position.LEFTRIGHT, GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var pill = Board.pillHolder!.Instantiate(new Vector3(x, y, 0)).GetComponent<PillHolder>()!;
        pill.MakeHalves();
        var m = pill.GetMainPillPart()!;
        var s = pill.GetSecondaryPillPart()!;
        Recolor(m, main);
        Recolor(s, secondary);
        var (mc, sc) = position switch
        {
            Position.LEFTRIGHT => ((x, y), (x + 1, y)),
            Position.BOTTOMTOP => ((x, y), (x, y + 1)),
            Position.RIGHTLEFT => ((x + 1, y), (x, y)),
            _ => ((x, y + 1), (x, y)),
        };
        m.Transform.Position = new Vector3(mc.Item1, mc.Item2, 0);
        s.Transform.Position = new Vector3(sc.Item1, sc.Item2, 0);
        pill.position = position;
        pill.UpdatePillRotations();
        return pill;
    }

    private void Recolor(PillPart half, GameColor color)
    {
        var art = Engine.Resources;
        half.gameColor = color;
        half.spriteRelease = art.Load(PieceArt.HalfPath(color));
        half.spriteTest = art.Load(PieceArt.HalfTestPath(color));
        half.singlePillSpriteRelease = art.Load(PieceArt.SinglePath(color));
        half.singlePillSpriteTest = art.Load(PieceArt.SingleTestPath(color));
    }

    /// <summary>A pill lying on the board as if it had settled there.</summary>
    public PillHolder Settled(int x, int y, Position position = Position.LEFTRIGHT, GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var pill = Pill(x, y, position, main, secondary);
        Board.AddPillPartToGrid(pill.GetMainPillPart()!);
        Board.AddPillPartToGrid(pill.GetSecondaryPillPart()!);
        return pill;
    }

    /// <summary>A lone half in the grid (its partner gone).</summary>
    public PillPart Single(GameColor color, int x, int y)
    {
        var pill = Pill(x, y, Position.LEFTRIGHT, color, color);
        var half = pill.GetMainPillPart()!;
        Board.AddPillPartToGrid(half);
        SceneObject.Destroy(pill.GetSecondaryPillPart()!.GameObject);
        half.SetSingle();
        return half;
    }

    /// <summary>Makes a pill the active one at the spawn cells, under control.</summary>
    public PillHolder Active(GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var spawn = Board.pillSpawnLocation;
        var pill = Pill((int)spawn.X, (int)spawn.Y, Position.LEFTRIGHT, main, secondary);
        Board.activePillHolder = pill;
        pill.SetControllable();
        return pill;
    }

    public static (int X, int Y) Cell(Component piece)
    {
        var p = piece.Transform.Position;
        return ((int)p.X, (int)p.Y);
    }

    public static (int X, int Y) MainCell(PillHolder pill) => Cell(pill.GetMainPillPart()!);

    public static (int X, int Y) SecondaryCell(PillHolder pill) => Cell(pill.GetSecondaryPillPart()!);

    /// <summary>How often an effect was played: the sound manager placeholder logs plays, the real one plays clips.</summary>
    public int Played(string sound) =>
        Engine.Log.Lines.Count(l => l == "sound " + sound) + Host.Audio.Events.Count(e => e.Action == "play" && e.Clip == sound);

    public void Dispose() => Host.Dispose();
}
