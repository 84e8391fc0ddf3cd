using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Scenes;

/// <summary>
/// Scenes by name, the objects of the loaded ones and the components the frame loop updates.
/// A load is deferred to the end of the frame; it drops every object not marked to survive and resets
/// nothing else (time scale, preferences and statics are the game's business).
/// </summary>
public sealed class SceneManager
{
    private readonly EngineContext _engine;
    private readonly Dictionary<string, Action<Scene>> _builders = new(StringComparer.Ordinal);
    private readonly List<Component> _components = new();
    // What the renderer walks every frame, kept as the components come and go rather than searched for.
    private readonly List<Graphics.SpriteRenderer> _sprites = new();
    private readonly List<UI.Canvas> _canvases = new();
    private readonly List<Graphics.Camera> _cameras = new();
    private readonly List<SceneObject> _pendingDestroy = new();
    private Component[] _snapshot = [];
    private bool _componentsChanged;
    private long _nextId;
    private string? _pendingLoad;
    private Scene? _building;

    public SceneManager(EngineContext engine)
    {
        _engine = engine;
        ActiveScene = new Scene("(empty)");
        PersistentScene = new Scene("DontDestroyOnLoad", persistent: true);
    }

    public Scene ActiveScene { get; private set; }
    public Scene PersistentScene { get; }
    public string? PendingLoad => _pendingLoad;
    public event Action<Scene>? SceneLoaded;

    internal Scene SceneForNewObjects => _building ?? ActiveScene;
    internal long NextId() => ++_nextId;

    public void Register(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        _builders[name] = build ?? throw new ArgumentNullException(nameof(build));
    }

    public bool HasScene(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> SceneNames => _builders.Keys;

    /// <summary>Asks for a scene switch at the end of this frame. The last request of a frame wins.</summary>
    public void LoadScene(string name)
    {
        if (!_builders.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Drops the current scene's objects and builds the named one now (hosts use it for the first scene).</summary>
    public void LoadSceneNow(string name)
    {
        if (!_builders.TryGetValue(name, out var build)) throw new ArgumentException($"no scene named '{name}'", nameof(name));
        _pendingLoad = null;
        // What an OnDestroy makes while the old scene goes (a screen reaching for a service) goes with it,
        // rather than living on outside every scene; a few passes cover chains of such hooks.
        for (var pass = 0; pass < 8 && ActiveScene.Roots.Count > 0; pass++)
        {
            foreach (var root in ActiveScene.Roots.ToArray()) RequestDestroy(root);
            FlushDestroyed();
        }
        var scene = new Scene(name);
        ActiveScene = scene;
        _building = scene;
        try { build(scene); }
        finally { _building = null; }
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>The loaded scenes: the active one and the objects kept across loads.</summary>
    public IEnumerable<Scene> LoadedScenes
    {
        get
        {
            yield return ActiveScene;
            yield return PersistentScene;
        }
    }

    public IEnumerable<SceneObject> AllObjects() => LoadedScenes.SelectMany(s => s.AllObjects());

    /// <summary>The first active, existing object (by creation) carrying T.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components)
        {
            if (c is not T t || c.Removed || !c.GameObject.Exists) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) return t;
        }
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in _components.ToArray())
        {
            if (c is not T t || c.Removed || !c.GameObject.Exists) continue;
            if (includeInactive || c.GameObject.ActiveInHierarchy) yield return t;
        }
    }

    public SceneObject? Find(string name) => AllObjects().FirstOrDefault(o => o.Name == name && o.ActiveInHierarchy);

    internal void Register(Component c)
    {
        _components.Add(c);
        _componentsChanged = true;
        switch (c)
        {
            case Graphics.SpriteRenderer s: _sprites.Add(s); break;
            case UI.Canvas canvas: _canvases.Add(canvas); break;
            case Graphics.Camera cam: _cameras.Add(cam); break;
        }
    }

    internal void Unregister(Component c)
    {
        _components.Remove(c);
        _componentsChanged = true;
        switch (c)
        {
            case Graphics.SpriteRenderer s: _sprites.Remove(s); break;
            case UI.Canvas canvas: _canvases.Remove(canvas); break;
            case Graphics.Camera cam: _cameras.Remove(cam); break;
        }
    }

    /// <summary>Every sprite renderer of the loaded scenes, in creation order.</summary>
    public IReadOnlyList<Graphics.SpriteRenderer> SpriteRenderers => _sprites;

    /// <summary>Every canvas of the loaded scenes, in creation order.</summary>
    public IReadOnlyList<UI.Canvas> Canvases => _canvases;

    /// <summary>The first enabled camera on an active object, by creation.</summary>
    public Graphics.Camera? MainCamera
    {
        get
        {
            for (var i = 0; i < _cameras.Count; i++)
                if (_cameras[i].IsActiveAndEnabled) return _cameras[i];
            return null;
        }
    }

    internal void MoveToPersistent(SceneObject obj)
    {
        obj.Scene.RemoveRoot(obj);
        obj.SetSceneRecursive(PersistentScene);
        PersistentScene.AddRoot(obj);
    }

    internal void RequestDestroy(SceneObject obj)
    {
        obj.MarkDestroyed();
        _pendingDestroy.Add(obj);
    }

    /// <summary>Frame step 4: Start for components that have not started, then every per-frame hook.</summary>
    internal void RunUpdate()
    {
        var components = Snapshot();
        var input = _engine.Input;
        var overlays = _engine.Overlays;
        try
        {
            foreach (var c in components)
            {
                if (c.Started || !c.IsActiveAndEnabled) continue;
                c.Started = true;
                input.Muted = overlays.Mutes(c);
                try { c.Start(); }
                catch (Exception ex) { _engine.ReportError(ex, $"{c.GetType().Name}.Start on '{c.GameObject.Name}'"); }
            }
            foreach (var c in components)
            {
                if (!c.IsActiveAndEnabled || !c.Started) continue;
                // Only the layer on top (or the screen, with none open) reads this frame's input.
                input.Muted = overlays.Mutes(c);
                try { c.Update(); }
                catch (Exception ex) { _engine.ReportError(ex, $"{c.GetType().Name}.Update on '{c.GameObject.Name}'"); }
            }
        }
        finally { input.Muted = false; }
    }

    private Component[] Snapshot()
    {
        if (_componentsChanged)
        {
            _snapshot = _components.ToArray();
            _componentsChanged = false;
        }
        return _snapshot;
    }

    /// <summary>Frame step 6: destruction requested this frame, then a requested scene load.</summary>
    internal void RunEndOfFrame()
    {
        FlushDestroyed();
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            LoadSceneNow(name);
        }
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var obj in batch)
            {
                obj.FinishDestroy();
                obj.Transform.Parent?.GameObject.DetachDestroyedChild(obj.Transform);
            }
        }
    }
}
