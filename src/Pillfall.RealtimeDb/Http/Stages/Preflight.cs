namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>OPTIONS: the methods allowed, and for an allowed web page what its scripts may send. Needs no token.</summary>
internal sealed class Preflight : IRestStage
{
    private const string Methods = "OPTIONS,GET,POST,PUT,DELETE,PATCH";

    public Task RunAsync(RestCall call, RestStep next)
    {
        if (call.Method != "OPTIONS")
        {
            return next(call);
        }
        var context = call.Context;
        var headers = context.Response.Headers;
        headers.Allow = Methods;
        if (call.FromPage)
        {
            headers.AccessControlAllowMethods = Methods;
            headers.AccessControlMaxAge = "3600";
            if (context.Request.Headers.AccessControlRequestHeaders is { Count: > 0 } asked)
            {
                headers.AccessControlAllowHeaders = asked;
            }
        }
        context.Response.StatusCode = 200;
        return Task.CompletedTask;
    }
}
