namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>A write's path within the hosted service's depth and length, before anything is read for it.</summary>
internal sealed class WritePathCheck : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        if (call.Method != "GET")
        {
            WritePath.Check(call.Keys);
        }
        return next(call);
    }
}
