using Pillfall.Engine.Graphics;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>
/// One half of a pill. It keeps a link to its holder, through which it finds its other half; once the
/// other half is gone it is single for good and shows the round lone-half look.
/// </summary>
public sealed class PillPart : Square
{
    public Sprite? singlePillSpriteTest;
    public Sprite? singlePillSpriteRelease;
    public SpriteRenderer? spriteRenderer;
    public PillHolder? pillHolder;
    public bool single;

    protected override void Start()
    {
        spriteRenderer = GetComponent<SpriteRenderer>();
        // A half made single before its first frame already shows the lone look.
        if (!single) ShowLookForTestMode(spriteRenderer);
    }

    public void SetPillHolder(PillHolder holder) => pillHolder = holder;

    public bool IsSingle() => single;

    public void SetSingle()
    {
        single = true;
        spriteRenderer ??= GetComponent<SpriteRenderer>();
        if (spriteRenderer is not null)
            spriteRenderer.Sprite = IsTestMode ? singlePillSpriteTest : singlePillSpriteRelease;
    }

    public PillPart? GetCounterPart() => pillHolder?.GetCounterPart(this);

    protected override Square? PartnerOnBoard() => !single && GetCounterPart() is { Exists: true } other ? other : null;

    protected override void OnDestroy() => pillHolder?.OnPillPartDestroyed(this);
}
