using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Overlays;

namespace Pillfall.Game.Screens;

/// <summary>
/// The level list's keys and wheel: Escape goes home, the wheel pages (towards the player for the next
/// page), and an arrow key that finds no tile further that way pages too. Nothing acts behind a dialog.
/// </summary>
public sealed class LevelKeys : Component
{
    public LevelManager? levels;
    public MenuFocus? focus;

    protected override void Start()
    {
        if (focus is null || levels is null) return;
        focus.onEdge = OnEdge;
        // The focus starts on the highest unlocked level, where the player most likely goes on.
        var index = (levels.curentLevel - 1) % LevelManager.NUMBER_LEVEL_IN_PAGE;
        if (index >= 0 && index < levels.buttonLevels.Length) focus.Focus(levels.buttonLevels[index].GetComponent<Pillfall.Engine.UI.Button>());
    }

    protected override void Update()
    {
        // An open dialog or settings/help overlay takes the keys.
        if (levels is null || Engine.Dialog.IsOpen || Overlay.IsOpen(Engine)) return;
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            levels.OnHomeClick();
            return;
        }
        var wheel = Engine.Input.Wheel;
        if (wheel < 0) levels.OnRightClick();
        else if (wheel > 0) levels.OnLeftClick();
    }

    private void OnEdge(Key key)
    {
        if (levels is null) return;
        if (key == Key.Left) levels.OnLeftClick();
        else if (key == Key.Right) levels.OnRightClick();
    }
}
