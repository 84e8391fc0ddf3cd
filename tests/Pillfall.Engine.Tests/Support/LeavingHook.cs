using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tests.Support;

/// <summary>Runs an action from OnDestroy, the way a screen reaches for a service as it goes.</summary>
public sealed class LeavingHook : Component
{
    public Action? OnLeaving { get; set; }

    protected override void OnDestroy() => OnLeaving?.Invoke();
}
