using System.Threading.RateLimiting;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// A request takes its turn among <see cref="RealtimeDbOptions.MaxConcurrentRequests"/> only once its body is in
/// (a slow sender holds a connection, not a turn), and waits in a bounded queue for it; past the queue, 503.
/// </summary>
internal sealed class Turns : IRestStage, IDisposable
{
    private readonly ConcurrencyLimiter _turns;

    public Turns(RealtimeDbOptions options) =>
        _turns = new ConcurrencyLimiter(new ConcurrencyLimiterOptions
        {
            PermitLimit = Math.Max(1, options.MaxConcurrentRequests),
            QueueLimit = Math.Max(0, options.MaxQueuedRequests),
            QueueProcessingOrder = QueueProcessingOrder.OldestFirst,
        });

    public async Task RunAsync(RestCall call, RestStep next)
    {
        using var turn = await _turns.AcquireAsync(1, call.Context.RequestAborted);
        if (!turn.IsAcquired)
        {
            throw new RestException(503, ErrorTexts.Busy);
        }
        await next(call);
    }

    public void Dispose() => _turns.Dispose();
}
