namespace Pillfall.Game.Platform;

/// <summary>What the game asks of the social-network client library at start-up.</summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Starts the client; <paramref name="onInitComplete"/> follows on a later frame, and
    /// <paramref name="onHideUnity"/> is told false while the client's own screens cover the game, true after.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>The app-activation event.</summary>
    void ActivateApp();
}
