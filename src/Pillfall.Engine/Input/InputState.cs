using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>Key and pointer state for the current frame, with down and up edges.</summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previous = new();
    private readonly InputSnapshot _snapshot = new();

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public IReadOnlyList<char> TypedChars => _snapshot.TypedChars;

    /// <summary>Mouse-wheel notches turned since the last frame; positive away from the player (scroll up).</summary>
    public float Wheel => _snapshot.Wheel;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    internal void Update(IInputSource source)
    {
        _previous.Clear();
        foreach (var k in _held) _previous.Add(k);
        var wasHeld = PointerHeld;
        source.Poll(_snapshot);
        _held.Clear();
        foreach (var k in _snapshot.HeldKeys) _held.Add(k);
        PointerPosition = _snapshot.PointerPosition;
        PointerHeld = _snapshot.PointerHeld;
        PointerPressedThisFrame = PointerHeld && !wasHeld;
        PointerReleasedThisFrame = !PointerHeld && wasHeld;
    }
}
