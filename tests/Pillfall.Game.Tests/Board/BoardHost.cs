using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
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

    public Round Round => Board.Round!;

    private readonly Dictionary<PillHolder, (RoundPiece Main, RoundPiece Secondary, Position Position)> _pills = new();

    /// <summary>A virus put on a cell by hand and counted; the HUD's count stays as it was.</summary>
    public Virus Virus(GameColor color, int x, int y)
    {
        var view = Board.Views.MakeVirus(Round.PutVirus(color, x, y));
        Board.Show();
        return view;
    }

    /// <summary>
    /// A pill with its halves placed as <paramref name="position"/> puts them, (x, y) the lower-left cell; not in the
    /// grid. It is the round's pill in play (the one its moves and ticks act on), but not under the keys' control.
    /// </summary>
    public PillHolder Pill(int x, int y, Position position = Position.LEFTRIGHT, GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var pill = MakePill(x, y, position, main, secondary, settled: false);
        var (m, s, p) = _pills[pill];
        Round.PutActive(m, s, p, controllable: false);
        Board.Views.Active = pill;
        return pill;
    }

    private PillHolder MakePill(int x, int y, Position position, GameColor main, GameColor secondary, bool settled)
    {
        var (mc, sc) = Cells(x, y, position);
        var (m, s) = Round.PutPill(mc, sc, main, secondary, settled);
        var view = Board.Views.MakePill(m, s, new Vector3(x, y, 0));
        view.ShowTurn(m, s, position, turned: true);
        _pills[view] = (m, s, position);
        Board.Show();
        return view;
    }

    public static ((int X, int Y) Main, (int X, int Y) Secondary) Cells(int x, int y, Position position) => position switch
    {
        Position.LEFTRIGHT => ((x, y), (x + 1, y)),
        Position.BOTTOMTOP => ((x, y), (x, y + 1)),
        Position.RIGHTLEFT => ((x + 1, y), (x, y)),
        _ => ((x, y + 1), (x, y)),
    };

    /// <summary>A pill lying on the board as if it had settled there.</summary>
    public PillHolder Settled(int x, int y, Position position = Position.LEFTRIGHT, GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE) =>
        MakePill(x, y, position, main, secondary, settled: true);

    /// <summary>A lone half in the grid (its partner gone).</summary>
    public PillPart Single(GameColor color, int x, int y)
    {
        var view = MakePill(x, y, Position.LEFTRIGHT, color, color, settled: true);
        Round.TakeOut(_pills[view].Secondary);
        SceneObject.Destroy(view.GetSecondaryPillPart()!.GameObject);
        var half = view.GetMainPillPart()!;
        half.SetSingle();
        Board.Show();
        return half;
    }

    /// <summary>Makes a pill the active one at the spawn cells, under control.</summary>
    public PillHolder Active(GameColor main = GameColor.RED, GameColor secondary = GameColor.BLUE)
    {
        var (x, y) = Round.Spawn;
        return Activate(MakePill(x, y, Position.LEFTRIGHT, main, secondary, settled: false));
    }

    /// <summary>Makes a hand-made pill the one under control, where it stands.</summary>
    public PillHolder Activate(PillHolder pill)
    {
        var (m, s, position) = _pills[pill];
        Round.PutActive(m, s, position);
        Board.Views.Active = pill;
        pill.SetControllable();
        return pill;
    }

    /// <summary>Takes a piece out of the grid by hand, as if it had burst, with its view.</summary>
    public void Remove(int x, int y)
    {
        var piece = Round.PieceAt(x, y)!;
        SceneObject.Destroy(Board.Views.ViewOf(piece)!.GameObject);
        Round.TakeOut(piece);
        Board.Show();
    }

    /// <summary>One tick now, whether or not one is due.</summary>
    public void Tick()
    {
        Round.TickOnce(Now);
        Board.Show();
    }

    /// <summary>The views of the halves the next tick would drop, in its order.</summary>
    public List<Square> Loose() => Round.FindLoose().Select(p => Board.Views.ViewOf(p)!).ToList();

    /// <summary>Settles the pill under control where it stands.</summary>
    public void Settle()
    {
        Round.Settle();
        Board.Show();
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
