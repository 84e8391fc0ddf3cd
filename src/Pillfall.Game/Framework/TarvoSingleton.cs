using Pillfall.Engine.Hosting;
using Pillfall.Engine.Scenes;

namespace TarvoGame;

/// <summary>
/// Base of the framework's service objects. <see cref="Instance"/> returns the one in use, else the first
/// active one in the loaded scenes, else a new object named "(singleton) " + the type's full name.
/// A destroyed instance counts as absent, so the accessor rebinds after a scene load. Nothing here marks
/// the object to survive loads; a service that must survive does it itself. The binding is the running
/// host's <see cref="GameServices"/>'.
/// </summary>
public abstract class TarvoSingleton<T> : Component where T : TarvoSingleton<T>, new()
{
    public static T Instance => EngineContext.Current.Game().Service<T>();

    /// <summary>The instance if one is bound and alive, without finding or creating one.</summary>
    public static T? Existing => EngineContext.Current.Game().Existing<T>();

    internal static T Make(EngineContext engine) =>
        new SceneObject(engine, "(singleton) " + typeof(T).FullName).AddComponent<T>();
}
