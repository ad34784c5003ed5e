using Engine;
using Engine.Http;

namespace Shell.Startup;

/// <summary>
/// One resumable download of a patch file on a thread of its own: a HEAD for the length, then a GET of the bytes
/// past what is already on disk, appended in 1 KB chunks. The thread writes <see cref="progress"/>,
/// <see cref="fileLength"/>, <see cref="totalLength"/> and <see cref="isDone"/>; the main thread reads them once a
/// frame. The callback is called exactly once per <see cref="DownLoad"/>, as the thread's last act.
/// <para>Bytes on disk are never spliced from two versions: the URL each file was fetched from is recorded beside
/// it (<see cref="SourceSuffix"/>), and a file from another URL, one longer than the remote one, or a range
/// answer that does not start where the file ends is not continued.</para>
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
        try
        {
            // The length request shares the transfer's 10 s limit: a silent host must not hold the start-up longer.
            var head = BackgroundHttp.Head(url, RequestTimeout, _stop.Token);
            if (head.StatusCode is >= 200 and < 300 && head.ContentLength is long length and >= 0)
            {
                isSuccess = true;
                return length;
            }
        }
        catch (Exception)
        {
            // Any failure of the length request means no length.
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
        KeepOnlyBytesFrom(url, path);
        using var file = OpenFile(path);
        fileLength = file.Length;

        totalLength = GetLength(url, out bool known);
        if (!known)
            return (false, "");
        if (fileLength > totalLength)
        {
            // Longer than the remote file: another version's bytes.
            file.SetLength(0);
            fileLength = 0;
        }
        if (fileLength == totalLength)
            return Finish();

        file.Position = fileLength;
        progress = (float)((double)fileLength / totalLength);
        using (var body = BackgroundHttp.GetRange(url, fileLength, ReadTimeout, _stop.Token))
        {
            if (!StartsAtFileEnd(body, file))
                return (false, "");
            var chunk = new byte[ChunkSize];
            while (!_isStop && fileLength < totalLength)
            {
                int read = body.Stream.Read(chunk, 0, (int)Math.Min(ChunkSize, totalLength - fileLength));
                if (read == 0)
                    break;
                file.Write(chunk, 0, read);
                fileLength += read;
                progress = (float)((double)fileLength / totalLength);
            }
        }
        return fileLength == totalLength ? Finish() : (false, "");
    }

    /// <summary>
    /// Whether the answer continues the file: a 206 only from the file's end, a 200 (the whole file) after the
    /// file is emptied; and in either case only of the length the HEAD announced, so two versions never meet.
    /// </summary>
    private bool StartsAtFileEnd(HttpBody body, Stream file)
    {
        if (body.TotalLength is long announced && announced != totalLength)
            return false;
        if (body.StatusCode == 200)
        {
            file.SetLength(0);
            file.Position = 0;
            fileLength = 0;
            progress = 0;
            return true;
        }
        return body.StatusCode == 206 && body.RangeStart == fileLength;
    }

    private (bool, string) Finish()
    {
        progress = 1;
        isDone = true;
        return (true, "");
    }

    /// <summary>Discards a file fetched from another URL (or of unknown origin) and records this one.</summary>
    private static void KeepOnlyBytesFrom(string url, string path)
    {
        string record = path + SourceSuffix;
        if (File.Exists(path) && (!File.Exists(record) || File.ReadAllText(record) != url))
            File.Delete(path);
        File.WriteAllText(record, url);
    }

    private static Stream OpenOnDisk(string path) =>
        new FileStream(path, FileMode.OpenOrCreate, FileAccess.Write, FileShare.Read, bufferSize: 64 * 1024);
}
