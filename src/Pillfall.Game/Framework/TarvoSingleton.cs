using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace TarvoGame;

/// <summary>
/// Base of the framework's service objects. <see cref="Instance"/> returns the one in use, else the first
/// active one in the loaded scenes, else a new object named "(singleton) " + the type's full name.
/// A destroyed instance counts as absent, so the accessor rebinds after a scene load. Nothing here marks
/// the object to survive loads; a service that must survive does it itself.
/// </summary>
public abstract class TarvoSingleton<T> : Component where T : TarvoSingleton<T>, new()
{
    // The instance lives in the running host, not in a process-wide static, so hosts never share one.
    private sealed class Slot
    {
        public T? Instance;
    }

    public static T Instance
    {
        get
        {
            var engine = EngineContext.Current;
            var slot = engine.Local<Slot>();
            if (slot.Instance is { Exists: true } current) return current;
            slot.Instance = engine.Scenes.FindObjectOfType<T>();
            if (slot.Instance is null)
            {
                var obj = new SceneObject(engine, "(singleton) " + typeof(T).FullName);
                slot.Instance = obj.AddComponent<T>();
            }
            return slot.Instance;
        }
    }

    /// <summary>The instance if one is bound and alive, without finding or creating one.</summary>
    public static T? Existing
    {
        get
        {
            var slot = EngineContext.Current.Local<Slot>();
            return slot.Instance is { Exists: true } i ? i : null;
        }
    }
}
