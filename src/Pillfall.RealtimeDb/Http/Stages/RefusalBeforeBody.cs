using Pillfall.RealtimeDb.Storage;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// Where who asks and where already decide that no data could be written, the body is not read at all:
/// a stranger's megabyte is never parsed (the server drops what is still on its way after the answer). So an
/// unauthorised write is refused with 401 even when its body is over the limit.
/// </summary>
internal sealed class RefusalBeforeBody(Database database) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next)
    {
        if (call.HasBody && database.Rules.RefusesWhateverTheData(database.Current.Root, call.Keys, orBelow: call.Method != "PUT", database.Now, call.Auth))
        {
            throw new RestException(401, ErrorTexts.PermissionDenied);
        }
        return next(call);
    }
}
