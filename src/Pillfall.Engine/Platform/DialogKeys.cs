using Pillfall.Engine.Graphics;
using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;

namespace Pillfall.Engine.Platform;

/// <summary>Keyboard answers for an open message dialog: a focus ring over its buttons, which Tab and the arrows move.</summary>
internal sealed class DialogKeys : Component
{
    public static readonly Color FocusEdge = new(255, 226, 120);

    private readonly List<Button> _buttons = new();

    public Action? OnCancel { get; set; }

    public int Focused { get; private set; }

    public void Add(Button button) => _buttons.Add(button);

    public void FocusLast() => Focus(_buttons.Count - 1);

    private void Focus(int index)
    {
        if (_buttons.Count == 0) return;
        Focused = (index % _buttons.Count + _buttons.Count) % _buttons.Count;
        for (var i = 0; i < _buttons.Count; i++)
            if (_buttons[i].GetComponent<UiImage>() is { } img)
            {
                img.Outline = i == Focused ? FocusEdge : null;
                img.OutlineWidth = i == Focused ? 8 : 0;
            }
    }

    protected internal override void Update()
    {
        var input = Engine.Input;
        var shift = input.GetKey(Key.LeftShift) || input.GetKey(Key.RightShift);
        if (input.GetKeyDown(Key.Escape)) OnCancel?.Invoke();
        else if (input.GetKeyDown(Key.Tab)) Focus(Focused + (shift ? -1 : 1));
        else if (input.GetKeyDown(Key.Left) || input.GetKeyDown(Key.Up)) Focus(Focused - 1);
        else if (input.GetKeyDown(Key.Right) || input.GetKeyDown(Key.Down)) Focus(Focused + 1);
        else if ((input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)) && Focused < _buttons.Count) _buttons[Focused].Click();
    }
}
