using Pillfall.Engine.Graphics;
using Pillfall.Engine.Hosting;
using Pillfall.Game.PhoneServices;
using Pillfall.Game.PhoneServices.Social;

namespace Pillfall.Game.Tests.Social;

/// <summary>
/// A social client whose answers the test writes: it records every call, answers on a later frame, and
/// holds an answer back when the script says none is coming yet.
/// </summary>
public sealed class ScriptedSocialClient : ISocialClient
{
    private readonly EngineContext _engine;
    private readonly List<Action> _held = new();

    public ScriptedSocialClient(EngineContext engine) => _engine = engine;

    public List<string> Calls { get; } = new();
    public List<IReadOnlyList<string>> Permissions { get; } = new();
    public List<IReadOnlyList<string>> Invited { get; } = new();

    /// <summary>The id a successful login gives.</summary>
    public string UserId { get; set; } = "1234567890";

    /// <summary>True: logins succeed; false: fail; null: the player cancels.</summary>
    public bool? LoginSucceeds { get; set; } = true;

    /// <summary>The answer to a Graph path; null holds the answer back until <see cref="ReleaseHeld"/>.</summary>
    public Func<string, SocialResult?>? Graph { get; set; }

    public bool IsInitialized => true;
    public bool IsLoggedIn { get; set; }
    public SocialAccessToken? CurrentAccessToken => IsLoggedIn ? new SocialAccessToken(UserId, "secret-" + UserId) : null;

    public ScriptedSocialClient WithName(string name)
    {
        Graph = path => path == GraphPaths.MeName ? SocialResult.Json(System.Text.Json.JsonSerializer.Serialize(new { name, id = UserId })) : DefaultGraph(path);
        return this;
    }

    public static SocialResult? DefaultGraph(string path) =>
        path.EndsWith("/picture?type=square&height=128&width=128", StringComparison.Ordinal)
            ? new SocialResult { Texture = new Image(4, 4) }
            : SocialResult.Failed("no answer scripted for " + path);

    public void Init(Action onInitComplete, Action<bool> onHideUnity) => _engine.MainThread.Post(onInitComplete);

    public void ActivateApp() => Calls.Add("activate");

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        Calls.Add("login");
        Permissions.Add(permissions.ToArray());
        var outcome = LoginSucceeds;
        _engine.MainThread.Post(() =>
        {
            if (outcome == true) IsLoggedIn = true;
            callback(outcome is null ? SocialResult.Cancel() : outcome.Value ? SocialResult.Json("{}") : SocialResult.Failed("login failed"));
        });
    }

    public void API(string query, Action<SocialResult> callback)
    {
        Calls.Add("api " + query);
        var answer = (Graph ?? DefaultGraph)(query);
        if (answer is null) _held.Add(() => callback((Graph ?? DefaultGraph)(query) ?? SocialResult.Failed("held")));
        else _engine.MainThread.Post(() => callback(answer));
    }

    public void AppRequest(string message, IReadOnlyList<string> to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds,
        int? maxRecipients, string data, string title, Action<SocialResult> callback)
    {
        Calls.Add($"apprequest {message}|{title}|{maxRecipients}|{data}|{filters?.Count ?? 0}|{excludeIds?.Count ?? 0}");
        Invited.Add(to.ToArray());
        _engine.MainThread.Post(() => callback(SocialResult.Json("{\"request\":\"1\"}")));
    }

    /// <summary>Lets the answers held back go out, now with whatever <see cref="Graph"/> says.</summary>
    public void ReleaseHeld()
    {
        var held = _held.ToArray();
        _held.Clear();
        foreach (var h in held) _engine.MainThread.Post(h);
    }
}
