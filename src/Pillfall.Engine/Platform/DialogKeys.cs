using Pillfall.Engine.Input;
using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Platform;

/// <summary>Keyboard answers for an open message dialog.</summary>
internal sealed class DialogKeys : Component
{
    public Action? OnOk { get; set; }
    public Action? OnCancel { get; set; }

    protected internal override void Update()
    {
        if (Engine.Input.GetKeyDown(Key.Enter)) OnOk?.Invoke();
        else if (Engine.Input.GetKeyDown(Key.Escape)) OnCancel?.Invoke();
    }
}
