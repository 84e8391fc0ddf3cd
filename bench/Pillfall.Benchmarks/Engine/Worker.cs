using Pillfall.Engine.Scenes;

namespace Pillfall.Benchmarks.Engine;

/// <summary>A component with a small per-frame hook, standing for a game script.</summary>
public sealed class Worker : Component
{
    public int Frames { get; private set; }

    protected override void Update() => Frames++;
}
