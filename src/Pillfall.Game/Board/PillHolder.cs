using System.Numerics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Options;
using Pillfall.Game.Sound;

namespace Pillfall.Game.Board;

/// <summary>
/// A two-half pill: first in the preview box, then under the player's control, then only the link between
/// its settled halves. Where a pill stands is where its halves stand: read their positions, never the pill's own.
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

    public const double MILLIS_BETWEEN_MOVEMENT_DOWN = 60.0;
    public const double MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS = 275.0;
    public const double MILLIS_BETWEEN_MOVEMENT_SIDEWAYS = 100.0;

    private const float DownInterval = (float)(MILLIS_BETWEEN_MOVEMENT_DOWN / 1000.0);
    private const float FirstRepeatInterval = (float)(MILLIS_BETWEEN_INITIAL_MOVEMENT_SIDEWAYS / 1000.0);
    private const float RepeatInterval = (float)(MILLIS_BETWEEN_MOVEMENT_SIDEWAYS / 1000.0);

    public GameManager? gameManager;
    public bool active;
    public SquareTemplate[] pillParts = [];
    public PillPart? mainPillPart;
    public PillPart? secondaryPillPart;
    public Position position = Position.LEFTRIGHT;
    public float lastDownPress = float.MinValue;
    public float lastLeftPress = float.MinValue;
    public int movementsDoneDuringHold;

    private bool _halvesMade;

    private float Now => Engine.Clock.Time;

    protected override void Start() => MakeHalves();

    /// <summary>
    /// Makes the two halves if that has not happened yet. The board calls it right after making a pill,
    /// so a new pill has its halves (and its colours) before anything can ask for them.
    /// </summary>
    public void MakeHalves()
    {
        if (_halvesMade) return;
        _halvesMade = true;
        gameManager ??= Engine.Scenes.FindObjectOfType<GameManager>();
        var p = Transform.Position;
        var px = (int)p.X;
        var py = (int)p.Y;

        mainPillPart = MakeHalf(new Vector3(px, py, 0));
        mainPillPart.Transform.LocalScale = new Vector3(1, -1, 1);
        mainPillPart.SetPillHolder(this);

        secondaryPillPart = MakeHalf(new Vector3(px + 1, py, 0));
        secondaryPillPart.SetPillHolder(this);

        UpdatePillRotations();
    }

    private PillPart MakeHalf(Vector3 at)
    {
        if (pillParts.Length == 0) throw new InvalidOperationException("a pill needs at least one half template");
        var template = pillParts[Engine.Random.Range(0, pillParts.Length)];
        return template.Instantiate<PillPart>(at, Transform);
    }

    // The keyboard and the pad, as bound: each pill reads them itself, only while under control. A pad's
    // d-pad or stick reads as its key would, so a held pad repeats exactly as a held key.
    protected override void Update()
    {
        // Under the pause panel the keys and the pad walk its menu: the pill, standing still with the round, is left
        // alone (a Down that walked the menu also dropped the pill a row, Z turned it, a tap of Right moved it).
        if (!active || IsPaused) return;
        var input = Engine.Input;
        var b = PlayerSettings.For(Engine).Bindings;
        // The keys and the pad sound as the on-screen controls do: a move once when its control is let go,
        // whether or not the pill moved, and a turn on every press, also a blocked one.
        PlayReleaseSounds(input, b);
        if (ActionInput.Held(input, b, GameAction.Left)) LeftPressed();
        else if (ActionInput.Released(input, b, GameAction.Left) || ActionInput.Released(input, b, GameAction.Right)) movementsDoneDuringHold = 0;
        else if (ActionInput.Held(input, b, GameAction.Right)) RightPressed();
        else if (ActionInput.Held(input, b, GameAction.Down)) DownPressed();

        // A down press above may just have settled the pill; its halves are in the grid now and must not turn.
        if (!active) return;
        if (ActionInput.Pressed(input, b, GameAction.TurnClockwise))
        {
            SoundManager.Instance.PlaySound(SoundEffects.Rotate);
            RotateClockwise();
        }
        else if (ActionInput.Pressed(input, b, GameAction.TurnCounterClockwise))
        {
            SoundManager.Instance.PlaySound(SoundEffects.Rotate);
            RotateCounterClockwise();
        }
    }

    private static void PlayReleaseSounds(InputState input, ControlBindings b)
    {
        foreach (var action in SidewaysAndDown)
            if (ActionInput.Released(input, b, action)) SoundManager.Instance.PlaySound(SoundEffects.MoveBrick);
    }

    private static readonly GameAction[] SidewaysAndDown = [GameAction.Left, GameAction.Right, GameAction.Down];

    public void SetControllable() => active = true;

    private bool IsPaused => Board.panelPause is { ActiveSelf: true };

    public void Tick() => MoveDownOrSettle();

    public void LeftPressed()
    {
        if (!CanMoveLeft()) return;
        if (SidewaysStepDue()) MoveLeft();
    }

    public void RightPressed()
    {
        if (!CanMoveRight()) return;
        if (SidewaysStepDue()) MoveRight();
    }

    // At once, again after 275 ms, then every 100 ms; one count and one timestamp serve both directions.
    private bool SidewaysStepDue()
    {
        var k = movementsDoneDuringHold;
        if (k == 0) return true;
        if (k == 1) return Now - FirstRepeatInterval > lastLeftPress;
        return Now - RepeatInterval > lastLeftPress;
    }

    public void DirectionInputReleased() => movementsDoneDuringHold = 0;

    public void DownPressed()
    {
        if (Now - DownInterval > lastDownPress)
        {
            lastDownPress = Now;
            MoveDownOrSettle();
        }
    }

    public void RotateClockwise() => Turn(clockwise: true);

    public void RotateCounterClockwise() => Turn(clockwise: false);

    // The pill keeps its place and arrangement when every try is blocked; its looks follow either way.
    private void Turn(bool clockwise)
    {
        var turn = PillTurns.For(clockwise, position);
        foreach (var t in turn.Tries)
        {
            if (!RotateIfPossible(CreateNewMainVectorWithOffset(t.MainDx, t.MainDy), CreateNewSecondaryVectorWithOffset(t.SecondaryDx, t.SecondaryDy))) continue;
            position = turn.To;
            break;
        }
        UpdatePillRotations();
    }

    public bool CanMoveLeft() => position switch
    {
        Position.LEFTRIGHT => IsFree(CreateNewMainVectorWithOffset(-1, 0)),
        Position.RIGHTLEFT => IsFree(CreateNewSecondaryVectorWithOffset(-1, 0)),
        _ => IsFree(CreateNewMainVectorWithOffset(-1, 0)) && IsFree(CreateNewSecondaryVectorWithOffset(-1, 0)),
    };

    public bool CanMoveRight() => position switch
    {
        Position.LEFTRIGHT => IsFree(CreateNewSecondaryVectorWithOffset(1, 0)),
        Position.RIGHTLEFT => IsFree(CreateNewMainVectorWithOffset(1, 0)),
        _ => IsFree(CreateNewMainVectorWithOffset(1, 0)) && IsFree(CreateNewSecondaryVectorWithOffset(1, 0)),
    };

    public bool CanMoveDown() => position switch
    {
        Position.BOTTOMTOP => IsFree(CreateNewMainVectorWithOffset(0, -1)),
        Position.TOPBOTTOM => IsFree(CreateNewSecondaryVectorWithOffset(0, -1)),
        _ => IsFree(CreateNewMainVectorWithOffset(0, -1)) && IsFree(CreateNewSecondaryVectorWithOffset(0, -1)),
    };

    private bool IsFree(Vector2 cell) => Board.IsSquareFree(cell);

    private GameManager Board => gameManager ??= Engine.Scenes.FindObjectOfType<GameManager>()
        ?? throw new InvalidOperationException("a pill needs the board controller of its scene");

    public void MoveLeft()
    {
        lastLeftPress = Now;
        movementsDoneDuringHold++;
        MoveBy(-1, 0);
    }

    public void MoveRight()
    {
        lastLeftPress = Now;
        movementsDoneDuringHold++;
        MoveBy(1, 0);
    }

    private void MoveBy(int dx, int dy) => Transform.LocalPosition += new Vector3(dx, dy, 0);

    public void MoveDownOrSettle()
    {
        if (!CanMoveDown())
        {
            SettlePill();
            return;
        }
        MoveBy(0, -1);
        Board.PillHolderMovedByPlayer();
    }

    public void SettlePill()
    {
        SoundManager.Instance.PlaySound(SoundEffects.MoveFast);
        active = false;
        Board.SetPillSettled();
    }

    public bool RotateIfPossible(Vector2 newMain, Vector2 newSecondary)
    {
        if (!IsFree(newMain) || !IsFree(newSecondary)) return false;
        Main.Transform.Position = new Vector3(newMain, 0);
        Secondary.Transform.Position = new Vector3(newSecondary, 0);
        return true;
    }

    public Vector2 CreateNewVectorWithOffset(PillPart pillPart, int xOffset, int yOffset)
    {
        var p = pillPart.Transform.Position;
        return new Vector2(p.X + xOffset, p.Y + yOffset);
    }

    public Vector2 CreateNewMainVectorWithOffset(int xOffset, int yOffset) => CreateNewVectorWithOffset(Main, xOffset, yOffset);

    public Vector2 CreateNewSecondaryVectorWithOffset(int xOffset, int yOffset) => CreateNewVectorWithOffset(Secondary, xOffset, yOffset);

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

    private PillPart Main
    {
        get
        {
            MakeHalves();
            return mainPillPart!;
        }
    }

    private PillPart Secondary
    {
        get
        {
            MakeHalves();
            return secondaryPillPart!;
        }
    }
}
