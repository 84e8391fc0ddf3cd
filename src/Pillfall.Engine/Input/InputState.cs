using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>
/// Key and pointer state for the current frame, with down and up edges. A press that was let go again before
/// the frame began still counts: down this frame, up the next, as a tap. A release and a new press between two
/// frames reads as up this frame and down the next, so neither is lost.
/// While <see cref="Muted"/> (a layer over the reader's screen has the input) every reading is at rest.
/// The window's own chords (F11, Alt+Enter) are read here and taken out: Enter pressed with Alt switches full
/// screen and is never also an Enter for a menu.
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
    // Keys a window chord (or TakePresses) took, kept out of the game's reading until they are let go.
    private readonly HashSet<Key> _taken = new();
    private readonly HashSet<PadButton> _padTaken = new();
    // The pointer's press was taken: its hold and its release read as untouched.
    private bool _pointerTaken;

    public Vector2 PointerPosition { get; private set; }
    public bool PointerHeld => !Muted && !_pointerTaken && _pointerHeld;
    public bool PointerPressedThisFrame => !Muted && _pointerPressed;
    public bool PointerReleasedThisFrame => !Muted && _pointerReleased;
    public IReadOnlyList<char> TypedChars => Muted ? [] : _snapshot.TypedChars;

    /// <summary>Mouse-wheel notches turned since the last frame; positive away from the player (scroll up).</summary>
    public float Wheel => Muted ? 0 : _snapshot.Wheel;

    /// <summary>F11 or Alt+Enter was pressed this frame: the window switches between full screen and a window.</summary>
    public bool FullScreenAsked { get; private set; }

    /// <summary>While true, every key, button, stick, typed text and the pointer's buttons read as untouched.</summary>
    internal bool Muted { get; set; }

    private bool _pointerHeld;
    private bool _pointerPressed;
    private bool _pointerReleased;

    /// <summary>The keys held this frame, for automation dumps.</summary>
    public IReadOnlyCollection<Key> HeldKeys => _held;

    /// <summary>The gamepad buttons held this frame, for automation dumps.</summary>
    public IReadOnlyCollection<PadButton> HeldPadButtons => _padHeld;

    public bool GetKey(Key key) => !Muted && _held.Contains(key);
    public bool GetKeyDown(Key key) => !Muted && _held.Contains(key) && !_previous.Contains(key);
    public bool GetKeyUp(Key key) => !Muted && !_held.Contains(key) && _previous.Contains(key);

    public bool GetPadButton(PadButton button) => !Muted && _padHeld.Contains(button);
    public bool GetPadButtonDown(PadButton button) => !Muted && _padHeld.Contains(button) && !_padPrevious.Contains(button);
    public bool GetPadButtonUp(PadButton button) => !Muted && !_padHeld.Contains(button) && _padPrevious.Contains(button);

    /// <summary>The stick on this axis this frame, -1 to 1.</summary>
    public float GetPadAxis(PadAxis axis) => Muted ? 0 : _axes[(int)axis];

    /// <summary>The stick on this axis the frame before, so a reader can tell when it crossed a threshold.</summary>
    public float GetPadAxisBefore(PadAxis axis) => Muted ? 0 : _axesBefore[(int)axis];

    /// <summary>A key, a pad button or the pointer went down this frame (the window's own chords aside).</summary>
    public bool AnyPressedThisFrame
    {
        get
        {
            if (Muted || FullScreenAsked) return false;
            if (_pointerPressed) return true;
            foreach (var k in _held)
                if (!_previous.Contains(k)) return true;
            foreach (var b in _padHeld)
                if (!_padPrevious.Contains(b)) return true;
            return false;
        }
    }

    /// <summary>
    /// Whoever read this frame's presses has acted on them: every key, pad button and the pointer held now reads
    /// as untouched for the rest of the frame and until it is let go, so nothing else acts on the same press.
    /// </summary>
    public void TakePresses()
    {
        if (Muted) return;
        _taken.UnionWith(_held);
        foreach (var k in _held) _tapsDue.Remove(k);
        _held.Clear();
        _padTaken.UnionWith(_padHeld);
        _padHeld.Clear();
        _snapshot.TypedChars.Clear();
        if (_pointerHeld || _pointerReleased) _pointerTaken = true;
        _pointerPressed = false;
        _pointerReleased = false;
    }

    internal void Update(IInputSource source)
    {
        _padPrevious.Clear();
        foreach (var b in _padHeld) _padPrevious.Add(b);
        Array.Copy(_axes, _axesBefore, _axes.Length);
        _previous.Clear();
        foreach (var k in _held) _previous.Add(k);
        var wasHeld = _pointerHeld;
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
        _padTaken.IntersectWith(_snapshot.HeldPadButtons);
        _padHeld.ExceptWith(_padTaken);
        for (var i = 0; i < _axes.Length; i++) _axes[i] = Math.Clamp(_snapshot.PadAxes[i], -1f, 1f);

        TakeWindowChords(pressed);

        PointerPosition = _snapshot.PointerPosition;
        var pointerPressed = _snapshot.PointerPressed || _pointerTapDue;
        _pointerTapDue = wasHeld && pointerPressed && !_snapshot.PointerHeld;
        _pointerHeld = Settle(wasHeld, _snapshot.PointerHeld, pointerPressed);
        _pointerPressed = _pointerHeld && !wasHeld;
        _pointerReleased = !_pointerHeld && wasHeld;
        if (_pointerTaken)
        {
            // A taken press ends unseen: no release for a button to take as a click.
            _pointerPressed = false;
            _pointerTaken = _pointerHeld;
            _pointerReleased = false;
        }
    }

    // Alt counts while it is held and on the frame it is let go: a quick Alt+Enter can end with Alt released by the
    // frame that reads Enter. The chord's key reads as never pressed, for as long as it stays down.
    private void TakeWindowChords(HashSet<Key> pressed)
    {
        bool Alt(Key k) => _held.Contains(k) || _previous.Contains(k);
        var enter = _held.Contains(Key.Enter) && !_previous.Contains(Key.Enter) && !_taken.Contains(Key.Enter);
        var f11 = _held.Contains(Key.F11) && !_previous.Contains(Key.F11) && !_taken.Contains(Key.F11);
        var altEnter = enter && (Alt(Key.LeftAlt) || Alt(Key.RightAlt));
        FullScreenAsked = f11 || altEnter;
        // F11 stays readable: a key-binding prompt answers it with why it cannot be bound.
        if (altEnter) _taken.Add(Key.Enter);
        if (_taken.Count == 0) return;
        foreach (var k in _taken)
        {
            _held.Remove(k);
            _tapsDue.Remove(k);
        }
        _taken.RemoveWhere(k => !_snapshot.HeldKeys.Contains(k) && !pressed.Contains(k));
    }

    // Held last frame and held now, yet pressed since: it was let go in between, so this frame is the release.
    // Not held last frame nor now, yet pressed since: a quick press, so this frame is the press.
    private static bool Settle(bool wasHeld, bool heldNow, bool pressedSince) =>
        wasHeld ? heldNow && !pressedSince : heldNow || pressedSince;
}
