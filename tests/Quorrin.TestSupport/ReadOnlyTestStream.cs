namespace Quorrin.TestSupport;

/// <summary>
/// A body that is only ever read asynchronously, as an HTTP stack reads one: a test double overrides
/// <see cref="Stream.ReadAsync(Memory{byte}, CancellationToken)"/> to drip, stall or trickle its bytes.
/// </summary>
public abstract class ReadOnlyTestStream : Stream
{
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override bool CanRead => true;
    public override bool CanSeek => false;
    public override bool CanWrite => false;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => throw new NotSupportedException(); set => throw new NotSupportedException(); }
    public override void Flush() { }
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
