namespace Engine.Web;

/// <summary>An answer the hub will not take: larger than its request allows, or in a coding it cannot read.</summary>
internal sealed class AnswerRefusedException : IOException
{
    public AnswerRefusedException(string message) : base(message) { }
}

/// <summary>
/// A read-only view of a stream that refuses to give more than a set number of bytes: the read that
/// would pass the limit throws <see cref="AnswerRefusedException"/>. It owns the inner stream.
/// </summary>
internal sealed class LimitedStream : Stream
{
    private readonly Stream _inner;
    private readonly long _limit;
    private readonly string _where;
    private long _total;

    public LimitedStream(Stream inner, long limit, string where)
    {
        _inner = inner;
        _limit = limit;
        _where = where;
    }

    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _total;
        set => throw new NotSupportedException();
    }

    public override int Read(byte[] buffer, int offset, int count) => Count(_inner.Read(buffer, offset, Ask(count)));

    public override int Read(Span<byte> buffer) => Count(_inner.Read(buffer[..Ask(buffer.Length)]));

    public override async ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        Count(await _inner.ReadAsync(buffer[..Ask(buffer.Length)], cancellationToken).ConfigureAwait(false));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    protected override void Dispose(bool disposing)
    {
        if (disposing) _inner.Dispose();
        base.Dispose(disposing);
    }

    public override async ValueTask DisposeAsync()
    {
        await _inner.DisposeAsync().ConfigureAwait(false);
        await base.DisposeAsync().ConfigureAwait(false);
    }

    // One byte past the limit is asked for, so an answer of exactly the limit still reads to its end.
    private int Ask(int wanted) => (int)Math.Min(wanted, _limit - _total + 1);

    private int Count(int read)
    {
        _total += read;
        if (_total > _limit) throw new AnswerRefusedException("answer larger than " + _limit + " bytes " + _where);
        return read;
    }
}
