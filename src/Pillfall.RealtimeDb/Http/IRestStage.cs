namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// One stage of the REST pipeline: it answers or refuses the request itself, or fills in what it learnt on the
/// call and hands it to <paramref name="next"/>.
/// </summary>
internal interface IRestStage
{
    Task RunAsync(RestCall call, RestStep next);
}
