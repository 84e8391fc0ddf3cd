using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Pillfall.Engine.Hosting;
using Pillfall.Game.Art;
using Pillfall.Game.Online;
using Pillfall.Game.Online.Database;
using Pillfall.Game.PhoneServices.Social;

namespace Pillfall.Game.PhoneServices;

/// <summary>
/// The desktop's social client: local profiles instead of a network. Signing in asks for a display name in
/// the window; the id is a random number; pictures are painted from the id; the players one may invite
/// are the other local profiles and the players the leaderboard has shown; an invitation is confirmed in
/// the window and recorded. Signing in also asks the local database service for the profile's write token. Every answer comes on a later frame, as a real client's would.
/// </summary>
public sealed class DesktopSocialClient : ISocialClient
{
    public const string NotSignedIn = "not signed in";
    public const string InviteTitle = "INVITE";

    private readonly EngineContext _engine;
    private LocalProfiles? _profiles;
    private bool _signInOpen;

    public DesktopSocialClient() : this(EngineContext.Current) { }

    public DesktopSocialClient(EngineContext engine) => _engine = engine ?? throw new ArgumentNullException(nameof(engine));

    public bool IsInitialized { get; private set; }

    public int Activations { get; private set; }

    public LocalProfiles Profiles => _profiles ??= new LocalProfiles(_engine.DataPath);

    public bool IsLoggedIn => Profiles.Current is not null;

    // A local profile has no secret: its token names the profile and nothing else.
    public SocialAccessToken? CurrentAccessToken => Profiles.Current is { } p ? new SocialAccessToken(p.Id, "local-" + p.Id) : null;

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        IsInitialized = true;
        _engine.MainThread.Post(onInitComplete);
    }

    public void ActivateApp() => Activations++;

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        if (IsLoggedIn)
        {
            Later(callback, SocialResult.Json(MeJson()));
            return;
        }
        // One sign-in at a time: a second request while the panel is open is cancelled.
        if (_signInOpen)
        {
            Later(callback, SocialResult.Cancel());
            return;
        }
        _signInOpen = true;
        SignInPanel.Open(name =>
        {
            _signInOpen = false;
            if (name is null)
            {
                Later(callback, SocialResult.Cancel());
                return;
            }
            var profile = Profiles.SignIn(name, NewId);
            AskDatabaseToken(profile.Id);
            Later(callback, SocialResult.Json(MeJson()));
        });
    }

    public void SignOut()
    {
        Profiles.SignOut();
        DatabaseToken.For(_engine).Forget();
    }

    /// <summary>The profile's token for writing its leaderboard record, asked of the database service now, so the first win need not wait.</summary>
    private void AskDatabaseToken(string id)
    {
        var tokens = DatabaseToken.For(_engine);
        if (tokens.TokenFor(id) is null) FirebaseManager.Instance.StartRoutine(tokens.AskWhenReady(id));
    }

    public void API(string query, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        Later(callback, Answer(query));
    }

    public void AppRequest(string message, IReadOnlyList<string> to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds,
        int? maxRecipients, string data, string title, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(callback);
        if (Profiles.Current is not { } me)
        {
            Later(callback, SocialResult.Failed(NotSignedIn));
            return;
        }
        var recipients = to.Where(id => excludeIds is null || !excludeIds.Contains(id)).Distinct(StringComparer.Ordinal)
            .Take(maxRecipients is > 0 ? maxRecipients.Value : int.MaxValue).ToList();
        var text = string.Format(CultureInfo.InvariantCulture, "{0}\n{1} {2}", message, recipients.Count, recipients.Count == 1 ? "player" : "players");
        _engine.Dialog.Show(title.Length > 0 ? title : InviteTitle, text, () =>
        {
            var request = new SentAppRequest { Id = NewId(), From = me.Id, Title = title, Message = message, To = recipients };
            Profiles.Record(request);
            callback(SocialResult.Json(JsonSerializer.Serialize(new { request = request.Id, to = recipients })));
        }, () => callback(SocialResult.Cancel()), withCancel: true, okText: "SEND", cancelText: "CANCEL");
    }

    private SocialResult Answer(string query)
    {
        var me = Profiles.Current;
        var path = query.Split('?', 2)[0];
        if (path == "/me" || path == "/me/invitable_friends")
        {
            if (me is null) return SocialResult.Failed(NotSignedIn);
            return path == "/me" ? SocialResult.Json(MeJson()) : SocialResult.Json(FriendsJson(me, Limit(query)));
        }
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 2 && parts[1] == "picture" && GraphPaths.IsWellFormedId(parts[0]))
            return new SocialResult { Texture = AvatarArt.Paint(parts[0]) };
        return SocialResult.Failed("unknown request");
    }

    private string MeJson() => Profiles.Current is { } p ? JsonSerializer.Serialize(new { name = p.Name, id = p.Id }) : "{}";

    private string FriendsJson(LocalProfile me, int limit)
    {
        var friends = new List<object>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { me.Id };
        void Add(string id, string name)
        {
            if (friends.Count >= limit || !seen.Add(id)) return;
            friends.Add(new { id, name, picture = new { data = new { url = "" } } });
        }
        foreach (var p in Profiles.All) Add(p.Id, p.Name);
        foreach (var (id, name) in SeenPlayers.All) Add(id, name);
        return JsonSerializer.Serialize(new { data = friends });
    }

    private static int Limit(string query)
    {
        foreach (var part in (query.Split('?', 2) is { Length: 2 } q ? q[1] : "").Split('&'))
            if (part.StartsWith("limit=", StringComparison.Ordinal) && int.TryParse(part.AsSpan(6), NumberStyles.None, CultureInfo.InvariantCulture, out var n))
                return n;
        return int.MaxValue;
    }

    // Sixteen digits, never starting with 0, from the system's generator: the game's seeded one would
    // give two machines started with the same seed the same player.
    private static string NewId()
    {
        Span<char> digits = stackalloc char[16];
        digits[0] = (char)('1' + RandomNumberGenerator.GetInt32(9));
        for (var i = 1; i < digits.Length; i++) digits[i] = (char)('0' + RandomNumberGenerator.GetInt32(10));
        return new string(digits);
    }

    private void Later(Action<SocialResult> callback, SocialResult result) => _engine.MainThread.Post(() => callback(result));
}
