using System.Numerics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;
using Pillfall.Game;
using Pillfall.Game.Board;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Sound;

namespace Pillfall.Benchmarks.Screen;

/// <summary>
/// A game screen kept full while it plays: the lower rows packed with viruses and lying pills in colours
/// that never line up four, and every pill that settles above them taken away again, so the falling pill,
/// the preview and the ticks go on for as long as a measurement runs.
/// </summary>
public sealed class FullBoard
{
    public const int FullRows = 12;

    private readonly GameManager _board;

    public FullBoard(GameManager board) => _board = board;

    /// <summary>
    /// A headless game screen at <paramref name="windowWidth"/> (720 high when wide, 960 when narrow), once play
    /// has started, its board filled.
    /// </summary>
    public static (HeadlessHost Host, GameManager Board, FullBoard Full) InPlay(int windowWidth)
    {
        GameAudio.AllClipsReady.Wait();
        var height = windowWidth > 1000 ? 720 : 960;
        var host = new HeadlessHost(new EngineOptions { Seed = 1, Width = windowWidth, Height = height }, PillfallGame.Install);
        StateHolder.virusLevel = 1;
        host.Load("GameScene");
        var board = host.Engine.Scenes.FindObjectOfType<GameManager>()!;
        if (!host.RunUntil(() => board.gameRunning, 600)) throw new InvalidOperationException("play never started");
        var full = new FullBoard(board);
        full.Fill();
        return (host, board, full);
    }

    public void Fill()
    {
        var round = _board.Round ?? throw new InvalidOperationException("the round has not been set up");
        for (var x = 0; x < _board.width; x++)
            for (var y = 0; y < FullRows; y++)
                if (round.PieceAt(x, y) is { } piece)
                {
                    if (_board.Views.ViewOf(piece) is { } view) SceneObject.Destroy(view.GameObject);
                    round.TakeOut(piece);
                }
        round.VirusesLeft = 0;
        for (var y = 0; y < FullRows; y++)
            for (var x = 0; x + 1 < _board.width; x += 2)
            {
                if ((x / 2 + y) % 2 == 0)
                {
                    Virus(x, y);
                    Virus(x + 1, y);
                }
                else
                {
                    LyingPill(x, y);
                }
            }
        _board.Show();
    }

    /// <summary>Takes away the halves that settled above the packed rows.</summary>
    public void KeepFull()
    {
        var round = _board.Round!;
        for (var x = 0; x < _board.width; x++)
            for (var y = FullRows; y < _board.height; y++)
                if (round.PieceAt(x, y) is { IsVirus: false } half)
                {
                    var view = _board.Views.ViewOf(half) as PillPart;
                    round.TakeOut(half);
                    if (half.Mate is { OnBoard: true } other) round.TakeOut(other);
                    if (view is not null) SceneObject.Destroy(view.pillHolder?.GameObject ?? view.GameObject);
                }
        _board.Show();
    }

    private static Pillfall.Game.Board.Rules.GameColor ColorAt(int x, int y) => (Pillfall.Game.Board.Rules.GameColor)((x + 2 * y) % 3);

    private void Virus(int x, int y) => _board.Views.MakeVirus(_board.Round!.PutVirus(ColorAt(x, y), x, y));

    private void LyingPill(int x, int y)
    {
        var (main, secondary) = _board.Round!.PutPill((x, y), (x + 1, y), ColorAt(x, y), ColorAt(x + 1, y), settled: true);
        _board.Views.MakePill(main, secondary, new Vector3(x, y, 0));
    }
}
