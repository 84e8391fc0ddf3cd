using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices.Ads;

namespace Pillfall.Game.Tests.Ads;

/// <summary>A scripted second network: readiness is set by the test, shows are recorded with their callbacks.</summary>
public sealed class FakeKesto(List<string> log) : IKestoClient
{
    public bool IsSupported { get; set; } = true;
    public bool IsInitialized { get; private set; }
    public (string GameId, bool TestMode)? Started { get; private set; }

    /// <summary>Placements that have an ad ready; "" is the default placement.</summary>
    public HashSet<string> Ready { get; } = new();

    public List<Action<ShowResult>?> Callbacks { get; } = new();

    public void Initialize(string gameId, bool testMode)
    {
        IsInitialized = true;
        Started = (gameId, testMode);
        log.Add($"kesto initialize {gameId} {testMode}");
    }

    public bool IsReady(string? placementId = null) => Ready.Contains(placementId ?? "");

    public void Show(string? placementId = null, Action<ShowResult>? resultCallback = null)
    {
        log.Add("kesto " + (placementId ?? "default") + " show");
        Callbacks.Add(resultCallback);
    }

    public void Finish(ShowResult result) => Callbacks[^1]?.Invoke(result);
}
