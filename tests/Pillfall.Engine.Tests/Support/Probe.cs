using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tests.Support;

/// <summary>A bare component to own routines, timers and tweens in tests.</summary>
public sealed class Probe : Component
{
    public int Updates { get; private set; }

    protected override void Update() => Updates++;
}
