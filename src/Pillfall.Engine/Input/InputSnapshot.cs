using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>What an input source reports for one frame: keys held now, the pointer, text typed since last frame.</summary>
public sealed class InputSnapshot
{
    public HashSet<Key> HeldKeys { get; } = new();
    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; set; }
    public bool PointerPresent { get; set; } = true;
    public List<char> TypedChars { get; } = new();
    public float Wheel { get; set; }
}
