using Pillfall.Engine.Graphics;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Data;

namespace Pillfall.Game.Board;

/// <summary>A board piece: its colour and its two looks (test artwork or release artwork).</summary>
public abstract class Square : Component
{
    public GameColor gameColor;
    public Sprite? spriteTest;
    public Sprite? spriteRelease;

    /// <summary>The look chosen by the stored test-mode flag as it reads now; the piece keeps it after.</summary>
    protected void ShowLookForTestMode(SpriteRenderer? renderer)
    {
        if (renderer is null) return;
        renderer.Sprite = IsTestMode ? spriteTest : spriteRelease;
    }

    protected static bool IsTestMode => DataManager.GetTestMode();
}
