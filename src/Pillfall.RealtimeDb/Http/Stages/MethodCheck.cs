namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>Methods the protocol has no use for are refused with 405.</summary>
internal sealed class MethodCheck : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next) =>
        call.Method is "GET" or "PUT" or "POST" or "PATCH" or "DELETE" or "OPTIONS"
            ? next(call)
            : throw new RestException(405, ErrorTexts.UnsupportedMethod);
}
