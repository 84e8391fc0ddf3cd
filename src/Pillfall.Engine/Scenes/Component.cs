using Pillfall.Engine.Hosting;
using Pillfall.Engine.Timing;

namespace Pillfall.Engine.Scenes;

/// <summary>
/// Behaviour attached to a scene object. The lifecycle, in order:
/// - Awake: once, when added to an object that is active in the hierarchy (else at its first activation).
/// - OnEnable: after Awake, and whenever the component or its object becomes active again.
/// - Start: once, in the frame's update phase, before the first Update.
/// - Update: every frame while the component is enabled and its object active, in creation order.
/// - OnDisable: when disabled, deactivated or destroyed; its routines, timers and tweens end here.
/// - OnDestroy: once, at the end of the frame in which its object was destroyed (only if Awake ran).
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private SceneObject? _gameObject;

    public SceneObject GameObject => _gameObject ?? throw new InvalidOperationException("component not attached");
    public Transform Transform => GameObject.Transform;
    public EngineContext Engine => GameObject.Engine;

    internal long Order { get; set; }
    internal bool Awoken { get; set; }
    internal bool Started { get; set; }
    internal bool EnabledCalled { get; set; }
    internal bool Removed { get; set; }

    internal void Attach(SceneObject owner) => _gameObject = owner;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            GameObject.RefreshComponent(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !Removed && GameObject.ActiveInHierarchy && GameObject.Exists;

    /// <summary>A component counts as present while its object exists and it was not removed.</summary>
    public bool Exists => _gameObject is not null && !Removed && _gameObject.Exists;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a waiting routine owned by this component; it runs at once up to its first wait.</summary>
    public Routine StartRoutine(IEnumerator<Wait> body)
    {
        ArgumentNullException.ThrowIfNull(body);
        var routine = new Routine(this, body);
        if (!IsActiveAndEnabled)
        {
            // Like a routine started on an inactive object: it never runs.
            routine.Stop();
            return routine;
        }
        Engine.Routines.Add(routine);
        try
        {
            routine.Step(Engine.Clock);
        }
        catch (Exception ex)
        {
            // Failed already; the host logs it (tests have it thrown) as it would a later step.
            Engine.ReportError(ex, routine.Where);
        }
        return routine;
    }

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => Engine.Routines.StopOwnedBy(this);

    /// <summary>A one-shot delay on game time, dropped when this component is disabled or destroyed first.</summary>
    public TimerHandle After(float seconds, Action action) => Engine.Timers.After(seconds, action, this);

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();
}
