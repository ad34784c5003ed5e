namespace PyxLib.Log;

public sealed partial class LogWriter
{
    /// <summary>One line's write, with the file of the time of the call.</summary>
    internal sealed class LogSaveThread(string msg, LogLevel level, bool writeEditorLog, LogFileSink? sink)
    {
        internal readonly string msg = msg;
        internal readonly LogLevel level = level;
        internal readonly bool writeEditorLog = writeEditorLog;

        /// <summary>Echoes (when asked) and writes the line; runs under the writer's lock.</summary>
        internal void Run(bool flush)
        {
            try
            {
                if (writeEditorLog) Echo();
                sink?.Write(msg, level, flush);
                sink?.WriteSucceeded();
            }
            catch (Exception e)
            {
                if (sink is null) Engine.Log.Error(e.Message);
                else sink.WriteFailed(e);
            }
        }

        /// <summary>The line on the console at its level, for a writer whose file is closed.</summary>
        internal void ToConsole()
        {
            if (level is LogLevel.DEBUG or LogLevel.INFO or LogLevel.WARNING) Echo();
            else Engine.Log.Error(msg);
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
