using Pillfall.Game.Ads;
using Pillfall.Game.PhoneServices;
namespace Pillfall.Game.PhoneServices.Ads;

/// <summary>What the ad manager asks of the second ad network's client library.</summary>
public interface IKestoClient
{
    bool IsSupported { get; }
    bool IsInitialized { get; }

    void Initialize(string gameId, bool testMode);

    /// <summary>Whether an ad of the placement (the default one when null) can show now.</summary>
    bool IsReady(string? placementId = null);

    /// <summary>Shows the placement (the default one when null); the result arrives on the main thread.</summary>
    void Show(string? placementId = null, Action<ShowResult>? resultCallback = null);
}
