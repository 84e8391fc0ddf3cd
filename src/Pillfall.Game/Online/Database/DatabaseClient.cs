using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;
using Pillfall.Engine.Net;
using Pillfall.Engine.Scenes;
using Pillfall.Engine.Timing;
using Pillfall.Game.Configuration;
using Pillfall.Game.Online;
using TarvoGame;

namespace Pillfall.Game.Online.Database;

/// <summary>
/// The game's REST client for its realtime database, one per running host. Queries are
/// <see cref="FirebaseQuery"/> values; a GET hands the reply text to its callback, a PUT replaces one record and
/// carries the player's <see cref="DatabaseToken"/> in the Authorization header (never in the URL, so no
/// logged address or error text can show it). Table names and ids are checked as database keys and every
/// piece of the URL is percent-encoded, so no text reaches another node or adds a query parameter.
/// Every request to the database's service goes through <see cref="WhenAddressKnown"/>: the host may hand
/// over the address after the first request is made. Replies come on a later frame, as a network reply would. Requests run on the scene's <see cref="FirebaseManager"/> object unless
/// the caller names another, so a scene load ends the ones still out.
/// </summary>
public sealed class DatabaseClient
{
    public const string TimeoutSetting = DatabaseSettings.TimeoutSecondsKey;
    public const float DefaultTimeoutSeconds = DatabaseSettings.DefaultTimeoutSeconds;

    /// <summary>The longest reply a query takes unless it names its own limit.</summary>
    public const long DefaultReplyBytes = 256 * 1024;

    /// <summary>A write's reply is the record written back or an error: small.</summary>
    public const long PutReplyBytes = 64 * 1024;

    private const string NoNodeChosen = "no table chosen";
    private const string NoDatabase = "no database";

    private readonly EngineContext _engine;

    public DatabaseClient(EngineContext engine)
    {
        _engine = engine ?? throw new ArgumentNullException(nameof(engine));
    }

    public DatabaseEndpoint Endpoint => DatabaseEndpoint.For(_engine);

    /// <summary>The database's base URL, or empty while the host has not settled it.</summary>
    public string BaseUrl => Endpoint.BaseUrl ?? "";

    public float RequestTimeoutSeconds
    {
        get
        {
            var s = _engine.Settings.Section<DatabaseSettings>().TimeoutSeconds;
            return float.IsFinite(s) && s > 0 ? s : DefaultTimeoutSeconds;
        }
    }

    public FirebaseQuery GetAllData(string table) => Node(table, null, null);

    public FirebaseQuery GetDataById(string table, string id) => Node(table, id, null);

    /// <summary>A query for a table (or one record of it) that starts on <paramref name="carrier"/>.</summary>
    public FirebaseQuery Node(string table, string? id, Component? carrier)
    {
        var problem = DatabaseKey.Problem(table) ?? (id is null ? null : DatabaseKey.Problem(id));
        if (problem is not null) return new FirebaseQuery(this, carrier, "", problem);
        return new FirebaseQuery(this, carrier, "/" + DatabaseKey.Escape(table) + (id is null ? "" : "/" + DatabaseKey.Escape(id)) + ".json", null);
    }

    /// <summary>A query that chose no table: filters on it make a query that is refused.</summary>
    public FirebaseQuery NoNode(Component? carrier) => new(this, carrier, "", NoNodeChosen);

    /// <summary>Starts a request's routine on <paramref name="owner"/>, or on the scene's REST client object.</summary>
    public Routine Start(IEnumerator<Wait> body, Component? owner = null) =>
        (owner ?? _engine.Game().Service<FirebaseManager>()).StartRoutine(body);

    /// <summary>
    /// The one wait in front of every request to the database's service: looks once a frame, for as long as it
    /// takes, until the host has settled the address (no frame at all when it is settled already), then runs
    /// <paramref name="send"/> with it. When the host settles on no database (switched off, a bad address, a local
    /// service that failed to start) <paramref name="noAddress"/> hears why and nothing is sent. An address that is
    /// never settled keeps the request waiting; it has no time-out of its own.
    /// </summary>
    public IEnumerator<Wait> WhenAddressKnown(Func<string, IEnumerator<Wait>> send, Action<string>? noAddress)
    {
        ArgumentNullException.ThrowIfNull(send);
        var endpoint = Endpoint;
        yield return Wait.For(endpoint.WaitSettled());
        if (endpoint.BaseUrl is not { } baseUrl)
        {
            noAddress?.Invoke(endpoint.Error ?? NoDatabase);
            yield break;
        }
        yield return Wait.For(send(baseUrl));
    }

    /// <summary>The GET routine for <paramref name="query"/>; the caller starts it.</summary>
    public IEnumerator<Wait> Get(FirebaseQuery query, Action<int, string>? callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        if (query.RefusedBecause is { } refused)
        {
            // Answered on the next frame like any network reply, so callers see one order of events.
            yield return Wait.NextFrame;
            var why = "request refused: " + refused;
            Debug.LogWarning(why);
            callback?.Invoke(0, why);
            yield break;
        }
        yield return Wait.For(Later(baseUrl => Get(baseUrl, query, callback), error =>
        {
            Debug.LogWarning(error);
            callback?.Invoke(0, error);
        }));
    }

    private IEnumerator<Wait> Get(string baseUrl, FirebaseQuery query, Action<int, string>? callback)
    {
        var request = WebRequest.Get((baseUrl + query.RequestPath).Trim());
        request.Timeout = RequestTimeoutSeconds;
        request.MaxBodyBytes = query.MaxReplyBytes;
        request.Send();
        yield return Wait.For(request);

        if (request.Result != WebRequestResult.Success)
        {
            var error = request.Error ?? "request failed";
            Debug.LogWarning(error);
            callback?.Invoke(0, error);
            yield break;
        }
        Debug.Log("GetCompleat complete!");
        callback?.Invoke(1, request.Text);
    }

    /// <summary>The PUT routine that replaces the record at table/id with <paramref name="data"/>.</summary>
    public IEnumerator<Wait> Put<T>(T data, string table, string id, Action<int>? callback)
    {
        var refused = WriteProblem(data, table, id);
        if (refused is not null)
        {
            yield return Wait.NextFrame;
            Debug.LogWarning("write refused: " + refused);
            callback?.Invoke(0);
            yield break;
        }
        var body = JsonUtils.ToJson(data);
        yield return Wait.For(Later(baseUrl => PutAnswered(baseUrl, table, id, body, callback), error =>
        {
            Debug.LogWarning(error);
            callback?.Invoke(0);
        }));
    }

    /// <summary>The same PUT, started on <paramref name="owner"/> (or the scene's REST client object) without waiting for its answer: no callback, no log.</summary>
    public void SendData<T>(T data, string table, string id, Component? owner = null)
    {
        var refused = WriteProblem(data, table, id);
        if (refused is not null)
        {
            Debug.LogWarning("write refused: " + refused);
            return;
        }
        var body = JsonUtils.ToJson(data);
        Start(Later(baseUrl => PutUnanswered(baseUrl, table, id, body), null), owner);
    }

    // A REST request through the address wait, begun on a later frame: even an answer known now comes then,
    // as a network reply would, so callers see one order of events.
    private IEnumerator<Wait> Later(Func<string, IEnumerator<Wait>> send, Action<string>? noAddress)
    {
        yield return Wait.NextFrame;
        yield return Wait.For(WhenAddressKnown(send, noAddress));
    }

    private IEnumerator<Wait> PutAnswered(string baseUrl, string table, string id, string body, Action<int>? callback)
    {
        var tokens = DatabaseToken.For(_engine);
        if (tokens.TokenFor(id) is null && tokens.MayAskFor(id)) yield return Wait.For(tokens.Ask(baseUrl, id));
        var token = tokens.TokenFor(id);
        var request = Put(baseUrl, table, id, body, token);
        yield return Wait.For(request);

        if (token is not null && IsRefusedToken(request))
        {
            // The service no longer takes this token (its signing key was replaced): ask once for a new one.
            tokens.Forget();
            if (tokens.MayAskFor(id)) yield return Wait.For(tokens.Ask(baseUrl, id));
            if (tokens.TokenFor(id) is { } fresh)
            {
                request = Put(baseUrl, table, id, body, fresh);
                yield return Wait.For(request);
            }
        }

        if (request.Result != WebRequestResult.Success)
        {
            Debug.LogWarning(request.Error ?? "request failed");
            callback?.Invoke(0);
            yield break;
        }
        Debug.Log("Upload complete!");
        callback?.Invoke(1);
    }

    private IEnumerator<Wait> PutUnanswered(string baseUrl, string table, string id, string body)
    {
        var tokens = DatabaseToken.For(_engine);
        if (tokens.TokenFor(id) is null && tokens.MayAskFor(id)) yield return Wait.For(tokens.Ask(baseUrl, id));
        Put(baseUrl, table, id, body, tokens.TokenFor(id));
    }

    private WebRequest Put(string baseUrl, string table, string id, string body, string? token)
    {
        var url = baseUrl + "/" + DatabaseKey.Escape(table) + "/" + DatabaseKey.Escape(id) + ".json";
        var request = WebRequest.Put(url, body);
        request.Timeout = RequestTimeoutSeconds;
        request.MaxBodyBytes = PutReplyBytes;
        if (token is not null) request.SetRequestHeader("Authorization", "Bearer " + token);
        return request.Send();
    }

    // The service's words for a token it cannot check or that has run out, as against a write the rules refuse.
    private static bool IsRefusedToken(WebRequest request) =>
        request.ResponseCode == 401 && request.Text.Contains("auth token", StringComparison.OrdinalIgnoreCase);

    // A null record would be written as the JSON literal null, which deletes the node.
    private static string? WriteProblem<T>(T data, string table, string id) =>
        data is null ? "no record to write" : DatabaseKey.Problem(table) ?? DatabaseKey.Problem(id);
}
