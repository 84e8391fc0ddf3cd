using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Input;

/// <summary>The current host's keys, for per-frame hooks.</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => EngineContext.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => EngineContext.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => EngineContext.Current.Input.GetKeyUp(key);
}
