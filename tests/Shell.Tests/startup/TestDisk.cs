namespace Shell.Tests.Startup;

/// <summary>
/// A download file on a disk that fills up: writes past <see cref="Capacity"/> bytes put what fits and then fail
/// as a full disk does. Records where the first write landed, which tells a resumed transfer from a restarted one.
/// </summary>
public sealed class TestDisk
{
    public long Capacity { get; init; } = long.MaxValue;

    public long? FirstWriteAt { get; private set; }

    /// <summary>Bytes written through this disk in all.</summary>
    public long Written { get; private set; }

    /// <summary>Runs the moment the disk fills, with what fitted already on it: a test takes what a killed run leaves.</summary>
    public Action? WhenFull { get; init; }

    public Stream Open(string path) =>
        new DiskFile(new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read), this);

    private sealed class DiskFile(FileStream inner, TestDisk disk) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count)
        {
            disk.FirstWriteAt ??= inner.Position;
            long room = Math.Max(0, disk.Capacity - inner.Position);
            int fits = (int)Math.Min(count, room);
            inner.Write(buffer, offset, fits);
            disk.Written += fits;
            if (count > room)
            {
                inner.Flush();
                disk.WhenFull?.Invoke();
                throw new IOException("No space left on device");
            }
        }

        public override bool CanRead => false;
        public override bool CanSeek => true;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => inner.Position = value; }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
        public override void SetLength(long value) => inner.SetLength(value);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
