using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Net;
using Pillfall.Engine.Timing;
using Pillfall.Game.Configuration;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The game's only gateway to its realtime database, over the database's REST protocol. A builder chain
/// (<see cref="GetAllData"/> or <see cref="GetDataById"/>, then filters) makes a <see cref="FirebaseQuery"/>
/// value for one GET, which <see cref="Build(FirebaseQuery, Action{int, string})"/> turns into a routine;
/// <see cref="Save{T}"/> writes one record with PUT, carrying the player's <see cref="DatabaseToken"/> in the
/// Authorization header (never in the URL, so no logged address or error text can show it).
/// Table names and ids are checked as database keys and every piece of the URL is percent-encoded, so no
/// text reaches another node or adds a query parameter. Failures come back through the callbacks only.
/// </summary>
public sealed class FirebaseManager : TarvoSingleton<FirebaseManager>
{
    public const string TimeoutSetting = DatabaseSettings.TimeoutSecondsKey;
    public const float DefaultTimeoutSeconds = DatabaseSettings.DefaultTimeoutSeconds;

    /// <summary>The longest reply a query takes unless it names its own limit.</summary>
    public const long DefaultReplyBytes = 256 * 1024;

    /// <summary>A write's reply is the record written back or an error: small.</summary>
    public const long PutReplyBytes = 64 * 1024;

    private const string NoNodeChosen = "no table chosen";

    /// <summary>The database's base URL, or empty while the host has not settled it.</summary>
    public string FirebaseUrl => DatabaseEndpoint.For(Engine).BaseUrl ?? "";

    public float RequestTimeoutSeconds
    {
        get
        {
            var s = Engine.Settings.Section<DatabaseSettings>().TimeoutSeconds;
            return float.IsFinite(s) && s > 0 ? s : DefaultTimeoutSeconds;
        }
    }

    public FirebaseQuery GetAllData(string table) => Node(table, null);

    public FirebaseQuery GetDataById(string table, string id) => Node(table, id);

    // Filters with no table chosen first make a query that is refused, as a chain that never chose a node is.
    public FirebaseQuery OrderBy(string element) => NoNode.OrderBy(element);

    public FirebaseQuery EqualTo(string element) => NoNode.EqualTo(element);

    public FirebaseQuery EqualTo(int value) => NoNode.EqualTo(value);

    public FirebaseQuery LimitToFirst(int value) => NoNode.LimitToFirst(value);

    public FirebaseQuery LimitToLast(int value) => NoNode.LimitToLast(value);

    /// <summary>The GET routine for <paramref name="query"/>; the caller starts it.</summary>
    public IEnumerator<Wait> Build(FirebaseQuery query, Action<int, string>? callback)
    {
        ArgumentNullException.ThrowIfNull(query);
        return Get(query.RequestPath, query.RefusedBecause, query.MaxReplyBytes, callback);
    }

    public Routine StartBuild(FirebaseQuery query, Action<int, string>? callback) => StartRoutine(Build(query, callback));

    private IEnumerator<Wait> Get(string path, string? refused, long maxReplyBytes, Action<int, string>? callback)
    {
        if (refused is not null)
        {
            // Answered on the next frame like any network reply, so callers see one order of events.
            yield return Wait.NextFrame;
            var why = "request refused: " + refused;
            Debug.LogWarning(why);
            callback?.Invoke(0, why);
            yield break;
        }

        var endpoint = DatabaseEndpoint.For(Engine);
        // Even an answer known now comes on a later frame, as a network reply would.
        yield return Wait.NextFrame;
        yield return Wait.For(endpoint.WaitSettled());
        if (endpoint.BaseUrl is not { } baseUrl)
        {
            Debug.LogWarning(endpoint.Error ?? "no database");
            callback?.Invoke(0, endpoint.Error ?? "no database");
            yield break;
        }

        var request = WebRequest.Get((baseUrl + path).Trim());
        request.Timeout = RequestTimeoutSeconds;
        request.MaxBodyBytes = maxReplyBytes;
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
    public IEnumerator<Wait> Save<T>(T data, string table, string id, Action<int>? callback)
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

        var endpoint = DatabaseEndpoint.For(Engine);
        // Even an answer known now comes on a later frame, as a network reply would.
        yield return Wait.NextFrame;
        yield return Wait.For(endpoint.WaitSettled());
        if (endpoint.BaseUrl is not { } baseUrl)
        {
            Debug.LogWarning(endpoint.Error ?? "no database");
            callback?.Invoke(0);
            yield break;
        }

        var tokens = DatabaseToken.For(Engine);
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

    public Routine SaveData<T>(T data, string table, string id, Action<int>? callback) => StartRoutine(Save(data, table, id, callback));

    /// <summary>The same PUT, sent without waiting for its answer.</summary>
    public void SendData<T>(T data, string table, string id)
    {
        var refused = WriteProblem(data, table, id);
        if (refused is not null)
        {
            Debug.LogWarning("write refused: " + refused);
            return;
        }
        StartRoutine(SendWhenReady(JsonUtils.ToJson(data), table, id));
    }

    private IEnumerator<Wait> SendWhenReady(string body, string table, string id)
    {
        var endpoint = DatabaseEndpoint.For(Engine);
        // Even an answer known now comes on a later frame, as a network reply would.
        yield return Wait.NextFrame;
        yield return Wait.For(endpoint.WaitSettled());
        if (endpoint.BaseUrl is not { } baseUrl) yield break;
        var tokens = DatabaseToken.For(Engine);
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

    private FirebaseQuery NoNode => new(this, "", NoNodeChosen);

    private FirebaseQuery Node(string table, string? id)
    {
        var problem = DatabaseKey.Problem(table) ?? (id is null ? null : DatabaseKey.Problem(id));
        if (problem is not null) return new FirebaseQuery(this, "", problem);
        return new FirebaseQuery(this, "/" + DatabaseKey.Escape(table) + (id is null ? "" : "/" + DatabaseKey.Escape(id)) + ".json", null);
    }
}
