using Pillfall.Engine.Hosting;
using Pillfall.Engine.Timing;
using Pillfall.Game.Configuration;

namespace Pillfall.Game.Online.Database;

/// <summary>
/// Where this host's realtime database answers: a base URL (scheme, host, optional path; no trailing "/").
/// The host decides it. A database address in "Database:Url" is used as it is; for "embedded" the host starts
/// the local service and hands over its address with <see cref="Set(Task{string})"/>, possibly before the
/// service is listening, so requests wait for it in a routine instead of holding up a frame, or with
/// <see cref="SetOnFirstNeed"/>, so the service starts only when something first asks. "off" turns every
/// online request off.
/// </summary>
public sealed class DatabaseEndpoint
{
    public const string SettingKey = DatabaseSettings.UrlKey;
    public const string Embedded = "embedded";
    public const string Off = "off";

    private Func<Task<string>>? _start;
    private Task<string>? _pending;
    private string? _baseUrl;
    private string? _error;
    private bool _decided;
    private Settings? _settings;

    /// <summary>The current host's endpoint.</summary>
    public static DatabaseEndpoint Current => For(EngineContext.Current);

    public static DatabaseEndpoint For(EngineContext engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var endpoint = engine.Local<DatabaseEndpoint>();
        endpoint._settings ??= engine.Settings;
        return endpoint;
    }

    /// <summary>True when "Database:Url" asks for the service started in-process (also when it is unset).</summary>
    public static bool IsEmbedded(Settings settings) =>
        string.Equals(settings.Section<DatabaseSettings>().Url.Trim(), Embedded, StringComparison.OrdinalIgnoreCase);

    /// <summary>True when "Database:Url" is "off": nothing online is asked for.</summary>
    public static bool IsOff(Settings settings) =>
        string.Equals(settings.Section<DatabaseSettings>().Url.Trim(), Off, StringComparison.OrdinalIgnoreCase);

    /// <summary>The base URL once known; null while it is pending or when there is none.</summary>
    public string? BaseUrl
    {
        get
        {
            Decide();
            return _baseUrl;
        }
    }

    /// <summary>Why there is no base URL, once that is settled.</summary>
    public string? Error
    {
        get
        {
            Decide();
            return _error;
        }
    }

    /// <summary>True once the base URL or the reason there is none is known.</summary>
    public bool IsSettled
    {
        get
        {
            Decide();
            return _baseUrl is not null || _error is not null;
        }
    }

    public void Set(string baseUrl)
    {
        _start = null;
        _pending = null;
        _decided = true;
        Accept(baseUrl);
    }

    /// <summary>An address that arrives later, for example once the embedded service listens.</summary>
    public void Set(Task<string> baseUrl)
    {
        _pending = baseUrl ?? throw new ArgumentNullException(nameof(baseUrl));
        _start = null;
        _decided = true;
        _baseUrl = null;
        _error = null;
        Decide();
    }

    /// <summary>
    /// An address that only exists once something needs it: <paramref name="start"/> runs once, the first
    /// time the base URL, the error or the settled state is asked for, and its task is then waited for
    /// as with <see cref="Set(Task{string})"/>.
    /// </summary>
    public void SetOnFirstNeed(Func<Task<string>> start)
    {
        _start = start ?? throw new ArgumentNullException(nameof(start));
        _pending = null;
        _decided = true;
        _baseUrl = null;
        _error = null;
    }

    /// <summary>
    /// A routine body that ends once the endpoint is settled, looking once a frame; a routine waits on it
    /// with <c>yield return Wait.For(endpoint.WaitSettled())</c>, which costs no frame when it is settled already.
    /// </summary>
    public IEnumerator<Wait> WaitSettled()
    {
        while (!IsSettled) yield return Wait.NextFrame;
    }

    private void Decide()
    {
        if (!_decided)
        {
            // Nothing handed over by the host: a plain address in the settings is the database itself.
            _decided = true;
            var settings = _settings ?? EngineContext.Current.Settings;
            if (IsOff(settings)) _error = SettingKey + " is off: the game plays offline";
            else if (IsEmbedded(settings)) _error = "the embedded database service is not running";
            else Accept(settings.Section<DatabaseSettings>().Url);
            return;
        }
        if (_start is { } start)
        {
            _start = null;
            _pending = start();
        }
        if (_pending is not { IsCompleted: true } done) return;
        _pending = null;
        if (done.IsCompletedSuccessfully) Accept(done.Result);
        else _error = "the database service did not start: " + (done.Exception?.GetBaseException().Message ?? "cancelled");
    }

    private void Accept(string? url)
    {
        if (ServiceAddress.TryNormalise(url, out var address))
        {
            _baseUrl = address;
            _error = null;
        }
        else
        {
            // The text itself stays out of the message: a mistyped address may carry credentials.
            _baseUrl = null;
            _error = SettingKey + " is not a database address (http or https, no query, no user info)";
        }
    }
}
