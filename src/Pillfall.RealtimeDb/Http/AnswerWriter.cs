using System.Buffers;
using Microsoft.AspNetCore.Http;

namespace Pillfall.RealtimeDb.Http;

/// <summary>
/// The body of an answer. A small answer is gathered and sent with its length; once one grows past
/// <see cref="GatherLimit"/> it goes out as it is written (chunked), a little at a time, so a read of
/// the whole table holds about one record's worth of memory, not the table's.
/// </summary>
internal sealed class AnswerWriter : IBufferWriter<byte>, IDisposable
{
    /// <summary>Bytes gathered before an answer is streamed; also how much is written between two sends.</summary>
    public const int GatherLimit = 32 * 1024;

    private readonly HttpContext _context;
    private PooledBuffer? _gathered = new();

    public AnswerWriter(HttpContext context, int status, string contentType)
    {
        _context = context;
        var response = context.Response;
        response.StatusCode = status;
        response.ContentType = contentType;
        response.Headers.CacheControl = "no-cache";
    }

    private IBufferWriter<byte> Target => _gathered ?? (IBufferWriter<byte>)_context.Response.BodyWriter;

    public void Dispose()
    {
        _gathered?.Dispose();
        _gathered = null;
    }

    public void Advance(int count) => Target.Advance(count);

    public Memory<byte> GetMemory(int sizeHint = 0) => Target.GetMemory(sizeHint);

    public Span<byte> GetSpan(int sizeHint = 0) => Target.GetSpan(sizeHint);

    /// <summary>Sends what is written once there is enough of it, waiting while the client is slow to read.</summary>
    public ValueTask PauseAsync()
    {
        if (_gathered is { } gathered)
        {
            return gathered.WrittenCount > GatherLimit ? StartStreamingAsync(gathered) : ValueTask.CompletedTask;
        }
        var body = _context.Response.BodyWriter;
        return body.UnflushedBytes > GatherLimit ? FlushAsync(body) : ValueTask.CompletedTask;
    }

    /// <summary>Ends the answer: a gathered one goes out with its length.</summary>
    public async Task FinishAsync()
    {
        var body = _context.Response.BodyWriter;
        if (_gathered is { } gathered)
        {
            _context.Response.ContentLength = gathered.WrittenCount;
            await body.WriteAsync(gathered.WrittenMemory, _context.RequestAborted).ConfigureAwait(false);
            Dispose();
            return;
        }
        await body.FlushAsync(_context.RequestAborted).ConfigureAwait(false);
    }

    private async ValueTask StartStreamingAsync(PooledBuffer gathered)
    {
        _gathered = null;
        try
        {
            await _context.Response.BodyWriter.WriteAsync(gathered.WrittenMemory, _context.RequestAborted).ConfigureAwait(false);
        }
        finally
        {
            gathered.Dispose();
        }
    }

    private async ValueTask FlushAsync(System.IO.Pipelines.PipeWriter body) =>
        await body.FlushAsync(_context.RequestAborted).ConfigureAwait(false);
}
