using Pillfall.Game.PhoneServices.Social;

namespace Pillfall.Game.PhoneServices;

/// <summary>
/// What the game asks of the social-network client library: start-up, login with read permissions, the
/// access token, Graph-style GET requests and app requests. Every callback comes on a later frame, on
/// the main thread.
/// </summary>
public interface ISocialClient
{
    bool IsInitialized { get; }

    /// <summary>Starts the client; <paramref name="onInitComplete"/> follows on a later frame, and
    /// <paramref name="onHideUnity"/> is told false while the client's own screens cover the game, true after.</summary>
    void Init(Action onInitComplete, Action<bool> onHideUnity);

    /// <summary>The app-activation event.</summary>
    void ActivateApp();

    /// <summary>True while the client holds a valid login.</summary>
    bool IsLoggedIn { get; }

    /// <summary>The current login's token, or null when logged out.</summary>
    SocialAccessToken? CurrentAccessToken { get; }

    /// <summary>Asks the player to log in; when the callback runs, <see cref="IsLoggedIn"/> tells the outcome.</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback);

    /// <summary>A Graph-style GET of a path with its query ("/me?fields=name"); pictures come back as a texture.</summary>
    void API(string query, Action<SocialResult> callback);

    /// <summary>Invites players; the result's raw text is the client's reply.</summary>
    void AppRequest(string message, IReadOnlyList<string> to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds,
        int? maxRecipients, string data, string title, Action<SocialResult> callback);
}
