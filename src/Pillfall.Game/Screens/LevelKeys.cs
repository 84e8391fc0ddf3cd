using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Game.Screens;

/// <summary>
/// The level list's keys and wheel: Escape goes home, the wheel pages (towards the player for the next
/// page), and Left on a tile of the first column or Right on one of the last pages too, even where the home
/// button or a page arrow stands beyond the tiles (a square or wide window). Nothing acts behind a dialog.
/// </summary>
public sealed class LevelKeys : Component
{
    public LevelManager? levels;
    public MenuFocus? focus;

    protected override void Start()
    {
        if (focus is null || levels is null) return;
        focus.onEdge = OnEdge;
        focus.takesArrow = PagesFromEdge;
        // The focus starts on the highest unlocked level, where the player most likely goes on.
        var index = (levels.curentLevel - 1) % LevelManager.NUMBER_LEVEL_IN_PAGE;
        if (index >= 0 && index < levels.buttonLevels.Length) focus.Focus(levels.buttonLevels[index].GetComponent<Button>());
    }

    protected override void Update()
    {
        // A dialog or an overlay open over the list has the keys: the engine mutes them here.
        if (levels is null) return;
        if (Engine.Input.GetKeyDown(Key.Escape))
        {
            levels.OnHomeClick();
            return;
        }
        var wheel = Engine.Input.Wheel;
        if (wheel < 0) levels.OnRightClick();
        else if (wheel > 0) levels.OnLeftClick();
    }

    private bool PagesFromEdge(Button focused, Key key)
    {
        if (levels is null) return false;
        var index = Array.FindIndex(levels.buttonLevels, t => ReferenceEquals(t.GameObject, focused.GameObject));
        if (index < 0) return false;
        var column = index % LevelLayout.Columns;
        if (key == Key.Left && column == 0 && levels.CanGoLeft) levels.OnLeftClick();
        else if (key == Key.Right && column == LevelLayout.Columns - 1 && levels.CanGoRight) levels.OnRightClick();
        else return false;
        return true;
    }

    private void OnEdge(Key key)
    {
        if (levels is null) return;
        if (key == Key.Left) levels.OnLeftClick();
        else if (key == Key.Right) levels.OnRightClick();
    }
}
