using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Board;

/// <summary>
/// The desktop's pause key: Escape or P opens the pause panel, and closes it again as its resume button
/// would. Keys are read on real frames, so they work while game time stands still.
/// </summary>
public sealed class PauseKeys : Component
{
    public GameScreenController? screen;

    protected override void Awake() => screen ??= GetComponent<GameScreenController>();

    protected override void Update()
    {
        if (!Engine.Input.GetKeyDown(Key.Escape) && !Engine.Input.GetKeyDown(Key.P)) return;
        if (screen is not { Exists: true } controller) return;
        if (controller.IsPaused) controller.ResumeClick();
        else controller.PauseClick();
    }
}
