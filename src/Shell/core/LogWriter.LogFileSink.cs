using System.Globalization;
using System.Text;

namespace PyxLib.Log;

public sealed partial class LogWriter
{
    /// <summary>
    /// Writes lines into the open file, keeping it bounded: a run of the same error line (its time aside) is written
    /// once and then counted, with a line giving the count when the run ends, on each <see cref="RepeatWindow"/> of a
    /// run that goes on, and on close; once the file reaches its size cap, one notice says so and later lines are
    /// dropped. Writes that fail (a full disk) are reported on the console once, then counted, with the count given
    /// when the file takes lines again or closes. Used under the writer's lock only.
    /// </summary>
    internal sealed class LogFileSink(StreamWriter writer, long startLength, long maxBytes, TimeProvider time)
    {
        /// <summary>Longest time a run of repeats goes uncounted in the file.</summary>
        public static readonly TimeSpan RepeatWindow = TimeSpan.FromSeconds(10);

        // "yyyy-MM-dd HH:mm:ss,fff", the stamp LoggerHelper puts in front of every line.
        private const int StampLength = 23;

        private long _written = startLength;
        private bool _full;
        private string? _lastBody;
        private string _lastStamp = "";
        private LogLevel _lastLevel;
        private int _repeats;
        private long _runStarted;
        private int _failures;

        public void Write(string msg, LogLevel level, bool flush)
        {
            string body = Body(msg, out string stamp);
            if (_lastBody is not null && level == _lastLevel && body == _lastBody)
            {
                if (_repeats++ == 0) _runStarted = time.GetTimestamp();
                _lastStamp = stamp;
                if (time.GetElapsedTime(_runStarted) >= RepeatWindow) FlushRepeats();
                if (flush) writer.Flush();
                return;
            }
            FlushRepeats();
            Append(msg);
            _lastBody = level is LogLevel.ERROR or LogLevel.EXCEPT or LogLevel.CRITICAL ? body : null;
            _lastLevel = level;
            if (flush) writer.Flush();
        }

        /// <summary>Writes the count of a pending run, if any, when a run has gone on for a window (idle ticks).</summary>
        public void Tick()
        {
            if (_repeats > 0 && time.GetElapsedTime(_runStarted) >= RepeatWindow)
            {
                FlushRepeats();
                writer.Flush();
            }
        }

        /// <summary>Writes the count of a pending run; before closing.</summary>
        public void Close()
        {
            try
            {
                FlushRepeats();
                writer.Flush();
            }
            finally
            {
                ReportFailures("before the file was closed");
            }
        }

        /// <summary>A line's write failed: the first failure of a run of them goes to the console, the rest are counted.</summary>
        public void WriteFailed(Exception e)
        {
            if (_failures++ == 0)
                Engine.Log.Error("The file log cannot be written (" + e.Message + "); later failures are counted, not shown.");
        }

        /// <summary>A line's write went through: a run of failures before it is counted on the console.</summary>
        public void WriteSucceeded() => ReportFailures("before it could be written again");

        private void ReportFailures(string until)
        {
            if (_failures == 0) return;
            int failures = _failures;
            _failures = 0;
            Engine.Log.Warning("The file log failed " + failures.ToString(CultureInfo.InvariantCulture) + " times " + until + ".");
        }

        private void FlushRepeats()
        {
            if (_repeats == 0) return;
            string times = _repeats == 1 ? "1 more time" : _repeats.ToString(CultureInfo.InvariantCulture) + " more times";
            _repeats = 0;
            Append(_lastStamp + " [" + _lastLevel + "]: the line above was repeated " + times);
        }

        private void Append(string line)
        {
            if (_full) return;
            long bytes = Encoding.UTF8.GetByteCount(line) + 1;
            if (_written + bytes > maxBytes)
            {
                _full = true;
                string stamp = DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss,fff", CultureInfo.InvariantCulture);
                writer.Write(stamp + " [WARNING]: the log file reached its limit of "
                    + maxBytes.ToString(CultureInfo.InvariantCulture) + " bytes; later lines are dropped\n");
                return;
            }
            writer.Write(line);
            writer.Write('\n');
            _written += bytes;
        }

        private static string Body(string msg, out string stamp)
        {
            bool stamped = msg.Length > StampLength && msg[StampLength] == ' ' && msg[4] == '-' && msg[19] == ',';
            stamp = stamped ? msg[..StampLength] : "";
            return stamped ? msg[StampLength..] : msg;
        }
    }
}
