using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace TarvoGame;

/// <summary>
/// How a long-lived service object is bound: the one bound to the running engine while it exists,
/// else the first active one in the loaded scenes, else one made by the caller's rule. A destroyed service
/// counts as absent, so the binding follows a scene load. Bound per engine, so side-by-side hosts never share.
/// <see cref="GameServices"/> reaches the scene objects among its services (the sound manager, the framework
/// singletons behind <see cref="TarvoSingleton{T}.Instance"/>) through here.
/// </summary>
public static class SceneService<T> where T : Component
{
    private sealed class Slot
    {
        public T? Instance;
    }

    public static T Get(EngineContext engine, Func<EngineContext, T> make)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(make);
        var slot = engine.Local<Slot>();
        if (slot.Instance is { Exists: true } current) return current;
        slot.Instance = engine.Scenes.FindObjectOfType<T>() ?? make(engine);
        return slot.Instance;
    }

    /// <summary>The bound service if it is alive, without finding or making one.</summary>
    public static T? Existing(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Local<Slot>().Instance is { Exists: true } i ? i : null;
    }
}
