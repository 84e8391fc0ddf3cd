using Pillfall.Engine.Scenes;
using Pillfall.Engine.UI;
using Pillfall.Game.Options;

namespace Pillfall.Game.Board;

/// <summary>The keys beside the bottle, as they are bound; a rebinding shows at once.</summary>
public sealed class KeysHint : Component
{
    private ControlBindings? _bindings;

    protected override void Awake()
    {
        _bindings = PlayerSettings.For(Engine).Bindings;
        _bindings.Changed += Show;
        Show();
    }

    private void Show()
    {
        if (GetComponent<Label>() is { } label) label.Text = _bindings!.HintText();
    }

    protected override void OnDestroy()
    {
        if (_bindings is not null) _bindings.Changed -= Show;
    }
}
