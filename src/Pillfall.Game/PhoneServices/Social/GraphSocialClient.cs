/*
 * Turns login, queries and invitations into HTTP requests that all pass through RunAsync, which
 * makes a SocialResult of the reply, the timeout or the lost connection. LogInWithReadPermissions
 * must succeed first: it polls the server until a user token arrives, and SendAsync then adds that
 * token to each API and AppRequest call. The awaits continue off the main thread, so callbacks,
 * panel changes and the stored token are all handed back through MainThread.Post. The token lives
 * in memory here and is not written to disk by this class.
 */
using System.Net.Http.Headers;
using System.Text.Json;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Timing;
using Pillfall.Game.Art;
using Pillfall.Game.Configuration;
using Pillfall.Game.PhoneServices;

namespace Pillfall.Game.PhoneServices.Social;

/// <summary>
/// A real social network's Graph API over HTTP, at "Social:GraphUrl" with the app "Social:AppId" (both
/// empty unless set). A desktop has no login screen of the network's own, so login is the device flow:
/// the window shows a code to enter on the network's page and waits for the player. The access token
/// travels only in the Authorization header, never in a URL, a log line or an error text.
/// </summary>
public sealed class GraphSocialClient : ISocialClient
{
    public const string UrlSetting = SocialSettings.GraphUrlKey;
    public const string AppIdSetting = SocialSettings.AppIdKey;
    public const string ClientTokenSetting = SocialSettings.ClientTokenKey;

    /// <summary>The longest reply taken: a profile, a page of friends or a profile picture.</summary>
    public const long MaxReplyBytes = 2 * 1024 * 1024;

    private readonly EngineContext _engine;
    private readonly string _base;
    private readonly string _appId;
    private readonly string _clientToken;
    /// <summary>
    /// True from the start of a login until its result is delivered, which keeps two device logins
    /// from running side by side.
    /// </summary>
    private bool _loginOpen;

    public GraphSocialClient(EngineContext engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
        var social = engine.Settings.Section<SocialSettings>();
        // Trailing slashes go because Url puts one in front of the path itself.
        _base = social.GraphUrl.TrimEnd('/');
        _appId = social.AppId;
        _clientToken = social.ClientToken;
    }

    /// <summary>Whether the settings name a Graph API to use.</summary>
    public static bool IsConfigured(EngineContext engine) =>
        engine?.Settings.Section<SocialSettings>() is { GraphUrl.Length: > 0, AppId.Length: > 0 };

    public bool IsInitialized { get; private set; }

    public bool IsLoggedIn => CurrentAccessToken is not null;

    public SocialAccessToken? CurrentAccessToken { get; private set; }

    public void Init(Action onInitComplete, Action<bool> onHideUnity)
    {
        ArgumentNullException.ThrowIfNull(onInitComplete);
        // An empty or relative setting, or another scheme such as file, leaves this false. The
        // completion callback is posted either way, so it does not by itself mean the client is
        // usable.
        IsInitialized = Uri.TryCreate(_base, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);
        _engine.MainThread.Post(onInitComplete);
    }

    public void ActivateApp() { }

    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(permissions);
        ArgumentNullException.ThrowIfNull(callback);
        if (IsLoggedIn || _loginOpen)
        {
            // An existing login counts as success with an empty object, while a request made
            // during an open login is answered as cancelled and the first one goes on.
            Post(callback, IsLoggedIn ? SocialResult.Json("{}") : SocialResult.Cancel());
            return;
        }
        _loginOpen = true;
        // The wrapper runs on the main thread through Post and clears the flag before the
        // callback, so the callback may itself start another login.
        _ = DeviceLoginAsync(string.Join(',', permissions), result =>
        {
            _loginOpen = false;
            callback(result);
        });
    }

    public void API(string query, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        ArgumentNullException.ThrowIfNull(callback);
        _ = SendAsync(HttpMethod.Get, query, null, callback);
    }

    public void AppRequest(string message, IReadOnlyList<string> to, IReadOnlyList<string>? filters, IReadOnlyList<string>? excludeIds,
        int? maxRecipients, string data, string title, Action<SocialResult> callback)
    {
        ArgumentNullException.ThrowIfNull(to);
        ArgumentNullException.ThrowIfNull(callback);
        // Ids travel as one comma-separated field, so "12" and "34" become "12,34", while filters
        // go as a JSON array. The optional fields are left out altogether when null or, for the
        // lists, empty.
        var form = new Dictionary<string, string>
        {
            ["message"] = message ?? "",
            ["to"] = string.Join(',', to),
            ["data"] = data ?? "",
            ["title"] = title ?? "",
        };
        if (filters is { Count: > 0 }) form["filters"] = JsonSerializer.Serialize(filters);
        if (excludeIds is { Count: > 0 }) form["exclude_ids"] = string.Join(',', excludeIds);
        if (maxRecipients is { } max) form["max_recipients"] = max.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _ = SendAsync(HttpMethod.Post, "/me/apprequests", form, callback);
    }

    /// <summary>
    /// Runs the device flow: ask for a code pair, show the user code, then poll with the device
    /// code until a token, a failure, a cancel or the time limit. Each of these outcomes posts done
    /// before returning.
    /// </summary>
    private async Task DeviceLoginAsync(string scope, Action<SocialResult> done)
    {
        // The app identifies itself with this pair in the form body; no user token exists yet, so
        // these requests carry no Authorization header.
        var appToken = _appId + "|" + _clientToken;
        var start = await PostFormAsync("/device/login", new() { ["access_token"] = appToken, ["scope"] = scope }).ConfigureAwait(false);
        if (start.Error is not null || start.ResultDictionary is not { } begun
            || !begun.TryGetValue("code", out var code) || !begun.TryGetValue("user_code", out var userCode))
        {
            Post(done, start.Error is null ? SocialResult.Failed("login could not start") : start);
            return;
        }
        var page = begun.TryGetValue("verification_uri", out var uri) ? uri.GetString() ?? "" : "";
        // Server timings are bounded: an interval of 0 becomes 1 second and 60 becomes 30; a
        // missing or non-integer one gives 5. The lifetime is held between 10 and 1800 seconds,
        // with 300 as the default.
        var interval = begun.TryGetValue("interval", out var i) && i.TryGetInt32(out var s) ? Math.Clamp(s, 1, 30) : 5;
        var expires = begun.TryGetValue("expires_in", out var e) && e.TryGetInt32(out var x) ? Math.Clamp(x, 10, 1800) : 300;

        var cancelled = false;
        DeviceLoginPanel? panel = null;
        // The panel is created on the main thread later than this line, so the variable stays null
        // until then. CANCEL only sets the flag, which the loop below reads.
        _engine.MainThread.Post(() => panel = DeviceLoginPanel.Open(page, userCode.GetString() ?? "", () => cancelled = true));
        try
        {
            // Only the delays are counted, not the time the requests take: 300 seconds at an
            // interval of 5 gives at most 60 polls. A cancel is noticed when the current delay
            // ends, and until then the login still counts as open.
            for (var waited = 0; waited < expires && !cancelled; waited += interval)
            {
                await Task.Delay(TimeSpan.FromSeconds(interval)).ConfigureAwait(false);
                if (cancelled) break;
                var status = await PostFormAsync("/device/login_status", new() { ["access_token"] = appToken, ["code"] = code.GetString() ?? "" }).ConfigureAwait(false);
                if (status.ResultDictionary is { } d && d.TryGetValue("access_token", out var token) && token.GetString() is { Length: > 0 } secret)
                {
                    // The token alone does not say whose it is, so the user id is fetched with it
                    // first; without a well-formed id the login fails and the token is dropped.
                    var me = await GetAsync("/me?fields=id", secret).ConfigureAwait(false);
                    if (me.ResultDictionary is { } m && m.TryGetValue("id", out var id) && GraphPaths.IsWellFormedId(id.GetString()))
                    {
                        var accessToken = new SocialAccessToken(id.GetString()!, secret);
                        // Posted ahead of the callback, because the caller reads IsLoggedIn there
                        // to learn the outcome.
                        _engine.MainThread.Post(() => CurrentAccessToken = accessToken);
                        Post(done, SocialResult.Json("{}"));
                    }
                    else
                    {
                        Post(done, SocialResult.Failed("login gave no user"));
                    }
                    return;
                }
                // An error whose body still reads as a dictionary does not end the login, so
                // polling goes on while the server answers that way. An error without one, such as
                // a timeout, ends it.
                if (status.Error is not null && status.ResultDictionary is null)
                {
                    Post(done, status);
                    return;
                }
            }
            Post(done, SocialResult.Cancel());
        }
        finally
        {
            // Closes the panel on every way out, and does so on the main thread after the post
            // that opened it. After a CANCEL the panel is already gone, which Close allows for.
            _engine.MainThread.Post(() => panel?.Close());
        }
    }

    private async Task SendAsync(HttpMethod method, string query, Dictionary<string, string>? form, Action<SocialResult> callback)
    {
        // The token is read once, before any await, so the whole request uses the login that was
        // current when the call was made.
        var token = CurrentAccessToken?.TokenString;
        if (token is null)
        {
            Post(callback, SocialResult.Failed("not logged in"));
            return;
        }
        // The form may be null only for GET; a POST needs one.
        var result = method == HttpMethod.Get ? await GetAsync(query, token).ConfigureAwait(false) : await PostFormAsync(query, form!, token).ConfigureAwait(false);
        Post(callback, result);
    }

    private Task<SocialResult> GetAsync(string query, string token) => RunAsync(new HttpRequestMessage(HttpMethod.Get, Url(query)), token, PathOf(query));

    private Task<SocialResult> PostFormAsync(string path, Dictionary<string, string> form, string? token = null) =>
        RunAsync(new HttpRequestMessage(HttpMethod.Post, Url(path)) { Content = new FormUrlEncodedContent(form) }, token, PathOf(path));

    /// <summary>
    /// Sends one request and disposes it. HTTP errors, oversized replies, timeouts and connection
    /// failures come back as a result with Error set, so callers test that instead of catching
    /// them.
    /// </summary>
    private async Task<SocialResult> RunAsync(HttpRequestMessage request, string? token, string shownPath)
    {
        using (request)
        {
            if (token is not null) request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", token);
            try
            {
                // One time limit covers both the headers and the body, since the same token is
                // passed to both reads. A setting of zero or less falls back to 10 seconds.
                using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(_engine.DefaultRequestTimeoutSeconds > 0 ? _engine.DefaultRequestTimeoutSeconds : 10));
                // Returning at the headers lets ReplyBody apply the size limit while the body
                // arrives, rather than after it has all been buffered.
                using var response = await _engine.Http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
                if (await ReplyBody.ReadAsync(response.Content, MaxReplyBytes, cts.Token).ConfigureAwait(false) is not { } bytes)
                {
                    var tooLong = $"{LogText.Escape(shownPath)}: reply over {MaxReplyBytes} bytes";
                    Debug.LogWarning(tooLong);
                    return SocialResult.Failed(tooLong);
                }
                var isPicture = response.Content.Headers.ContentType?.MediaType?.StartsWith("image/", StringComparison.OrdinalIgnoreCase) == true;
                var text = isPicture ? "" : System.Text.Encoding.UTF8.GetString(bytes);
                if (!response.IsSuccessStatusCode)
                {
                    // Only the status and the path without its query: nothing the server echoes, nothing secret.
                    var error = $"{LogText.Escape(shownPath)}: HTTP {(int)response.StatusCode}";
                    Debug.LogWarning(error);
                    // The body is kept beside the error because the login loop looks into it to
                    // decide whether to go on polling.
                    return new SocialResult { Error = error, RawResult = text };
                }
                return new SocialResult { RawResult = text, Texture = isPicture ? PictureDecoder.Decode(bytes) : null };
            }
            catch (Exception ex) when (ex is HttpRequestException or OperationCanceledException or IOException)
            {
                // The only cancellation source is the time limit above, so a cancelled operation
                // is reported as a timeout.
                var error = $"{LogText.Escape(shownPath)}: {(ex is OperationCanceledException ? "timed out" : "no connection")}";
                Debug.LogWarning(error);
                return SocialResult.Failed(error);
            }
        }
    }

    private Uri Url(string pathAndQuery) => new(_base + (pathAndQuery.StartsWith('/') ? pathAndQuery : "/" + pathAndQuery));

    /// <summary>
    /// Cuts the query off for messages, so "/me?fields=id" is logged as "/me".
    /// </summary>
    private static string PathOf(string query) => query.Split('?', 2)[0];

    private void Post(Action<SocialResult> callback, SocialResult result) => _engine.MainThread.Post(() => callback(result));
}
