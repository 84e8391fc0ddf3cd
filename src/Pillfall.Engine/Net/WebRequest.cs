using System.Text;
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
    public string? Error { get; private set; }

    /// <summary>Seconds before the request gives up; 0 takes the host's default.</summary>
    public float Timeout { get; set; }

    public static WebRequest Get(string url) => new("GET", url, null, "");

    public static WebRequest Put(string url, string body, string contentType = "application/json") =>
        new("PUT", url, body ?? throw new ArgumentNullException(nameof(body)), contentType);

    public WebRequest Send()
    {
        if (_engine is not null) throw new InvalidOperationException("a request is sent once");
        _engine = EngineContext.Current;
        var engine = _engine;
        var timeout = TimeSpan.FromSeconds(Timeout > 0 ? Timeout : engine.DefaultRequestTimeoutSeconds);
        if (!Uri.TryCreate(Url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            engine.MainThread.Post(() => Finish(WebRequestResult.ConnectionError, 0, "", $"not an http(s) URL: {Url}"));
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
        try
        {
            using var cts = new CancellationTokenSource(timeout);
            using var msg = new HttpRequestMessage(new HttpMethod(Method), uri);
            if (_body is not null) msg.Content = new StringContent(_body, Encoding.UTF8, _contentType);
            using var resp = await engine.Http.SendAsync(msg, cts.Token).ConfigureAwait(false);
            code = (int)resp.StatusCode;
            text = await resp.Content.ReadAsStringAsync(cts.Token).ConfigureAwait(false);
            result = resp.IsSuccessStatusCode ? WebRequestResult.Success : WebRequestResult.ProtocolError;
            if (result != WebRequestResult.Success) error = $"HTTP/1.1 {code} {resp.ReasonPhrase}";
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
        engine.MainThread.Post(() => Finish(result, code, text, error));
    }

    private void Finish(WebRequestResult result, int code, string text, string error)
    {
        Result = result;
        ResponseCode = code;
        Text = text;
        Error = result == WebRequestResult.Success ? null : error;
        IsDone = true;
    }
}
