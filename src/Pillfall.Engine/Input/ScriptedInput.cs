using System.Numerics;

namespace Pillfall.Engine.Input;

/// <summary>Input set by tests and automation scripts; optionally layered over a real device, whose keys and pointer then add to the script's.</summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _tapReleaseNext = new();
    private readonly List<char> _typed = new();
    private readonly HashSet<PadButton> _padHeld = new();
    private readonly float[] _axes = new float[2];
    private readonly IInputSource? _device;
    private bool _pointerHeld;
    private bool _pointerReleaseNext;
    private bool _pointerSet;
    private float _wheel;

    public ScriptedInput(IInputSource? device = null) => _device = device;

    public Vector2 PointerPosition { get; private set; }

    public void KeyDown(Key key) => _held.Add(key);
    public void KeyUp(Key key) => _held.Remove(key);

    /// <summary>Down for one frame, up the next.</summary>
    public void Tap(Key key)
    {
        _held.Add(key);
        _tapReleaseNext.Add(key);
    }

    public void PointerMove(float x, float y)
    {
        PointerPosition = new Vector2(x, y);
        _pointerSet = true;
    }

    public void PointerDown(float x, float y)
    {
        PointerMove(x, y);
        _pointerHeld = true;
    }

    public void PointerUp(float x, float y)
    {
        PointerMove(x, y);
        _pointerHeld = false;
    }

    /// <summary>Press this frame, release the next: a full click.</summary>
    public void Click(float x, float y)
    {
        PointerDown(x, y);
        _pointerReleaseNext = true;
    }

    public void Type(string text) => _typed.AddRange(text);

    /// <summary>Turns the wheel for the next frame only, on top of the device's (positive away from the player).</summary>
    public void Scroll(float steps) => _wheel += steps;

    /// <summary>A virtual pad: its buttons and stick add to those of any real pad.</summary>
    public void PadDown(PadButton button) => _padHeld.Add(button);

    public void PadUp(PadButton button) => _padHeld.Remove(button);

    public void PadAxis(PadAxis axis, float value) => _axes[(int)axis] = Math.Clamp(value, -1f, 1f);

    public void Poll(InputSnapshot into)
    {
        // The snapshot arrives emptied, as for any source: the device adds to it, then the script.
        _device?.Poll(into);
        foreach (var k in _held) into.HeldKeys.Add(k);
        into.TypedChars.AddRange(_typed);
        into.HeldPadButtons.UnionWith(_padHeld);
        for (var i = 0; i < _axes.Length; i++)
            if (Math.Abs(_axes[i]) > Math.Abs(into.PadAxes[i])) into.PadAxes[i] = _axes[i];
        _typed.Clear();
        into.Wheel += _wheel;
        _wheel = 0;
        if (_pointerSet)
        {
            into.PointerPosition = PointerPosition;
            into.PointerHeld = _pointerHeld || (_device is not null && into.PointerHeld);
            into.PointerPresent = true;
        }
        // Releases requested by taps take effect on the following poll.
        foreach (var k in _tapReleaseNext) _held.Remove(k);
        _tapReleaseNext.Clear();
        if (_pointerReleaseNext)
        {
            _pointerHeld = false;
            _pointerReleaseNext = false;
        }
    }
}
