using System.Numerics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Options;
using Pillfall.Game.Replays;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Board;

/// <summary>
/// The view of a two-half pill: first in the preview box, then under the player's control, then only the link
/// between its settled halves. While under control it hands the keys and the pad to the round as moves
/// (<see cref="KeyMoves"/>); the moves' rules are <see cref="PillMotion"/>'s. Where a pill stands is where its halves
/// stand: read their positions, never the pill's own.
/// </summary>
public sealed class PillHolder : Component
{
    /// <summary>Arrangement of the halves, with (x, y) the lower-left of the two cells.</summary>
    public enum Position
    {
        /// <summary>Main (x, y), secondary (x + 1, y).</summary>
        LEFTRIGHT = 0,
        /// <summary>Main (x, y), secondary (x, y + 1).</summary>
        BOTTOMTOP = 1,
        /// <summary>Main (x + 1, y), secondary (x, y).</summary>
        RIGHTLEFT = 2,
        /// <summary>Main (x, y + 1), secondary (x, y).</summary>
        TOPBOTTOM = 3,
    }

    public const double MILLIS_BETWEEN_MOVEMENT_DOWN = PillMotion.MILLIS_BETWEEN_MOVEMENT_DOWN;
    public const double MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS = PillMotion.MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS;
    public const double MILLIS_BETWEEN_MOVEMENT_SIDEWAYS = PillMotion.MILLIS_BETWEEN_MOVEMENT_SIDEWAYS;

    public GameManager? gameManager;
    public bool active;
    public SquareTemplate[] pillParts = [];
    public PillPart? mainPillPart;
    public PillPart? secondaryPillPart;
    public Position position = Position.LEFTRIGHT;

    /// <summary>Sideways steps in the present hold, while this pill is the one under control.</summary>
    public int movementsDoneDuringHold => Board.activePillHolder == this ? Board.Round?.Active?.MovesDuringHold ?? 0 : 0;

    /// <summary>Makes the two halves, of the round's colours, at the holder's cell and the one to its right.</summary>
    public void MakeHalves(GameColor main, GameColor secondary)
    {
        if (mainPillPart is not null) return;
        var p = Transform.Position;
        var px = (int)p.X;
        var py = (int)p.Y;

        mainPillPart = MakeHalf(main, new Vector3(px, py, 0));
        mainPillPart.Transform.LocalScale = new Vector3(1, -1, 1);
        mainPillPart.SetPillHolder(this);

        secondaryPillPart = MakeHalf(secondary, new Vector3(px + 1, py, 0));
        secondaryPillPart.SetPillHolder(this);

        UpdatePillRotations();
    }

    private PillPart MakeHalf(GameColor color, Vector3 at)
    {
        var template = Array.Find(pillParts, t => t.Color == color)
            ?? throw new InvalidOperationException("a pill has no half template of colour " + color);
        return template.Instantiate<PillPart>(at, Transform);
    }

    // The keyboard and the pad, as bound: only the pill under control reads them.
    protected override void Update()
    {
        // Under the pause panel the keys and the pad walk its menu: the pill, standing still with the round, is left
        // alone (a Down that walked the menu also dropped the pill a row, Z turned it, a tap of Right moved it).
        if (!active || IsPaused || Board.Watching.Player is not null) return;
        var keys = Engine.Input;
        var b = PlayerSettings.For(Engine).Bindings;
        // The keys and the pad sound as the on-screen controls do: a move once when its control is let go,
        // whether or not the pill moved, and a turn on every press, also a blocked one.
        for (var n = KeyMoves.MovesReleased(keys, b); n > 0; n--) SoundManager.Instance.PlaySound(SoundEffects.MoveBrick);
        // The moves themselves go into the round's next step (the board reads the same keys).
        var input = KeyMoves.Read(keys, b);
        if (active && KeyMoves.Turns(input)) SoundManager.Instance.PlaySound(SoundEffects.Rotate);
    }

    public void SetControllable() => active = true;

    private bool IsPaused => Board.Screen.panelPause is { ActiveSelf: true };

    private GameManager Board => gameManager ??= Engine.Scenes.FindObjectOfType<GameManager>()
        ?? throw new InvalidOperationException("a pill needs the board controller of its scene");

    // The on-screen controls' moves, each one call into the round.

    public void LeftPressed() => Board.Move(ReplayMove.Left);

    public void RightPressed() => Board.Move(ReplayMove.Right);

    public void DownPressed() => Board.Move(ReplayMove.Down);

    public void DirectionInputReleased() => Board.Move(ReplayMove.ReleaseSideways);

    public void RotateClockwise() => Board.Move(ReplayMove.TurnClockwise);

    public void RotateCounterClockwise() => Board.Move(ReplayMove.TurnCounterClockwise);

    /// <summary>A turn asked for: the halves go to the round's cells when it turned; the looks follow either way.</summary>
    public void ShowTurn(RoundPiece main, RoundPiece secondary, Position arrangement, bool turned)
    {
        if (turned)
        {
            mainPillPart!.Transform.Position = new Vector3(main.X, main.Y, 0);
            secondaryPillPart!.Transform.Position = new Vector3(secondary.X, secondary.Y, 0);
            position = arrangement;
        }
        UpdatePillRotations();
    }

    public void UpdatePillRotations()
    {
        var (mainAngle, secondaryAngle) = position switch
        {
            Position.LEFTRIGHT => (0f, 180f),
            Position.BOTTOMTOP => (90f, 270f),
            Position.RIGHTLEFT => (180f, 0f),
            _ => (270f, 90f),
        };
        if (mainPillPart is not null) mainPillPart.Transform.LocalRotationZ = mainAngle;
        if (secondaryPillPart is not null) secondaryPillPart.Transform.LocalRotationZ = secondaryAngle;
    }

    public PillPart? GetMainPillPart() => mainPillPart;

    public PillPart? GetSecondaryPillPart() => secondaryPillPart;

    public PillPart? GetCounterPart(PillPart pillPart) => ReferenceEquals(pillPart, mainPillPart) ? secondaryPillPart : mainPillPart;

    public void OnPillPartDestroyed(PillPart destroyedPart)
    {
        var other = GetCounterPart(destroyedPart);
        if (other is { Exists: true })
        {
            other.SetSingle();
            return;
        }
        // Both halves are gone: nothing is left for this holder to link.
        SceneObject.Destroy(GameObject);
    }
}
