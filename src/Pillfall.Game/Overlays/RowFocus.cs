using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Game.Options;

namespace Pillfall.Game.Overlays;

/// <summary>
/// Walks a menu's rows with Up and Down (arrows, d-pad or stick), adjusts with Left and Right, chooses with Enter,
/// Space or the pad's A, and goes back with Escape or the pad's B or Back. The row in focus wears a bright edge.
/// Unlike the menu screens' <see cref="Screens.MenuFocus"/>, which moves a ring between buttons by where they
/// stand, its rows are a list and Left and Right change a row's value rather than move.
/// </summary>
public sealed class RowFocus : Component
{
    public static readonly Color FocusEdge = new(255, 226, 120);

    private readonly List<MenuRow> _rows = new();
    private readonly Dictionary<MenuRow, (Color? Edge, float Width)> _looks = new();

    public int Index { get; private set; }
    public Action? Back { get; set; }

    public IReadOnlyList<MenuRow> Rows => _rows;

    public void Add(MenuRow row)
    {
        _rows.Add(row);
        _looks[row] = (row.Back.Outline, row.Back.OutlineWidth);
        Show();
    }

    public void Focus(int index)
    {
        if (_rows.Count == 0) return;
        Index = (index % _rows.Count + _rows.Count) % _rows.Count;
        Show();
    }

    protected override void Update()
    {
        // A layer over this menu's own (settings over the pause panel) has the keys: the engine mutes them here.
        if (_rows.Count == 0) return;
        var input = Engine.Input;
        if (ActionInput.MenuPressed(input, Key.Down, PadButton.DpadDown)) Focus(Index + 1);
        else if (ActionInput.MenuPressed(input, Key.Up, PadButton.DpadUp)) Focus(Index - 1);
        else if (ActionInput.MenuPressed(input, Key.Left, PadButton.DpadLeft)) _rows[Index].Adjust?.Invoke(-1);
        else if (ActionInput.MenuPressed(input, Key.Right, PadButton.DpadRight)) _rows[Index].Adjust?.Invoke(1);
        else if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetPadButtonDown(PadButton.A)) _rows[Index].Choose?.Invoke();
        else if (input.GetKeyDown(Key.Escape) || input.GetPadButtonDown(PadButton.B) || input.GetPadButtonDown(PadButton.Back)) Back?.Invoke();
    }

    private void Show()
    {
        for (var i = 0; i < _rows.Count; i++)
        {
            var row = _rows[i];
            var (edge, width) = _looks[row];
            row.Back.Outline = i == Index ? FocusEdge : edge;
            row.Back.OutlineWidth = i == Index ? width * 2.5f : width;
        }
    }
}
