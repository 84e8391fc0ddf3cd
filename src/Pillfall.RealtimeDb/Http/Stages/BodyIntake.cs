using System.Buffers;
using System.IO.Pipelines;
using Microsoft.AspNetCore.Http;

namespace Pillfall.RealtimeDb.Http.Stages;

/// <summary>
/// The whole body of a PUT, POST or PATCH, within the size limit and the time limit. A body that breaks off or
/// whose chunks are malformed is a bad request; only one that is too long is "too big".
/// </summary>
internal sealed class BodyIntake(RealtimeDbOptions options) : IRestStage
{
    public Task RunAsync(RestCall call, RestStep next) => call.HasBody ? ReadThenAsync(call, next) : next(call);

    public async Task<byte[]> ReadAsync(HttpContext context)
    {
        var limit = options.MaxRequestBodyBytes;
        if (context.Request.ContentLength > limit)
        {
            throw RestException.Bad(ErrorTexts.WriteTooBig);
        }
        var reader = context.Request.BodyReader;
        // A small body usually came in with the headers: taken as it is, with no deadline to set up and tear down.
        try
        {
            if (reader.TryRead(out var ready) && TakeBody(reader, ready, limit) is { } whole)
            {
                return whole;
            }
        }
        catch (BadHttpRequestException e)
        {
            throw BadBody(e);
        }
        using var deadline = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted);
        deadline.CancelAfter(options.BodyTimeout);
        while (true)
        {
            ReadResult read;
            try
            {
                read = await reader.ReadAsync(deadline.Token);
            }
            catch (OperationCanceledException) when (!context.RequestAborted.IsCancellationRequested)
            {
                // The rest of the body is not waited for: the connection closes after the answer.
                context.Response.Headers.Connection = "close";
                throw new RestException(408, ErrorTexts.BodyTimeout);
            }
            catch (BadHttpRequestException e)
            {
                throw BadBody(e);
            }
            if (TakeBody(reader, read, limit) is { } body)
            {
                return body;
            }
        }
    }

    private async Task ReadThenAsync(RestCall call, RestStep next)
    {
        call.Body = await ReadAsync(call.Context);
        await next(call);
    }

    /// <summary>The whole body once it is all in; null (with what was read left in the pipe) while more is to come.</summary>
    private static byte[]? TakeBody(PipeReader reader, ReadResult read, long limit)
    {
        if (read.Buffer.Length > limit)
        {
            reader.AdvanceTo(read.Buffer.Start);
            throw RestException.Bad(ErrorTexts.WriteTooBig);
        }
        if (read.IsCompleted || read.IsCanceled)
        {
            var body = read.Buffer.ToArray();
            reader.AdvanceTo(read.Buffer.End);
            return body;
        }
        reader.AdvanceTo(read.Buffer.Start, read.Buffer.End);
        return null;
    }

    private static RestException BadBody(BadHttpRequestException e) =>
        RestException.Bad(e.StatusCode == StatusCodes.Status413PayloadTooLarge ? ErrorTexts.WriteTooBig : ErrorTexts.BadRequest);
}
