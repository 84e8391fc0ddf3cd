using System.Numerics;
using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Scenes;

/// <summary>
/// A design-time recipe for an object (a prefab): instantiating it builds a fresh object with its
/// components and children, so nothing is shared between copies.
/// </summary>
public sealed class ObjectTemplate
{
    private readonly Action<SceneObject> _build;

    public ObjectTemplate(string name, Action<SceneObject> build)
    {
        Name = name;
        _build = build ?? throw new ArgumentNullException(nameof(build));
    }

    public string Name { get; }

    public SceneObject Instantiate(Vector3 position, Transform? parent = null)
    {
        var obj = new SceneObject(EngineContext.Current, Name, parent);
        obj.Transform.Position = position;
        _build(obj);
        return obj;
    }

    public SceneObject Instantiate(Transform? parent = null) => Instantiate(Vector3.Zero, parent);
}
