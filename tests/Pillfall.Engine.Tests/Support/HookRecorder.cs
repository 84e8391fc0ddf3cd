using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tests.Support;

/// <summary>Writes "tag.Hook" into a shared list for every lifecycle hook, so a test can compare the order.</summary>
public sealed class HookRecorder : Component
{
    private readonly List<string> _calls;

    public HookRecorder(List<string> calls, string tag)
    {
        _calls = calls;
        Tag = tag;
    }

    public string Tag { get; }

    /// <summary>Runs inside Update, after the call is recorded.</summary>
    public Action<HookRecorder>? OnUpdate { get; set; }

    protected override void Awake() => _calls.Add(Tag + ".Awake");
    protected override void OnEnable() => _calls.Add(Tag + ".OnEnable");
    protected override void Start() => _calls.Add(Tag + ".Start");

    protected override void Update()
    {
        _calls.Add(Tag + ".Update");
        OnUpdate?.Invoke(this);
    }

    protected override void OnDisable() => _calls.Add(Tag + ".OnDisable");
    protected override void OnDestroy() => _calls.Add(Tag + ".OnDestroy");
}
