using System.Numerics;

namespace Pillfall.Engine.UI;

public readonly record struct PointerEvent(Vector2 Position);
