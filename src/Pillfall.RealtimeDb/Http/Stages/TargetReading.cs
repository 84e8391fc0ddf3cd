using Microsoft.AspNetCore.Http.Features;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>The path, keys and query parameters from the target exactly as sent, and the method as sent.</summary>
internal sealed class TargetReading : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        var request = call.Context.Request;
        var raw = call.Context.Features.Get<IHttpRequestFeature>()?.RawTarget ?? request.Path + request.QueryString;
        call.Target = RestRequest.Parse(raw);
        call.Method = request.Method.ToUpperInvariant();
        return next(call);
    }
}
