using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>
/// Key and pointer state for the current frame, with down and up edges. A press that was let go again before
/// the frame began still counts: down this frame, up the next, as a tap. A release and a new press between two
/// frames reads as up this frame and down the next, so neither is lost.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _previous = new();
    private readonly InputSnapshot _snapshot = new();
    private readonly HashSet<Key> _tapsDue = new();
    private bool _pointerTapDue;
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly HashSet<PadButton> _padPrevious = new();
    private readonly float[] _axes = new float[2];
    private readonly float[] _axesBefore = new float[2];

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld { get; private set; }
    public bool PointerPressedThisFrame { get; private set; }
    public bool PointerReleasedThisFrame { get; private set; }
    public IReadOnlyList<char> TypedChars => _snapshot.TypedChars;

    /// <summary>Mouse-wheel notches turned since the last frame; positive away from the player (scroll up).</summary>
    public float Wheel => _snapshot.Wheel;

    /// <summary>The keys held this frame, for automation dumps.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    /// <summary>The gamepad buttons held this frame, for automation dumps.</summary>
    public IReadOnlyCollection<PadButton> HeldPadButtons => _padHeld;

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _held.Contains(key) && !_previous.Contains(key);
    public bool GetKeyUp(Key key) => !_held.Contains(key) && _previous.Contains(key);

    public bool GetPadButton(PadButton button) => _padHeld.Contains(button);
    public bool GetPadButtonDown(PadButton button) => _padHeld.Contains(button) && !_padPrevious.Contains(button);
    public bool GetPadButtonUp(PadButton button) => !_padHeld.Contains(button) && _padPrevious.Contains(button);

    /// <summary>The stick on this axis this frame, -1 to 1.</summary>
    public float GetPadAxis(PadAxis axis) => _axes[(int)axis];

    /// <summary>The stick on this axis the frame before, so a reader can tell when it crossed a threshold.</summary>
    public float GetPadAxisBefore(PadAxis axis) => _axesBefore[(int)axis];

    internal void Update(IInputSource source)
    {
        _padPrevious.Clear();
        foreach (var b in _padHeld) _padPrevious.Add(b);
        Array.Copy(_axes, _axesBefore, _axes.Length);
        _previous.Clear();
        foreach (var k in _held) _previous.Add(k);
        var wasHeld = PointerHeld;
        _snapshot.Clear();
        source.Poll(_snapshot);

        var pressed = _snapshot.PressedKeys;
        pressed.UnionWith(_tapsDue);
        _tapsDue.Clear();
        _held.Clear();
        foreach (var k in _snapshot.HeldKeys)
            if (!(_previous.Contains(k) && pressed.Contains(k))) _held.Add(k);
        foreach (var k in pressed)
        {
            if (!_previous.Contains(k)) _held.Add(k);
            // Released and tapped again while it still read as held: the up is this frame, the tap the next.
            else if (!_snapshot.HeldKeys.Contains(k)) _tapsDue.Add(k);
        }

        _padHeld.Clear();
        _padHeld.UnionWith(_snapshot.HeldPadButtons);
        for (var i = 0; i < _axes.Length; i++) _axes[i] = Math.Clamp(_snapshot.PadAxes[i], -1f, 1f);

        PointerPosition = _snapshot.PointerPosition;
        var pointerPressed = _snapshot.PointerPressed || _pointerTapDue;
        _pointerTapDue = wasHeld && pointerPressed && !_snapshot.PointerHeld;
        PointerHeld = Settle(wasHeld, _snapshot.PointerHeld, pointerPressed);
        PointerPressedThisFrame = PointerHeld && !wasHeld;
        PointerReleasedThisFrame = !PointerHeld && wasHeld;
    }

    // Held last frame and held now, yet pressed since: it was let go in between, so this frame is the release.
    // Not held last frame nor now, yet pressed since: a quick press, so this frame is the press.
    private static bool Settle(bool wasHeld, bool heldNow, bool pressedSince) =>
        wasHeld ? heldNow && !pressedSince : heldNow || pressedSince;
}
