using System.Text;
using Pillfall.Engine.Diagnostics;
using Pillfall.Engine.Hosting;

namespace Pillfall.Engine.Net;

/// <summary>
/// A GET or PUT on the current host's HttpClient. The answer is handed to the main thread between frames,
/// so game code only ever sees <see cref="IsDone"/> change at a frame boundary, never mid-update.
/// </summary>
public sealed class WebRequest
{
    private readonly string? _body;
    private readonly string _contentType;
    private readonly List<KeyValuePair<string, string>> _headers = [];
    private EngineContext? _engine;

    private WebRequest(string method, string url, string? body, string contentType)
    {
        Method = method;
        Url = url;
        _body = body;
        _contentType = contentType;
    }

    public string Method { get; }
    public string Url { get; }
    public bool IsDone { get; private set; }
    public WebRequestResult Result { get; private set; } = WebRequestResult.InProgress;
    public int ResponseCode { get; private set; }
    public string Text { get; private set; } = "";

    /// <summary>The reply body as it came, for pictures and other data that is not text.</summary>
    public byte[] Bytes { get; private set; } = [];

    public string? Error { get; private set; }

    /// <summary>What a reply body may hold when the caller names no limit of its own: far more than any text the game reads.</summary>
    public const long DefaultMaxBodyBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The most body bytes the request accepts; a longer reply fails as a connection error without its
    /// body, so an unexpected or endless download cannot fill the memory. Callers set what they expect to read.
    /// </summary>
    public long MaxBodyBytes
    {
        get => _maxBodyBytes;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegativeOrZero(value);
            _maxBodyBytes = value;
        }
    }

    private long _maxBodyBytes = DefaultMaxBodyBytes;

    /// <summary>Seconds before the request gives up; 0 takes the host's default.</summary>
    public float Timeout { get; set; }

    public static WebRequest Get(string url) => new("GET", url, null, "");

    public static WebRequest Put(string url, string body, string contentType = "application/json") =>
        new("PUT", url, body ?? throw new ArgumentNullException(nameof(body)), contentType);

    public static WebRequest Post(string url, string body, string contentType = "application/json") =>
        new("POST", url, body ?? throw new ArgumentNullException(nameof(body)), contentType);

    /// <summary>A header sent with the request ("Authorization" and the like); its value is never part of an error text.</summary>
    public WebRequest SetRequestHeader(string name, string value)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(value);
        if (_engine is not null) throw new InvalidOperationException("headers are set before the request is sent");
        _headers.Add(new(name, value));
        return this;
    }

    public WebRequest Send()
    {
        if (_engine is not null) throw new InvalidOperationException("a request is sent once");
        _engine = EngineContext.Current;
        var engine = _engine;
        var timeout = TimeSpan.FromSeconds(Timeout > 0 ? Timeout : engine.DefaultRequestTimeoutSeconds);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "", $"not an http(s) URL: {Url}", []));
            return this;
        }
        _ = RunAsync(engine, uri, timeout);
        return this;
    }

    private async Task RunAsync(EngineContext engine, Uri uri, TimeSpan timeout)
    {
        WebRequestResult result;
        int code = 0;
        string text = "", error = "";
        byte[]? bytes = [];
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var msg = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (_body is not null) msg.Content = new StringContent(_body, Encoding.UTF8, _contentType);
            foreach (var (name, value) in _headers) msg.Headers.TryAddWithoutValidation(name, value);
            // Headers only: the body is read below under the limit. The client's own buffering reads it whole
            // first, however long it is.
            using var resp = await engine.Http.SendAsync(msg, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            code = (int)resp.StatusCode;
            bytes = await ReplyBody.ReadAsync(resp.Content, MaxBodyBytes, cts.Token).ConfigureAwait(false);
            if (bytes is null)
            {
                result = WebRequestResult.ConnectionError;
                error = $"Body exceeds {MaxBodyBytes} bytes";
                bytes = [];
            }
            else
            {
                text = Decode(resp.Content, bytes);
                result = resp.IsSuccessStatusCode ? WebRequestResult.Success : WebRequestResult.ProtocolError;
                if (result != WebRequestResult.Success) error = $"HTTP/1.1 {code} {resp.ReasonPhrase}";
            }
        }
        catch (OperationCanceledException)
        {
            result = WebRequestResult.ConnectionError;
            error = "Request timeout";
        }
        catch (Exception ex)
        {
            result = WebRequestResult.ConnectionError;
            error = ex.Message;
        }
        var body = bytes ?? [];
        engine.MainThread.Post(() => Finish(result, code, text, error, body));
    }

    // As the text reader would: the declared charset, else a byte-order mark, else UTF-8.
    private static string Decode(HttpContent content, byte[] bytes)
    {
        var encoding = Encoding.UTF8;
        if (content.Headers.ContentType?.CharSet is { Length: > 0 } charset)
        {
            try
            {
                encoding = Encoding.GetEncoding(charset.Trim('"'));
            }
            catch (ArgumentException)
            {
                encoding = Encoding.UTF8;
            }
        }
        var start = 0;
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF)
        {
            encoding = Encoding.UTF8;
            start = 3;
        }
        return encoding.GetString(bytes, start, bytes.Length - start);
    }

    private void Finish(WebRequestResult result, int code, string text, string error, byte[] bytes)
    {
        Result = result;
        ResponseCode = code;
        Text = text;
        Bytes = bytes;
        // A status line or a failure's message can carry what the server sent, and callers log it.
        Error = result == WebRequestResult.Success ? null : LogText.Escape(error);
        IsDone = true;
    }
}
