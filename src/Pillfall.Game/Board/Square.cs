using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Data;

namespace Pillfall.Game.Board;

/// <summary>A board piece: its colour and its two looks (test artwork or release artwork).</summary>
public abstract class Square : Component, IBoardPiece
{
    public GameColor gameColor;
    public Sprite? spriteTest;
    public Sprite? spriteRelease;

    GameColor IBoardPiece.Color => gameColor;

    bool IBoardPiece.IsVirus => this is Virus;

    bool IBoardPiece.OnBoard => Exists;

    (int X, int Y) IBoardPiece.Cell
    {
        get
        {
            var p = Transform.Position;
            return ((int)p.X, (int)p.Y);
        }
    }

    IBoardPiece? IBoardPiece.Partner => PartnerOnBoard();

    /// <summary>The other half of the pill while both are on the board; a virus has none.</summary>
    protected virtual Square? PartnerOnBoard() => null;

    /// <summary>The look chosen by the stored test-mode flag as it reads now; the piece keeps it after.</summary>
    protected void ShowLookForTestMode(SpriteRenderer? renderer)
    {
        if (renderer is null) return;
        renderer.Sprite = IsTestMode ? spriteTest : spriteRelease;
    }

    protected static bool IsTestMode => DataManager.GetTestMode();
}
