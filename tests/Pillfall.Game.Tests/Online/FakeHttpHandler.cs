using System.Net;
using System.Text;

namespace Pillfall.Game.Tests.Online;

/// <summary>Answers requests from a reply function and records what was asked, in order.</summary>
public sealed class FakeHttpHandler : HttpMessageHandler
{
    private readonly object _gate = new();
    private readonly List<RecordedRequest> _requests = new();
    private readonly Func<RecordedRequest, CancellationToken, Task<HttpResponseMessage>> _reply;

    public FakeHttpHandler(Func<RecordedRequest, CancellationToken, Task<HttpResponseMessage>> reply) => _reply = reply;

    /// <summary>Every request gets the same status and body.</summary>
    public static FakeHttpHandler Always(HttpStatusCode status, string body) => new((_, _) => Task.FromResult(Reply(status, body)));

    /// <summary>Replies by path (the part of the URL after the host, query included); unknown paths get 404 "null".</summary>
    public static FakeHttpHandler ByPath(IReadOnlyDictionary<string, string> bodies) => new((r, _) =>
        Task.FromResult(bodies.TryGetValue(r.PathAndQuery, out var body) ? Reply(HttpStatusCode.OK, body) : Reply(HttpStatusCode.NotFound, "null")));

    /// <summary>Every request fails at network level.</summary>
    public static FakeHttpHandler Offline() => new((_, _) => Task.FromException<HttpResponseMessage>(new HttpRequestException("No route to host")));

    public static HttpResponseMessage Reply(HttpStatusCode status, string body) =>
        new(status) { Content = new StringContent(body, Encoding.UTF8, "application/json") };

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate) return _requests.ToArray();
        }
    }

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        var body = request.Content is null ? null : await request.Content.ReadAsStringAsync(cancellationToken).ConfigureAwait(false);
        var recorded = new RecordedRequest(request.Method.Method, request.RequestUri!.AbsoluteUri, request.RequestUri.PathAndQuery, body,
            request.Headers.Authorization?.ToString());
        lock (_gate) _requests.Add(recorded);
        return await _reply(recorded, cancellationToken).ConfigureAwait(false);
    }
}
