using Pillfall.Engine.Graphics;
using Pillfall.Game.Board.Rules;

namespace Pillfall.Game.Board;

/// <summary>What the player must clear. Viruses never fall.</summary>
public sealed class Virus : Square
{
    protected override void Start() => ShowLookForTestMode(GetComponent<SpriteRenderer>());
}
