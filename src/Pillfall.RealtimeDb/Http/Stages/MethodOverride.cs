namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>The method the request stands for: a POST's X-HTTP-Method-Override, and HEAD read as GET.</summary>
internal sealed class MethodOverride : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        // Only a POST may say it stands for another method, and only in the header: a query parameter would let
        // any web page's plain form post reach PUT and DELETE.
        if (call.Method == "POST" && call.Context.Request.Headers["X-HTTP-Method-Override"].FirstOrDefault() is { } overridden)
        {
            call.Method = overridden.ToUpperInvariant();
        }
        // HEAD answers as GET; the server drops the body.
        if (call.Method == "HEAD")
        {
            call.Method = "GET";
        }
        return next(call);
    }
}
