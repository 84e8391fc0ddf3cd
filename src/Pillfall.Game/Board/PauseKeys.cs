using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Game.Board;

/// <summary>
/// The desktop's pause key: Escape or P opens the pause panel, and closes it again as its resume button
/// would. Keys are read on real frames, so they work while game time stands still.
/// </summary>
public sealed class PauseKeys : Component
{
    public GameManager? gameManager;

    protected override void Awake() => gameManager ??= GetComponent<GameManager>();

    protected override void Update()
    {
        if (!Keyboard.GetKeyDown(Key.Escape) && !Keyboard.GetKeyDown(Key.P)) return;
        if (gameManager is not { Exists: true } board) return;
        var paused = board.panelPause?.ActiveSelf ?? Engine.Clock.TimeScale == 0;
        if (paused) board.ResumeClick();
        else board.PauseClick();
    }
}
