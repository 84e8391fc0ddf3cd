using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.UI;

/// <summary>Marks its object as an open card of the <see cref="ModalLayer"/> while it is active.</summary>
public sealed class Modal : Component
{
    protected internal override void OnEnable() => Engine.Modal.Add(this);

    protected internal override void OnDisable() => Engine.Modal.Remove(this);

    protected internal override void OnDestroy() => Engine.Modal.Remove(this);
}
