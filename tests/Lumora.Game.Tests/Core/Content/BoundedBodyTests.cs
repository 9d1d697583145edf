/*
 * Checks that BoundedBody stops reading an endless body at its cap, whether the body is kept in
 * memory or copied to a stream. EndlessStream feeds the reader and counts what it hands out, while
 * CountingStream takes the copy and stores none of it. Each test reads the thread's allocation
 * counter just before and after the call, and must do so before it awaits the result.
 */
using Lumora.Game.Core.Content;

namespace Lumora.Game.Tests.Core.Content;

/// <summary>
/// The memory a body takes, read from an endless source with no length. The source answers at
/// once, so the whole read runs on this thread and its allocations can be counted exactly.
/// </summary>
public sealed class BoundedBodyTests
{
    [Theory]
    [InlineData(256 * 1024)]
    [InlineData(8 * 1024 * 1024)]
    public async Task AnEndlessBodyIntoMemoryIsCutAtItsCapHavingTakenNoMoreThanTwiceIt(long cap)
    {
        var source = new EndlessStream();
        using var content = new StreamContent(source);
        var before = GC.GetAllocatedBytesForCurrentThread();

        var read = BoundedBody.ReadAsync(content, cap, null, CancellationToken.None);

        // Had the read gone on to another thread, its allocations would be missing from this
        // thread's counter and the figure below would mean nothing.
        Assert.True(read.IsCompleted);
        var taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Null(await read);
        // The one byte past the cap is what tells a body that is too long from one that just fits.
        Assert.Equal(cap + 1, source.Given);
        // A cap of 256 KiB allows 262,144 to 589,824 bytes: the body itself at least, and at most
        // twice the cap plus 64 KiB for the rest.
        Assert.InRange(taken, cap, 2 * cap + 64 * 1024);
    }

    [Fact]
    public async Task AnEndlessBodyIntoAFileGoesThroughOneSmallBufferWhateverItsCap()
    {
        const long cap = 64L * 1024 * 1024;
        var source = new EndlessStream();
        using var content = new StreamContent(source);
        var target = new CountingStream();
        var before = GC.GetAllocatedBytesForCurrentThread();

        var copied = BoundedBody.CopyAsync(content, target, cap, null, CancellationToken.None);

        Assert.True(copied.IsCompleted);
        var taken = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(await copied);
        // The byte beyond the cap was read but not passed on to the target.
        Assert.Equal(cap, target.Length);
        Assert.Equal(cap + 1, source.Given);
        Assert.InRange(taken, 0, 256 * 1024);
    }

    /// <summary>Spaces for ever, each read answered at once.</summary>
    private sealed class EndlessStream : Stream
    {
        public long Given { get; private set; }

        public override bool CanRead => true;
        public override bool CanSeek => false;
        public override bool CanWrite => false;
        public override long Length => throw new NotSupportedException();
        public override long Position { get => Given; set => throw new NotSupportedException(); }

        public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

        public override int Read(Span<byte> buffer)
        {
            // A read fills the whole buffer it is given, so Given is the sum of what the reader
            // asked for. An exact cap + 1 means the reader shortens its last request itself.
            buffer.Fill((byte)' ');
            Given += buffer.Length;
            return buffer.Length;
        }

        public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) => ValueTask.FromResult(Read(buffer.Span));

        public override void Flush()
        {
        }

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
        public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
    }

    /// <summary>Keeps only the count of what is written to it.</summary>
    private sealed class CountingStream : Stream
    {
        private long length;

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => length;
        public override long Position { get => length; set => throw new NotSupportedException(); }

        public override void Write(byte[] buffer, int offset, int count) => length += count;

        public override ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
        {
            length += buffer.Length;
            // Completing at once keeps the copy on the calling thread.
            return ValueTask.CompletedTask;
        }

        public override void Flush()
        {
        }

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();
    }
}
