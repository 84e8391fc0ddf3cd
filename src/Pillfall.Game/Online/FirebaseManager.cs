using System.Globalization;
using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Net;
using Pillfall.Engine.Timing;
using TarvoGame;

namespace Pillfall.Game.Online;

/// <summary>
/// The game's only gateway to its realtime database, over the database's REST protocol. A builder chain
/// (<see cref="GetAllData"/> or <see cref="GetDataById"/>, then filters) prepares one GET, which
/// <see cref="Build"/> turns into a routine; <see cref="Save{T}"/> writes one record with PUT.
/// Table names and ids are checked as database keys and every piece of the URL is percent-encoded, so no
/// text reaches another node or adds a query parameter. Failures come back through the callbacks only.
/// </summary>
public sealed class FirebaseManager : TarvoSingleton<FirebaseManager>
{
    public const string TimeoutSetting = "Database:TimeoutSeconds";
    public const float DefaultTimeoutSeconds = 10f;

    private const string NoNodeChosen = "no table chosen";

    // The path and query below the base URL; the base may not be known yet when a chain is built.
    private string _url = "";
    private string? _refused = NoNodeChosen;

    /// <summary>The database's base URL, or empty while the host has not settled it.</summary>
    public string FirebaseUrl => DatabaseEndpoint.For(Engine).BaseUrl ?? "";

    /// <summary>What the chain built so far asks for, below <see cref="FirebaseUrl"/>; empty when it was refused.</summary>
    public string RequestPath => _url;

    /// <summary>Why the chain built so far will not be sent, or null.</summary>
    public string? RefusedBecause => _refused;

    public float RequestTimeoutSeconds
    {
        get
        {
            var s = Engine.Settings.GetFloat(TimeoutSetting, DefaultTimeoutSeconds);
            return float.IsFinite(s) && s > 0 ? s : DefaultTimeoutSeconds;
        }
    }

    public FirebaseManager GetAllData(string table) => SetNode(table, null);

    public FirebaseManager GetDataById(string table, string id) => SetNode(table, id);

    public FirebaseManager OrderBy(string element) => AddParameter("orderBy", JsonQuoted(element));

    public FirebaseManager EqualTo(string element) => AddParameter("equalTo", JsonQuoted(element));

    public FirebaseManager EqualTo(int value) => AddParameter("equalTo", value.ToString(CultureInfo.InvariantCulture));

    public FirebaseManager LimitToFirst(int value) => AddParameter("limitToFirst", value.ToString(CultureInfo.InvariantCulture));

    public FirebaseManager LimitToLast(int value) => AddParameter("limitToLast", value.ToString(CultureInfo.InvariantCulture));

    /// <summary>The GET routine for the chain as it stands when the routine starts; the caller starts it.</summary>
    public IEnumerator<Wait> Build(Action<int, string>? callback)
    {
        var path = _url;
        var refused = _refused;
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
        do yield return Wait.NextFrame; while (!endpoint.IsSettled);
        if (endpoint.BaseUrl is not { } baseUrl)
        {
            Debug.LogWarning(endpoint.Error ?? "no database");
            callback?.Invoke(0, endpoint.Error ?? "no database");
            yield break;
        }

        var request = WebRequest.Get((baseUrl + path).Trim());
        request.Timeout = RequestTimeoutSeconds;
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

    public Routine StartBuild(Action<int, string>? callback) => StartRoutine(Build(callback));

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
        do yield return Wait.NextFrame; while (!endpoint.IsSettled);
        if (endpoint.BaseUrl is not { } baseUrl)
        {
            Debug.LogWarning(endpoint.Error ?? "no database");
            callback?.Invoke(0);
            yield break;
        }

        var request = Put(baseUrl, table, id, body);
        yield return Wait.For(request);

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
        do yield return Wait.NextFrame; while (!endpoint.IsSettled);
        if (endpoint.BaseUrl is { } baseUrl) Put(baseUrl, table, id, body);
    }

    private WebRequest Put(string baseUrl, string table, string id, string body)
    {
        var url = baseUrl + "/" + DatabaseKey.Escape(table) + "/" + DatabaseKey.Escape(id) + ".json";
        var request = WebRequest.Put(url, body);
        request.Timeout = RequestTimeoutSeconds;
        return request.Send();
    }

    // A null record would be written as the JSON literal null, which deletes the node.
    private static string? WriteProblem<T>(T data, string table, string id) =>
        data is null ? "no record to write" : DatabaseKey.Problem(table) ?? DatabaseKey.Problem(id);

    private FirebaseManager SetNode(string table, string? id)
    {
        var problem = DatabaseKey.Problem(table) ?? (id is null ? null : DatabaseKey.Problem(id));
        if (problem is not null)
        {
            _refused = problem;
            _url = "";
            return this;
        }
        _refused = null;
        _url = "/" + DatabaseKey.Escape(table) + (id is null ? "" : "/" + DatabaseKey.Escape(id)) + ".json";
        return this;
    }

    private FirebaseManager AddParameter(string name, string value)
    {
        if (_refused is not null) return this;
        _url += (_url.Contains('?', StringComparison.Ordinal) ? "&" : "?") + name + "=" + Uri.EscapeDataString(value);
        return this;
    }

    // The service reads these parameters as JSON values, so a string goes in as a JSON string literal.
    private static string JsonQuoted(string? text)
    {
        var sb = new StringBuilder((text?.Length ?? 0) + 2).Append('"');
        foreach (var c in text ?? "")
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                default:
                    if (c < ' ') sb.Append("\\u").Append(((int)c).ToString("x4", CultureInfo.InvariantCulture));
                    else sb.Append(c);
                    break;
            }
        }
        return sb.Append('"').ToString();
    }
}
