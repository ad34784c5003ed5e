using Engine;
using Engine.Http;
using Shell.Core;

namespace Shell.Startup;

/// <summary>
/// One resumable download of a patch file on a thread of its own: a HEAD for the length, then a GET of the bytes
/// past what is already on disk, appended in 1 KB chunks. The thread writes <see cref="progress"/>,
/// <see cref="fileLength"/>, <see cref="totalLength"/> and <see cref="isDone"/>; the main thread reads them once a
/// frame. The callback is called exactly once per <see cref="DownLoad"/>, as the thread's last act.
/// <para>Bytes on disk are never spliced from two versions: the URL and the host's validator of the version each
/// file was fetched from are recorded beside it (<see cref="SourceSuffix"/>) before its first byte; a file of
/// another URL or version, one longer than the remote one, or a range answer that does not start where the file
/// ends is not continued, and the range is asked for with If-Range, so a host whose file changed since the HEAD
/// sends the whole new one. A patch larger than the size cap or the free space is refused before a byte is
/// written, and a body that comes slower than the minimum rate fails the attempt.</para>
/// </summary>
public sealed class HttpDownLoad
{
    /// <summary>The time-out of the GET's headers and of each read of its body while no byte comes.</summary>
    public static readonly TimeSpan RequestTimeout = TimeSpan.FromSeconds(10);

    /// <summary>Ending of the file beside each download that holds the URL its bytes came from.</summary>
    public const string SourceSuffix = ".source";

    private const int ChunkSize = 1024;
    private const int ConnectionsPerHost = 5;

    private readonly CancellationTokenSource _stop = new();
    private volatile bool _isStop;
    private volatile bool _isDone;
    private float _progress;
    private long _fileLength;
    private long _totalLength;

    /// <summary>Bytes on disk over the announced length, 0 to 1.</summary>
    public float progress { get => Volatile.Read(ref _progress); set => Volatile.Write(ref _progress, value); }

    /// <summary>Bytes of the file on disk.</summary>
    public long fileLength { get => Interlocked.Read(ref _fileLength); set => Interlocked.Exchange(ref _fileLength, value); }

    /// <summary>The length the server announced.</summary>
    public long totalLength { get => Interlocked.Read(ref _totalLength); set => Interlocked.Exchange(ref _totalLength, value); }

    /// <summary>Set by <see cref="Close"/>; the transfer stops after the chunk in hand.</summary>
    public bool isStop => _isStop;

    /// <summary>The transfer's thread; null before <see cref="DownLoad"/>.</summary>
    public Thread? thread { get; private set; }

    /// <summary>Set when the file on disk is complete.</summary>
    public bool isDone { get => _isDone; set => _isDone = value; }

    /// <summary>Opens the download file for writing, creating it when missing and keeping its bytes. Tests put a
    /// failing disk here.</summary>
    internal Func<string, Stream> OpenFile { get; init; } = OpenOnDisk;

    /// <summary>The GET's time-out; tests shorten it to play a stalled server in reasonable time.</summary>
    internal TimeSpan ReadTimeout { get; init; } = RequestTimeout;

    /// <summary>Largest file taken (<see cref="CoreSettings.PatchMaxBytes"/>).</summary>
    internal long MaxBytes { get; init; } = CoreSettings.PatchMaxBytes;

    /// <summary>Slowest average rate kept up with (<see cref="CoreSettings.PatchMinBytesPerSecond"/>).</summary>
    internal long MinBytesPerSecond { get; init; } = CoreSettings.PatchMinBytesPerSecond;

    /// <summary>Stretch over which the rate is measured (<see cref="CoreSettings.PatchRateWindow"/>).</summary>
    internal TimeSpan RateWindow { get; init; } = CoreSettings.PatchRateWindow;

    /// <summary>Free bytes on the disk of a folder. Tests put a nearly full disk here.</summary>
    internal Func<string, long> FreeSpace { get; init; } = FreeBytesOf;

    /// <summary>Starts the transfer of <paramref name="url"/> into dirPath/fileName on a new background thread and
    /// returns at once; <paramref name="callback"/> gets (true, "") for a complete file, else (false, a reason).</summary>
    public void DownLoad(string url, string dirPath, string fileName, Action<bool, string> callback)
    {
        ArgumentNullException.ThrowIfNull(url);
        ArgumentNullException.ThrowIfNull(dirPath);
        ArgumentNullException.ThrowIfNull(fileName);
        ArgumentNullException.ThrowIfNull(callback);
        if (thread is not null)
            throw new InvalidOperationException("An HttpDownLoad runs one transfer; make a new one for the next attempt.");
        BackgroundHttp.MaxConnectionsPerHost = ConnectionsPerHost;
        _isStop = false;
        var worker = new Thread(() => Run(url, dirPath, fileName, callback))
        {
            IsBackground = true,
            Name = "HttpDownLoad " + fileName,
        };
        thread = worker;
        worker.Start();
    }

    /// <summary>A HEAD request with the client's default time-out: the announced length, or -1 with
    /// <paramref name="isSuccess"/> false when the request fails or the answer names no length.</summary>
    public long GetLength(string url, out bool isSuccess)
    {
        if (Head(url, out _) is { StatusCode: >= 200 and < 300, ContentLength: long length and >= 0 })
        {
            isSuccess = true;
            return length;
        }
        isSuccess = false;
        return -1;
    }

    /// <summary>Asks the transfer to stop: it ends after the chunk in hand, or at once when a read is waiting, and
    /// reports failure.</summary>
    public void Close()
    {
        _isStop = true;
        try
        {
            _stop.Cancel();
        }
        catch (AggregateException e)
        {
            Log.Warning("Stopping a download: " + e.Message);
        }
    }

    // ---- the transfer thread

    private void Run(string url, string dirPath, string fileName, Action<bool, string> callback)
    {
        bool ok;
        string reason;
        try
        {
            (ok, reason) = Transfer(url, dirPath, fileName);
        }
        catch (Exception e)
        {
            (ok, reason) = (false, e.ToString());
        }
        try
        {
            callback(ok, reason);
        }
        catch (Exception e)
        {
            // Nothing above this thread could catch it; a throwing callback must not end the process.
            Log.Exception(e);
        }
    }

    private (bool Ok, string Reason) Transfer(string url, string dirPath, string fileName)
    {
        Directory.CreateDirectory(dirPath);
        string path = Path.Combine(dirPath, fileName);
        var head = Head(url, out string? failure);
        if (head is not { StatusCode: >= 200 and < 300, ContentLength: long announced and >= 0 })
            return (false, head is null ? $"the length request failed ({failure})" : $"the length request gave no length (HTTP {head.Value.StatusCode})");
        totalLength = announced;
        if (announced > MaxBytes)
            return (false, $"the host announces {announced} bytes, more than the patch size cap of {MaxBytes} bytes");

        using var file = OpenFile(path);
        var source = new DownloadSource(url, head.Value.Validator ?? "");
        // Bytes of another URL, another version or unknown origin, or more than the remote file holds, are not
        // continued: emptied before the record of this version is written, so a kill between the two leaves
        // nothing that could be joined.
        if (DownloadSource.Read(path) != source || file.Length > announced)
            file.SetLength(0);
        fileLength = file.Length;
        long free = FreeSpace(dirPath);
        if (announced - fileLength > free)
            return (false, $"the patch needs {announced - fileLength} more bytes on the disk, only {free} are free");
        // Saved before the first byte, so a kill at any byte leaves a file that the next run resumes.
        source.Write(path);
        if (fileLength == announced)
            return Finish();

        file.Position = fileLength;
        progress = (float)((double)fileLength / announced);
        using (var body = BackgroundHttp.GetRange(url, fileLength, ReadTimeout, _stop.Token, fileLength > 0 ? head.Value.Validator : null))
        {
            if (StartsAtFileEnd(body, file, source, path) is string refused)
                return (false, refused);
            var chunk = new byte[ChunkSize];
            var rate = new TransferRate(MinBytesPerSecond, RateWindow);
            while (!_isStop && fileLength < announced)
            {
                int read = body.Stream.Read(chunk, 0, (int)Math.Min(ChunkSize, announced - fileLength));
                if (read == 0)
                    break;
                file.Write(chunk, 0, read);
                fileLength += read;
                progress = (float)((double)fileLength / announced);
                if (rate.TooSlow(read) is string slow)
                    return (false, slow);
            }
        }
        if (fileLength == announced)
            return Finish();
        return (false, _isStop ? "the download was stopped" : $"the body ended after {fileLength} of {announced} bytes");
    }

    private HttpHead? Head(string url, out string? failure)
    {
        failure = null;
        try
        {
            // The length request shares the transfer's 10 s limit: a silent host must not hold the start-up longer.
            return BackgroundHttp.Head(url, RequestTimeout, _stop.Token);
        }
        catch (Exception e)
        {
            failure = e.Message;
            return null;
        }
    }

    /// <summary>
    /// Null when the answer continues the file: a 206 only from the file's end, a 200 (the whole file, also what a
    /// host sends when If-Range no longer matches) after the file is emptied and the record names the version that
    /// came; and in either case only of the length the HEAD announced, so two versions never meet. Else the reason.
    /// </summary>
    private string? StartsAtFileEnd(HttpBody body, Stream file, DownloadSource source, string path)
    {
        if (body.TotalLength is long announced && announced != totalLength)
            return $"the host's answer is of {announced} bytes, its length request said {totalLength}";
        if (body.StatusCode == 200)
        {
            file.SetLength(0);
            file.Position = 0;
            fileLength = 0;
            progress = 0;
            if (body.Validator is { } validator && validator != source.Validator)
                (source with { Validator = validator }).Write(path);
            return null;
        }
        return body.StatusCode == 206 && body.RangeStart == fileLength
            ? null
            : $"the host's answer (HTTP {body.StatusCode}, from byte {body.RangeStart}) does not continue the file at byte {fileLength}";
    }

    private (bool, string) Finish()
    {
        progress = 1;
        isDone = true;
        return (true, "");
    }

    private static long FreeBytesOf(string folder)
    {
        try
        {
            return new DriveInfo(Path.GetFullPath(folder)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Unknown: the writes themselves still fail cleanly on a full disk.
            return long.MaxValue;
        }
    }

    private static Stream OpenOnDisk(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024);
}
