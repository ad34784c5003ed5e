using Engine;

namespace TestSupport;

/// <summary>
/// A folder on a disk with only <c>freeBytes</c> left, through the file-replace seam: the files written below it
/// take what fits and then fail as a full disk does ("No space left on device"). Writes elsewhere go to the real
/// disk. Disposing puts the seam back.
/// </summary>
internal sealed class FullDisk : IDisposable
{
    private readonly string _folder;
    private readonly Func<string, Stream> _previous;
    private long _free;

    public FullDisk(string folder, long freeBytes)
    {
        _folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)) + Path.DirectorySeparatorChar;
        _free = freeBytes;
        _previous = FileReplace.OpenTemporary;
        FileReplace.OpenTemporary = Open;
    }

    /// <summary>Files opened below the folder.</summary>
    public int Opened { get; private set; }

    public void Dispose() => FileReplace.OpenTemporary = _previous;

    private Stream Open(string path)
    {
        if (!Path.GetFullPath(path).StartsWith(_folder, StringComparison.Ordinal))
            return _previous(path);
        Opened++;
        return new LimitedFile(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None), this);
    }

    private sealed class LimitedFile(FileStream inner, FullDisk disk) : Stream
    {
        public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

        public override void Write(ReadOnlySpan<byte> buffer)
        {
            int fits = (int)Math.Min(buffer.Length, Interlocked.Read(ref disk._free));
            inner.Write(buffer[..fits]);
            Interlocked.Add(ref disk._free, -fits);
            if (fits < buffer.Length)
                throw new IOException("No space left on device");
        }

        public override bool CanRead => false;
        public override bool CanSeek => false;
        public override bool CanWrite => true;
        public override long Length => inner.Length;
        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }
        public override void Flush() => inner.Flush();
        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();
        public override void SetLength(long value) => throw new NotSupportedException();

        protected override void Dispose(bool disposing)
        {
            if (disposing)
                inner.Dispose();
            base.Dispose(disposing);
        }
    }
}
