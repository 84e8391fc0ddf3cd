using Pillfall.Engine.Scenes;

namespace Pillfall.Engine.Tests.Support;

/// <summary>A panel that hides its own object in Awake until it is shown, recording its hooks.</summary>
public sealed class SelfHidingPanel : Component
{
    public List<string> Calls { get; } = new();

    protected override void Awake()
    {
        Calls.Add("Awake");
        GameObject.SetActive(false);
    }

    protected override void OnEnable() => Calls.Add("OnEnable");
    protected override void Start() => Calls.Add("Start");
    protected override void Update() => Calls.Add("Update");
    protected override void OnDisable() => Calls.Add("OnDisable");
}
