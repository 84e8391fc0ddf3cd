using Pillfall.Engine.Hosting;
using Pillfall.Engine.Input;

namespace Pillfall.Game.Screens;

/// <summary>
/// The mouse wheel for the menus. The device reports it in each frame's input snapshot; this source sits
/// in front of the host's own and keeps the frame's wheel movement (positive away from the player) where
/// a screen can read it. Tests add wheel steps of their own.
/// </summary>
public sealed class WheelInput : IInputSource
{
    private readonly IInputSource _inner;
    private float _pending;

    private WheelInput(IInputSource inner) => _inner = inner;

    /// <summary>Wheel movement of the current frame.</summary>
    public float Wheel { get; private set; }

    public static void Install(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        if (engine.InputSource is WheelInput) return;
        var wheel = new WheelInput(engine.InputSource);
        engine.InputSource = wheel;
    }

    /// <summary>The game's wheel; zero for ever in a host that did not install it.</summary>
    public static float Current(EngineContext engine) =>
        engine.InputSource is WheelInput w ? w.Wheel : 0;

    public static WheelInput? For(EngineContext engine) => engine.InputSource as WheelInput;

    /// <summary>Adds wheel movement to the next frame (tests and scripts).</summary>
    public void Scroll(float steps) => _pending += steps;

    public void Poll(InputSnapshot into)
    {
        into.Wheel = 0;
        _inner.Poll(into);
        Wheel = into.Wheel + _pending;
        _pending = 0;
    }
}
