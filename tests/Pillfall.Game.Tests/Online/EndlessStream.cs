namespace Pillfall.Game.Tests.Online;

/// <summary>
/// A reply body that opens like a JSON object and never closes: spaces for ever, or, so a reader that
/// takes them all cannot hold a test for ever, until <paramref name="giveUpAfter"/> bytes. It counts what
/// was read from it.
/// </summary>
public sealed class EndlessStream(long giveUpAfter) : Stream
{
    private long _read;

    public long BytesRead => Interlocked.Read(ref _read);

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        var n = (int)Math.Min(buffer.Length, giveUpAfter - BytesRead);
        if (n <= 0) return 0;
        buffer[..n].Fill((byte)' ');
        if (BytesRead == 0) buffer[0] = (byte)'{';
        Interlocked.Add(ref _read, n);
        return n;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        ValueTask.FromResult(Read(buffer.Span));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        Task.FromResult(Read(buffer.AsSpan(offset, count)));

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
