using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Scenes;

/// <summary>
/// A named object in a scene with a transform and components. Once destroyed it reads as absent at once
/// (<see cref="Exists"/> false, skipped by finds and updates); its hooks run at the end of the frame.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;

    public SceneObject(string name, Transform? parent = null) : this(EngineContext.Current, name, parent) { }

    public SceneObject(EngineContext engine, string name, Transform? parent = null)
    {
        Engine = engine;
        Name = name;
        Transform = new Transform(this);
        Id = engine.Scenes.NextId();
        Scene = parent?.GameObject.Scene ?? engine.Scenes.SceneForNewObjects;
        if (parent is null) Scene.AddRoot(this);
        else Transform.SetParent(parent);
    }

    public EngineContext Engine { get; }
    public long Id { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public Scene Scene { get; internal set; }
    public bool Exists { get; private set; } = true;
    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
    public bool SurvivesSceneLoad => Scene.IsPersistent;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True when the reference is to an object that still exists.</summary>
    public static bool IsAlive(SceneObject? obj) => obj is not null && obj.Exists;

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        if (!Exists) throw new InvalidOperationException($"'{Name}' was destroyed");
        component.Attach(this);
        component.Order = Engine.Scenes.NextId();
        _components.Add(component);
        Engine.Scenes.Register(component);
        RefreshComponent(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T t) return t;
        return null;
    }

    public IEnumerable<T> GetComponents<T>() where T : class
    {
        foreach (var c in _components)
            if (!c.Removed && c is T t) yield return t;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GetComponentsInChildren<T>(includeInactive).FirstOrDefault();

    public IEnumerable<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) yield break;
        foreach (var c in GetComponents<T>()) yield return c;
        foreach (var child in Transform.Children.ToArray())
            foreach (var c in child.GameObject.GetComponentsInChildren<T>(includeInactive))
                yield return c;
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        RefreshHierarchy();
    }

    /// <summary>Keeps this object (a root) and its children when another scene loads.</summary>
    public void DontDestroyOnLoad()
    {
        if (Transform.Parent is not null) Transform.SetParent(null, keepWorldPosition: true);
        Engine.Scenes.MoveToPersistent(this);
    }

    public static void Destroy(SceneObject? obj)
    {
        if (obj is null || !obj.Exists) return;
        obj.Engine.Scenes.RequestDestroy(obj);
    }

    public static void Destroy(Component? component)
    {
        if (component is null || !component.Exists) return;
        component.GameObject.RemoveComponent(component);
    }

    internal void MarkDestroyed()
    {
        Exists = false;
        foreach (var child in Transform.Children) child.GameObject.MarkDestroyed();
    }

    /// <summary>Runs the leaving hooks of this object and its children and drops them from the scene.</summary>
    internal void FinishDestroy()
    {
        foreach (var child in Transform.Children.ToArray()) child.GameObject.FinishDestroy();
        foreach (var c in _components.ToArray()) Leave(c);
        _components.Clear();
        if (Transform.Parent is null) Scene.RemoveRoot(this);
    }

    private void RemoveComponent(Component c)
    {
        Leave(c);
        _components.Remove(c);
    }

    private void Leave(Component c)
    {
        if (c.Removed) return;
        if (c.EnabledCalled)
        {
            c.EnabledCalled = false;
            StopOwnedBy(c);
            c.OnDisable();
        }
        c.Removed = true;
        Engine.Scenes.Unregister(c);
        if (c.Awoken) c.OnDestroy();
    }

    // Routines, timers and tweens belong to the component that started them and end with it.
    private void StopOwnedBy(Component c)
    {
        Engine.Routines.StopOwnedBy(c);
        Engine.Timers.StopOwnedBy(c);
        Engine.Tweens.StopOwnedBy(c);
    }

    internal void DetachDestroyedChild(Transform child) => child.DetachFromParent();

    internal void OnParentChanged()
    {
        var parent = Transform.Parent;
        if (parent is null) Scene.AddRoot(this);
        else
        {
            Scene.RemoveRoot(this);
            SetSceneRecursive(parent.GameObject.Scene);
        }
        RefreshHierarchy();
    }

    internal void SetSceneRecursive(Scene scene)
    {
        Scene = scene;
        foreach (var child in Transform.Children) child.GameObject.SetSceneRecursive(scene);
    }

    private void RefreshHierarchy()
    {
        foreach (var c in _components.ToArray()) RefreshComponent(c);
        foreach (var child in Transform.Children.ToArray()) child.GameObject.RefreshHierarchy();
    }

    internal void RefreshComponent(Component c)
    {
        if (c.Removed || !Exists) return;
        var active = ActiveInHierarchy;
        if (active && !c.Awoken)
        {
            c.Awoken = true;
            c.Awake();
            if (c.Removed || !Exists) return;
            // Awake may have hidden the object (a panel that starts closed).
            active = ActiveInHierarchy;
        }
        var want = active && c.Enabled;
        if (want && !c.EnabledCalled)
        {
            c.EnabledCalled = true;
            c.OnEnable();
        }
        else if (!want && c.EnabledCalled)
        {
            c.EnabledCalled = false;
            StopOwnedBy(c);
            c.OnDisable();
        }
    }

    public override string ToString() => Name;
}
