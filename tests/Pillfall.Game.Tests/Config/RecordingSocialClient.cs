using Pillfall.Game.Platform;

namespace Pillfall.Game.Tests.Config;

/// <summary>A social client that reports what it was asked and initialises only when told to.</summary>
public sealed class RecordingSocialClient : ISocialClient
{
    public bool InitSucceeds { get; init; } = true;
    public bool IsInitialized { get; set; }
    public List<string> Calls { get; } = new();
    public Action? InitComplete { get; private set; }
    public Action<bool>? HideCallback { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        Calls.Add("init");
        InitComplete = onInitComplete;
        HideCallback = onHideUnity;
        IsInitialized = InitSucceeds;
    }

    public void ActivateApp() => Calls.Add("activate");
}
