/*
 * Forwards writes to the inner stream while counting bytes, and awaits the kill callback inside
 * the write that reaches the threshold. The array and synchronous writes funnel into the memory
 * overload, which alone does the counting; an answer shorter than the threshold never triggers the
 * kill.
 */
namespace Vitrine.App.Tests.Harness;

/// <summary>Passes an answer through, and kills once <paramref name="after"/> bytes of it are out (and handled).</summary>
public sealed class KillingStream(Stream inner, int after, Func<Task> kill) : Stream
{
    private long written;
    private bool done;

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        if (done)
        {
            await inner.WriteAsync(buffer, cancellationToken);
            return;
        }
        // Splits the buffer at the threshold: with after = 10, writes of 6 then 8 bytes give heads
        // of 6 and 4, then the kill, then the last 4 bytes.
        int head = (int)Math.Min(buffer.Length, after - written);
        await inner.WriteAsync(buffer[..head], cancellationToken);
        // Pushes the head out of the inner stream's buffers before the kill can run.
        await inner.FlushAsync(cancellationToken);
        written += head;
        if (written < after) return;
        // Set before the kill, so a later write passes straight through even if the callback
        // throws.
        done = true;
        await kill();
        await inner.WriteAsync(buffer[head..], cancellationToken);
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override void Write(byte[] buffer, int offset, int count) => WriteAsync(buffer, offset, count, default).GetAwaiter().GetResult();

    public override Task FlushAsync(CancellationToken cancellationToken) => inner.FlushAsync(cancellationToken);

    public override void Flush() => inner.Flush();

    public override bool CanRead => false;
    public override bool CanSeek => false;
    public override bool CanWrite => true;
    public override long Length => throw new NotSupportedException();
    public override long Position { get => written; set => throw new NotSupportedException(); }
    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
    public override void SetLength(long value) => throw new NotSupportedException();
}
