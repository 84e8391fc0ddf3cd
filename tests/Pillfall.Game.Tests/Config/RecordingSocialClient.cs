using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;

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

    public bool IsLoggedIn => false;

    public SocialAccessToken? CurrentAccessToken => null;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback) => Calls.Add("login");

    public void API(string query, Action<SocialResult> callback) => Calls.Add("api " + query);

    public void AppRequest(string message, IReadOnlyList<string> to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds,
        int? maxRecipients, string data, string title, Action<SocialResult> callback) => Calls.Add("apprequest");
}
