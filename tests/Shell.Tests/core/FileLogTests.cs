/*
 * Sends lines through LoggerHelper into a LogWriter made for each test and reads the day's file
 * back. LoggerHelper's state is static, so the constructor swaps in the test's writer and resets
 * the filters, and Dispose puts the earlier writer back. Lines waits until the writer is idle
 * before reading, so a test logs first and calls it afterwards. Tests needing another clock, size
 * cap or folder state release the first writer and make a second one; LogCapture shows what
 * reaches the console.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using LuaBinding;
using PyxLib.Log;

namespace Shell.Tests.Core;

public sealed partial class FileLogTests : IDisposable
{
    /// <summary>
    /// Must be running before the constructor makes the writer, whose file lies under this
    /// runtime's data folder.
    /// </summary>
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LogWriter _saved = LoggerHelper.mLogWriter;
    /// <summary>
    /// Taken before the writer is made, as the earliest day its file can be named after.
    /// </summary>
    private readonly DateTime _madeFrom = DateTime.Now;
    private readonly LogWriter _writer;
    /// <summary>
    /// Set only by RunScript; null in the tests that run no script.
    /// </summary>
    private LuaServer? _lua;

    public FileLogTests()
    {
        _writer = new LogWriter();
        LoggerHelper.mLogWriter = _writer;
        // 63 sets all six level bits, 1 to 32, so nothing is filtered unless a test asks for it.
        LoggerHelper.CurrentLogLevels = (PyxLib.Log.LogLevel)63;
        LoggerHelper.DebugFilterStr = "";
        LoggerHelper.logEnabled = true;
        // Debug lines carry a running number, and the expected texts count from 1.
        LoggerHelper.index = 0;
    }

    public void Dispose()
    {
        _lua?.Dispose();
        // The file is closed before the runtime that owns its folder is disposed. Some tests have
        // released this writer already, so a second release must do no harm.
        _writer.Release();
        LoggerHelper.mLogWriter = _saved;
        LoggerHelper.CurrentLogLevels = (PyxLib.Log.LogLevel)63;
        LoggerHelper.DebugFilterStr = "";
        LoggerHelper.logEnabled = true;
        _rt.Dispose();
    }

    /// <summary>
    /// Matches only the first line of a record: the further lines of a stack or exception have no
    /// time, and SYS_ERROR is not among the tags.
    /// </summary>
    [GeneratedRegex(@"^\d{4}-\d{2}-\d{2} \d{2}:\d{2}:\d{2},\d{3} \[(DEBUG|INFO|WARNING|ERROR|EXCEPT|CRITICAL)\]: ")]
    private static partial Regex LineStart();

    /// <summary>
    /// Gives the non-empty lines of the file at _writer's path, also when a later writer on the
    /// same path wrote them. WaitIdle then covers only _writer, so the later writer must be
    /// released first.
    /// </summary>
    private string[] Lines()
    {
        Assert.True(_writer.WaitIdle(TimeSpan.FromSeconds(10)));
        // Shared for writing too, because the writer may still hold the file open.
        using var stream = new FileStream(_writer.mLogFilePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split('\n', StringSplitOptions.RemoveEmptyEntries);
    }

    /// <summary>
    /// Logs one record per level, in the order of the level bits; the filter cases list their tags
    /// in the same order.
    /// </summary>
    private static void WriteAllLevels()
    {
        LoggerHelper.Debug("d");
        LoggerHelper.Info("i");
        LoggerHelper.Warning("w");
        LoggerHelper.Error("e");
        LoggerHelper.Except(new InvalidOperationException("x"), null);
        LoggerHelper.Critical("c");
    }

    [Fact]
    public void The_file_is_named_by_the_day_the_writer_was_made()
    {
        // The writer was made between _madeFrom and now, which may lie either side of midnight.
        string File(DateTime day) => _rt.PersistentDataPath + "/log/log_" + day.ToString("yyyyMMdd", CultureInfo.InvariantCulture) + ".txt";
        // Either day is accepted, so the test also holds when midnight falls between the two
        // readings.
        Assert.Contains(_writer.mLogFilePath, new[] { File(_madeFrom), File(DateTime.Now) });
        var old = new LogWriter(new DateTime(2024, 3, 9));
        Assert.EndsWith("/log/log_20240309.txt", old.mLogFilePath);
        old.Release();
    }

    [Fact]
    public void Each_line_starts_with_the_time_and_its_level_tag()
    {
        LoggerHelper.Info("hello");
        LoggerHelper.Debug("first");
        LoggerHelper.Debug(42);
        LoggerHelper.Error("bad");
        LoggerHelper.Except(new Exception("outer", new Exception("inner")), "context");

        string[] lines = Lines();
        Assert.Matches(LineStart(), lines[0]);
        Assert.EndsWith(" [INFO]: hello", lines[0]);
        // Only Debug calls advance the index: the Info line before this one leaves it at 1.
        Assert.EndsWith(" [DEBUG]: first Index = 1", lines[1]);
        Assert.EndsWith(" [DEBUG]: 42 Index = 2", lines[2]);
        Assert.EndsWith(" [ERROR]: bad", lines[3]);
        Assert.EndsWith(" [EXCEPT]: context", lines[4]);
        // The context takes the tagged line, and the exception follows on a line of its own,
        // beginning with the outer message.
        Assert.Equal("outer", lines[5]);
    }

    [Fact]
    public void Caller_place_is_named_when_asked()
    {
        LoggerHelper.Info("placed", isShowStack: true);
        Assert.EndsWith(" [INFO]: FileLogTests.Caller_place_is_named_when_asked(): placed", Lines()[0]);
    }

    /// <summary>Runs <paramref name="source"/> as the module "game.Notes", required as the shell loads scripts.</summary>
    private void RunScript(string source)
    {
        // The loader sets the chunk name that Lua reports as the place, and gives null for any
        // other module.
        _lua = new LuaServer
        {
            Loader = (string name, ref string chunk) =>
            {
                chunk = "game/Notes.lua";
                return name == "game.Notes" ? System.Text.Encoding.UTF8.GetBytes(source) : null;
            },
        };
        // Binding comes before Require, because the script uses PyxLib.Log.LoggerHelper from its
        // first line on.
        _lua.StartBinding(null, null);
        Assert.NotNull(_lua.Require("game.Notes"));
    }

    [Theory]
    [InlineData("Info", "INFO")]
    [InlineData("Warning", "WARNING")]
    public void A_scripts_line_names_the_scripts_chunk_and_line_as_its_place(string level, string tag)
    {
        RunScript($"""
            local Log = PyxLib.Log.LoggerHelper
            local function note()
              Log.{level}('placed', true)
            end
            note()
            return true
            """);
        Assert.EndsWith($" [{tag}]: game/Notes.lua:3: placed", Assert.Single(Lines()));
    }

    [Theory]
    [InlineData("Error", " [ERROR]: failed\nstack traceback:\n")]
    [InlineData("Critical", " [CRITICAL]: failed\nstack traceback:\n")]
    [InlineData("Debug", " [DEBUG]: stack traceback:\n")]
    public void A_scripts_stack_is_Luas_traceback_from_the_calling_line(string level, string head)
    {
        RunScript($"""
            local Log = PyxLib.Log.LoggerHelper
            local function inner() Log.{level}('failed', true) end
            local function outer() inner() end
            outer()
            return true
            """);
        string text = string.Join("\n", Lines());
        Assert.Contains(head + "\tgame/Notes.lua:2: in ", text);
        Assert.Contains("\n\tgame/Notes.lua:3: in ", text);
        Assert.Contains("\n\tgame/Notes.lua:4: in main chunk", text);
        // Frames of the host side would mean that the .NET stack was mixed into Lua's.
        Assert.DoesNotContain("lambda_method", text);
        Assert.DoesNotContain("LuaBinding", text);
    }

    /// <summary>
    /// Each row gives the level bits, the main switch, the debug filter and the tags expected. The
    /// bits pick levels singly: 8 is ERROR alone, and 2 | 32 is INFO and CRITICAL. The filter "net"
    /// removes only the Debug line, whose text "d" does not contain it.
    /// </summary>
    public static TheoryData<int, bool, string, string[]> FilterCases => new()
    {
        { 63, true, "", new[] { "DEBUG", "INFO", "WARNING", "ERROR", "EXCEPT", "CRITICAL" } },
        { 8, true, "", new[] { "ERROR" } },
        { 63, false, "", Array.Empty<string>() },
        { 63, true, "net", new[] { "INFO", "WARNING", "ERROR", "EXCEPT", "CRITICAL" } },
        { 2 | 32, true, "", new[] { "INFO", "CRITICAL" } },
        { 0, true, "", Array.Empty<string>() },
    };

    [Theory]
    [MemberData(nameof(FilterCases))]
    public void Levels_filter_and_switch_decide_which_lines_reach_the_file(int levels, bool enabled, string debugFilter, string[] expected)
    {
        LoggerHelper.CurrentLogLevels = (PyxLib.Log.LogLevel)levels;
        LoggerHelper.logEnabled = enabled;
        LoggerHelper.DebugFilterStr = debugFilter;
        WriteAllLevels();
        LoggerHelper.CurrentLogLevels = (PyxLib.Log.LogLevel)63;
        LoggerHelper.logEnabled = true;
        LoggerHelper.DebugFilterStr = "";
        // With everything open again, this line shows that the file still takes lines, so an empty
        // expectation cannot pass merely because writing stopped.
        LoggerHelper.Info("end");

        // Lines that do not start a record, such as an exception's details, are left out before
        // the tags are compared.
        var tags = Lines().Where(l => LineStart().IsMatch(l)).Select(l => LineStart().Match(l).Groups[1].Value).ToArray();
        Assert.Equal(expected.Append("INFO"), tags);
    }

    [Fact]
    public void Lines_keep_their_order_under_concurrent_writers()
    {
        const int threads = 8, perThread = 250;
        var order = new List<string>();
        var gate = new object();
        var workers = Enumerable.Range(0, threads).Select(t => new Thread(() =>
        {
            for (int i = 0; i < perThread; i++)
            {
                string text = $"t{t}-{i}";
                // The lock fixes a logging order to compare the file against.
                lock (gate)
                {
                    LoggerHelper.Warning(text);
                    order.Add(text);
                }
            }
        })).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());

        string[] lines = Lines();
        Assert.Equal(threads * perThread, lines.Length);
        // Cuts the time and tag off each line and leaves the text, such as "t3-17", to compare
        // with the order noted under the lock.
        Assert.Equal(order, lines.Select(l => l[(l.IndexOf("]: ", StringComparison.Ordinal) + 3)..]));
    }

    [Fact]
    public void Lines_after_release_go_to_the_console()
    {
        LoggerHelper.Info("before");
        LoggerHelper.Release();
        using var log = new LogCapture();
        LoggerHelper.Info("after");
        LoggerHelper.Critical("late");
        // Console lines keep the file's tag, and CRITICAL arrives as an engine error. The file is
        // left with the one line logged before the release.
        Assert.Collection(log.Entries,
            e => Assert.True(e.Level == Engine.LogLevel.Info && e.Message.EndsWith(" [INFO]: after", StringComparison.Ordinal)),
            e => Assert.True(e.Level == Engine.LogLevel.Error && e.Message.Contains(" [CRITICAL]: late", StringComparison.Ordinal)));
        Assert.Single(Lines());
    }

    [Fact]
    public void A_run_of_the_same_error_is_written_once_with_its_count()
    {
        // The first of the 120 is written with its traceback and the other 119 are only counted.
        // The count is written when a different line arrives, or on release, as for the 2 repeats
        // of "other".
        for (int i = 0; i < 120; i++) LoggerHelper.Error("frame failed\ntraceback");
        LoggerHelper.Info("next");
        for (int i = 0; i < 3; i++) LoggerHelper.Error("other");
        LoggerHelper.Release();

        string[] lines = Lines();
        Assert.Equal(6, lines.Length);
        Assert.EndsWith(" [ERROR]: frame failed", lines[0]);
        Assert.Equal("traceback", lines[1]);
        Assert.EndsWith(" [ERROR]: the line above was repeated 119 more times", lines[2]);
        Assert.EndsWith(" [INFO]: next", lines[3]);
        Assert.EndsWith(" [ERROR]: other", lines[4]);
        Assert.EndsWith(" [ERROR]: the line above was repeated 2 more times", lines[5]);
        Assert.All(new[] { lines[0], lines[2], lines[3], lines[4], lines[5] }, l => Assert.Matches(LineStart(), l));
    }

    [Fact]
    public void A_run_that_goes_on_is_counted_once_per_window()
    {
        var time = new ManualTime();
        // Gives up the file, so that the writer with the manual clock can take over the same path.
        _writer.Release();
        var writer = new LogWriter(DateTime.Now, time);
        LoggerHelper.mLogWriter = writer;
        LoggerHelper.Error("again");
        for (int i = 0; i < 30; i++)
        {
            LoggerHelper.Error("again");
            // Each repeat must be handled before the clock moves, or several would be seen at one
            // later time and the windows would shift.
            Assert.True(writer.WaitIdle(TimeSpan.FromSeconds(10)));
            time.Advance(TimeSpan.FromSeconds(1));
        }
        // Writes the count still open, which is the third one.
        writer.Release();

        string[] lines = Lines();
        Assert.EndsWith(" [ERROR]: again", lines[0]);
        // 30 repeats over 30 s: counted at 10 s, at 21 s and on close.
        Assert.Equal(3, lines.Count(l => l.Contains("the line above was repeated", StringComparison.Ordinal)));
        // The first line and the three counts, all tagged ERROR.
        Assert.Equal(4, lines.Count(l => l.Contains(" [ERROR]: ", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_file_stops_at_its_size_cap_with_one_notice()
    {
        long saved = Shell.Core.CoreSettings.LogFileMaxBytes;
        try
        {
            _writer.Release();
            // 101 bytes are there before the new writer opens the file, and they count towards the
            // cap. Each line takes about 40 bytes, so a little over twenty of the 100 fit into
            // 1000.
            File.WriteAllText(_writer.mLogFilePath, new string('x', 100) + "\n");
            // Set before the writer is made, so that it applies from its first line.
            Shell.Core.CoreSettings.LogFileMaxBytes = 1000;
            var writer = new LogWriter();
            LoggerHelper.mLogWriter = writer;
            for (int i = 0; i < 100; i++) LoggerHelper.Info("line " + i.ToString(CultureInfo.InvariantCulture));
            writer.Release();

            string[] lines = Lines();
            Assert.Single(lines, l => l.Contains("reached its limit of 1000 bytes", StringComparison.Ordinal));
            Assert.EndsWith("later lines are dropped", lines[^1]);
            // The bounds leave room for the notice, which may carry the file slightly past the
            // cap.
            Assert.InRange(new FileInfo(_writer.mLogFilePath).Length, 900, 1100);
            Assert.EndsWith(" [INFO]: line 0", lines[1]);
        }
        finally
        {
            // The cap is static and would otherwise apply to later tests as well.
            Shell.Core.CoreSettings.LogFileMaxBytes = saved;
        }
    }

    /// <summary>
    /// A clock that moves only through Advance, so ten-second windows pass without waiting.
    /// </summary>
    private sealed class ManualTime : TimeProvider
    {
        private long _ticks;

        /// <summary>
        /// With this frequency one timestamp unit equals one TimeSpan tick, so Advance can add
        /// ticks unconverted.
        /// </summary>
        public override long TimestampFrequency => TimeSpan.TicksPerSecond;

        /// <summary>
        /// Read atomically, since the writer may ask for the time from another thread than the one
        /// advancing it.
        /// </summary>
        public override long GetTimestamp() => Interlocked.Read(ref _ticks);

        public void Advance(TimeSpan by) => Interlocked.Add(ref _ticks, by.Ticks);
    }

    [Fact]
    public void The_file_log_never_echoes_to_the_console()
    {
        using var log = new LogCapture();
        WriteAllLevels();
        // Called for its wait alone: an echo would have appeared by the time the writer is idle.
        Lines();
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void A_writer_asked_to_echo_reports_on_the_console()
    {
        using var log = new LogCapture();
        _writer.WriteLog("shown", PyxLib.Log.LogLevel.WARNING, writeEditorLog: true);
        _writer.WriteLog("quiet", PyxLib.Log.LogLevel.CRITICAL, writeEditorLog: true);
        Lines();
        // Even when asked to echo, CRITICAL stays off the console; the warning appears as its bare
        // text, without time or tag.
        Assert.Equal(new[] { "shown" }, log.Entries.Select(e => e.Message));
    }

    [Fact]
    public void Engine_errors_become_sys_lines()
    {
        LoggerHelper.ProcessExceptionReport("boom", "at x", Engine.LogLevel.Error);
        LoggerHelper.ProcessExceptionReport("plain", "", Engine.LogLevel.Info);
        string[] lines = Lines();
        Assert.EndsWith(" [SYS_ERROR]: boom", lines[0]);
        Assert.Equal("at x", lines[1]);
        // The error takes two lines, its message and its stack; the Info report adds none.
        Assert.Equal(2, lines.Length);
    }

    [Fact]
    public void A_full_disk_is_reported_once_then_counted_until_the_file_takes_lines_again()
    {
        var disk = new FillingStream();
        // Starts at size 0 with the largest possible cap, so only the stream's own failure can
        // stop a line.
        var sink = new LogWriter.LogFileSink(new StreamWriter(disk), 0, long.MaxValue, TimeProvider.System);
        using var log = new LogCapture();

        disk.Full = true;
        // Each save runs on this thread and flushes at once, so every one of them reaches the
        // failing stream.
        for (int i = 0; i < 20_000; i++)
            new LogWriter.LogSaveThread("line " + i, PyxLib.Log.LogLevel.INFO, false, sink).Run(flush: true);
        Assert.Single(log.Errors, e => e.StartsWith("The file log cannot be written (No space left on device)", StringComparison.Ordinal));
        Assert.Single(log.Entries);

        disk.Full = false;
        new LogWriter.LogSaveThread("room again", PyxLib.Log.LogLevel.INFO, false, sink).Run(flush: true);
        // The count comes with the first write that succeeds and includes the failure already
        // reported: 20000, not 19999.
        Assert.Equal(["The file log failed 20000 times before it could be written again."],
            log.Entries.Where(e => e.Level == Engine.LogLevel.Warning).Select(e => e.Message));
    }

    /// <summary>A file that takes nothing while <see cref="Full"/> is set, as a full disk does.</summary>
    private sealed class FillingStream : MemoryStream
    {
        public bool Full { get; set; }

        public override void Write(byte[] buffer, int offset, int count)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer, offset, count);
        }

        /// <summary>
        /// Checked in both overloads, as a StreamWriter may hand its bytes over through either.
        /// </summary>
        public override void Write(ReadOnlySpan<byte> buffer)
        {
            if (Full) throw new IOException("No space left on device");
            base.Write(buffer);
        }
    }

    [Fact]
    public void A_writer_without_a_file_drops_lines()
    {
        string blocker = _rt.PersistentDataPath + "/log";
        // The file must be closed before its folder is deleted; a plain file then takes the
        // folder's path, so the folder cannot be created.
        _writer.Release();
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "a file where the folder should be");
        using var log = new LogCapture();
        var broken = new LogWriter();
        Assert.Single(log.Errors);
        broken.WriteLog("lost", PyxLib.Log.LogLevel.INFO, false);
        // Waiting must still succeed without a file, or callers would hang until the timeout.
        Assert.True(broken.WaitIdle(TimeSpan.FromSeconds(5)));
        broken.Release();
        // Still only the error from construction: a dropped line is not reported again.
        Assert.Single(log.Errors);
    }
}
