namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// A request from a web page names its origin. Only origins the settings list may use the service; their
/// answers say so. Others are refused before anything is read or written.
/// </summary>
internal sealed class OriginCheck(IList<string> allowed) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        var context = call.Context;
        var origin = context.Request.Headers.Origin.FirstOrDefault();
        if (!string.IsNullOrEmpty(origin))
        {
            if (!allowed.Contains("*") && !allowed.Contains(origin, StringComparer.OrdinalIgnoreCase))
            {
                throw new RestException(403, ErrorTexts.PermissionDenied);
            }
            context.Response.Headers.AccessControlAllowOrigin = origin;
            context.Response.Headers.Vary = "Origin";
            call.FromPage = true;
        }
        return next(call);
    }
}
