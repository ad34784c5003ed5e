namespace PyxLib.Log;

public sealed partial class LogWriter
{
    /// <summary>One line's write, with the text writer of the time of the call.</summary>
    internal sealed class LogSaveThread(string msg, LogLevel level, bool writeEditorLog, StreamWriter? mStreamWriter)
    {
        internal readonly string msg = msg;
        internal readonly LogLevel level = level;
        internal readonly bool writeEditorLog = writeEditorLog;
        internal readonly StreamWriter? mStreamWriter = mStreamWriter;

        /// <summary>Echoes (when asked) and writes the line; runs under the writer's lock.</summary>
        internal void Run(bool flush)
        {
            try
            {
                if (writeEditorLog) Echo();
                if (mStreamWriter is null) return;
                mStreamWriter.Write(msg);
                mStreamWriter.Write('\n');
                if (flush) mStreamWriter.Flush();
            }
            catch (Exception e)
            {
                Engine.Log.Error(e.Message);
            }
        }

        private void Echo()
        {
            switch (level)
            {
                case LogLevel.DEBUG:
                case LogLevel.INFO:
                    Engine.Log.Info(msg);
                    break;
                case LogLevel.WARNING:
                    Engine.Log.Warning(msg);
                    break;
                case LogLevel.ERROR:
                    Engine.Log.Error(msg);
                    break;
            }
        }
    }
}
