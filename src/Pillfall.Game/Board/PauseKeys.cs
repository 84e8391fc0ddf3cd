using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Board.Rules;
using Pillfall.Game.Options;

namespace Pillfall.Game.Board;

/// <summary>
/// The desktop's pause key: Escape, the key bound to pause (P unless changed) or the pad's Start opens the pause
/// panel, and closes it again as its resume button would; the pad's B closes it too. Keys are read on real
/// frames, so they work while game time stands still. While an overlay (settings, help) is open it has the keys.
/// </summary>
public sealed class PauseKeys : Component
{
    public GameScreenController? screen;

    protected override void Awake() => screen ??= GetComponent<GameScreenController>();

    protected override void Update()
    {
        var input = Engine.Input;
        var bound = PlayerSettings.For(Engine).Bindings.KeyFor(GameAction.Pause);
        var toggle = input.GetKeyDown(Key.Escape) || input.GetKeyDown(bound) || input.GetPadButtonDown(PadButton.Start);
        if (screen is not { Exists: true } controller) return;
        if (controller.IsPaused && (toggle || input.GetPadButtonDown(PadButton.B) || input.GetPadButtonDown(PadButton.Back))) controller.ResumeClick();
        else if (toggle && !controller.IsPaused) controller.PauseClick();
    }
}
