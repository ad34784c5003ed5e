using System.Collections.Concurrent;
using System.Globalization;
using System.Text;
using Engine;

namespace PyxLib.Log;

/// <summary>
/// Appends lines to the daily file log "log_yyyyMMdd.txt" in the folder "/log/" of the persistent data folder
/// (the day on which the writer was made). Lines go through one ordered queue drained by one background writer,
/// so they reach the file in the order they were logged and the caller never waits on the disk. The file stays
/// bounded (see <see cref="LogFileSink"/>); lines given after <see cref="Release"/> go to the console. Safe from any
/// thread.
/// </summary>
public sealed partial class LogWriter
{
    internal readonly string mLogFileName = "log_{0}.txt";
    internal readonly string mLogPath;
    internal readonly string mLogFilePath;

    private FileStream? mFStream;
    private StreamWriter? mStreamWriter;
    private LogFileSink? _sink;

    /// <summary>The one lock of all file writes, echoes and closing.</summary>
    private static readonly object mLocker = new();

    private readonly BlockingCollection<LogSaveThread> _queue = new(new ConcurrentQueue<LogSaveThread>());
    private readonly Thread _writer;
    private int _pending;

    /// <summary>How often an idle writer looks whether a run of repeats is due to be counted in the file.</summary>
    private static readonly TimeSpan IdleTick = TimeSpan.FromSeconds(1);
    private volatile bool _released;

    /// <summary>Opens (or creates) today's file for appending; a failure is logged and later lines are dropped.</summary>
    public LogWriter() : this(DateTime.Now)
    {
    }

    internal LogWriter(DateTime day, TimeProvider? time = null)
    {
        mLogPath = Application.PersistentDataPath + "/log/";
        mLogFilePath = mLogPath + string.Format(CultureInfo.InvariantCulture, mLogFileName,
            day.ToString("yyyyMMdd", CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(mLogPath);
            mFStream = new FileStream(mLogFilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            mStreamWriter = new StreamWriter(mFStream, new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
            _sink = new LogFileSink(mStreamWriter, mFStream.Length, Shell.Core.CoreSettings.LogFileMaxBytes, time ?? TimeProvider.System);
        }
        catch (Exception e)
        {
            Engine.Log.Error(e.Message);
            mFStream?.Dispose();
            mFStream = null;
            mStreamWriter = null;
            _sink = null;
        }
        _writer = new Thread(DrainQueue) { IsBackground = true, Name = "File log writer" };
        _writer.Start();
    }

    /// <summary>Queues one line; returns at once. Lines given after <see cref="Release"/> go to the console instead.</summary>
    public void WriteLog(string msg, LogLevel level, bool writeEditorLog)
    {
        var line = new LogSaveThread(msg ?? "", level, writeEditorLog, _sink);
        if (_released)
        {
            line.ToConsole();
            return;
        }
        Interlocked.Increment(ref _pending);
        try
        {
            _queue.Add(line);
        }
        catch (InvalidOperationException)
        {
            // Released meanwhile.
            Interlocked.Decrement(ref _pending);
            line.ToConsole();
        }
    }

    /// <summary>Does nothing.</summary>
    public void Write(string msg, LogLevel level, bool writeEditorLog)
    {
    }

    /// <summary>Writes the lines already queued, then closes the file.</summary>
    public void Release()
    {
        if (_released) return;
        _released = true;
        _queue.CompleteAdding();
        if (Thread.CurrentThread != _writer) _writer.Join(TimeSpan.FromSeconds(10));
        lock (mLocker)
        {
            try
            {
                _sink?.Close();
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                Engine.Log.Error(e.Message);
            }
            _sink = null;
            mStreamWriter?.Dispose();
            mFStream?.Dispose();
            mStreamWriter = null;
            mFStream = null;
        }
    }

    /// <summary>Waits until every queued line has been written (tests).</summary>
    internal bool WaitIdle(TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (Volatile.Read(ref _pending) > 0)
        {
            if (DateTime.UtcNow > until) return false;
            Thread.Sleep(1);
        }
        return true;
    }

    private void DrainQueue()
    {
        while (true)
        {
            if (!_queue.TryTake(out var line, IdleTick))
            {
                if (_queue.IsCompleted) return;
                lock (mLocker) TickSink();
                continue;
            }
            lock (mLocker)
                line.Run(flush: _queue.Count == 0);
            Interlocked.Decrement(ref _pending);
        }
    }

    private void TickSink()
    {
        try
        {
            _sink?.Tick();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            Engine.Log.Error(e.Message);
        }
    }
}
