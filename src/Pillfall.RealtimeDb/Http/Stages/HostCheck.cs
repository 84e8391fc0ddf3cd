using System.Net;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// When only loopback Host values may be named, a request naming any other is refused first: a web page reaching
/// this computer through a name of its own gets nothing, not even the token endpoint.
/// </summary>
internal sealed class HostCheck(bool requireLoopbackHost) : IRestStage
{
    private IReadOnlySet<string> _loopbackHosts = new HashSet<string>();

    /// <summary>The addresses listened on, known once listening starts: the Host values a request may name.</summary>
    public void ListeningOn(IEnumerable<Uri> addresses) =>
        _loopbackHosts = addresses
            .Where(a => IPAddress.TryParse(a.Host.Trim('[', ']'), out var ip) && IPAddress.IsLoopback(ip))
            .Select(a => a.Authority)
            .ToHashSet(StringComparer.OrdinalIgnoreCase);

    public Task RunAsync(RestCall call, RestStep next)
    {
        if (requireLoopbackHost && !_loopbackHosts.Contains(call.Context.Request.Host.Value ?? ""))
        {
            throw RestException.Bad(ErrorTexts.UnknownHost);
        }
        return next(call);
    }
}
