namespace Lumora.TestSupport;

/// <summary>
/// Files that stop growing at a size, as every file of a process under a file-size limit does
/// (ulimit -f, with the limit's signal ignored): the bytes up to the limit reach the disk, then the
/// write fails with the exception .NET throws for the system's "file too large".
/// </summary>
public static class FileSizeLimit
{
    /// <summary>Creates files (replacing any there) that take at most <paramref name="limit"/> bytes.</summary>
    public static Func<string, Stream> Files(long limit) => path => new LimitedFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None), limit);

    /// <summary>The exception a write past the limit throws, as .NET's own.</summary>
    public static ArgumentOutOfRangeException TooLarge() => new("value", "Specified file length was too large for the file system.");

    private sealed class LimitedFile(FileStream file, long limit) : Stream
    {
        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => file.Length;

        public override long Position
        {
            get => file.Position;
            set => file.Position = value;
        }

        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            var room = (int)Math.Clamp(limit - file.Position, 0, buffer.Length);
            file.Write(buffer[..room]);
            if (room == buffer.Length) return;
            file.Flush();
            throw TooLarge();
        }

        public override void Flush() => file.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => file.Seek(offset, origin);
        public override void SetLength(long value) => file.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing) file.Dispose();
            base.Dispose(disposing);
        }
    }
}
