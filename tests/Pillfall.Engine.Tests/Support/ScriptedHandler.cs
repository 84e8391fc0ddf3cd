using System.Net;

namespace Pillfall.Engine.Tests.Support;

/// <summary>
/// An HTTP handler that answers every request from a function, after a gate opens. It records what it
/// was sent, so a test sees method, body and content type.
/// </summary>
public sealed class ScriptedHandler : HttpMessageHandler
{
    private readonly Func<HttpRequestMessage, HttpResponseMessage> _answer;
    private readonly TaskCompletionSource _gate = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public ScriptedHandler(Func<HttpRequestMessage, HttpResponseMessage> answer, bool open = true)
    {
        _answer = answer;
        if (open) _gate.SetResult();
    }

    public static ScriptedHandler Answering(HttpStatusCode code, string body, bool open = true) =>
        new(_ => new HttpResponseMessage(code) { Content = new StringContent(body) }, open);

    public List<(string Method, string Url, string? Body, string? ContentType)> Seen { get; } = new();

    public void Open() => _gate.TrySetResult();

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken);
        lock (Seen) Seen.Add((request.Method.Method, request.RequestUri!.ToString(), body, request.Content?.Headers.ContentType?.MediaType));
        await _gate.Task.WaitAsync(cancellationToken);
        return _answer(request);
    }
}
