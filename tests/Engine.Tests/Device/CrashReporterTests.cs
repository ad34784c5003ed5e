/*
 * Checks that the crash reporter keeps a bounded tail of the log and writes it to a report
 * together with the channel and the exception. Each test starts a fresh runtime, calls
 * CrashReporter.Start itself and then logs through the static Log. Console echo is off for the
 * length of a test and comes back in Dispose, after the runtime has gone.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class CrashReporterTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public CrashReporterTests() => Log.EchoToConsole = false;

    public void Dispose()
    {
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    [Fact]
    public void KeepsTheLastLinesOfTheLogAndRestartsTakeTheNewLength()
    {
        CrashReporter.Start("official", "k3y0abcd", 120);
        CrashReporter.Start("official", "k3y0abcd", 3); // a second start of the road
        for (int i = 1; i <= 5; i++)
            Log.Info($"line {i}");
        Log.Warning("careful");

        Assert.True(CrashReporter.IsStarted);
        Assert.Equal(3, CrashReporter.LogLineLimit);
        Assert.Equal(new[] { "line 4", "line 5", "[Warning] careful" }, CrashReporter.RecentLogLines);
    }

    [Fact]
    public void ReportHoldsChannelExceptionAndLinesButNeverTheAppKey()
    {
        CrashReporter.Start("channel-7", "s3cretky", 120);
        Log.Info("before the crash");

        // The exception is only passed in, not thrown; the report must exist on disk when the call
        // returns.
        string path = CrashReporter.WriteReport(new InvalidOperationException("boom"))!;

        string report = File.ReadAllText(path);
        Assert.StartsWith(Path.Combine(_rt.PersistentDataPath, CrashReporter.ReportFolderName), path);
        Assert.Contains("channel: channel-7", report);
        Assert.Contains("boom", report);
        Assert.Contains("before the crash", report);
        Assert.DoesNotContain("s3cretky", report);
        Assert.True(CrashReporter.HasAppKey);
    }

    [Theory]
    [InlineData("official", "", 120)]
    [InlineData("official", "key", 0)]
    public void BadStartValuesAreRefused(string channel, string appKey, int lines)
    {
        // ThrowsAny also accepts subclasses of ArgumentException, so the empty key and the zero
        // line count may each raise a different one.
        Assert.ThrowsAny<ArgumentException>(() => CrashReporter.Start(channel, appKey, lines));
    }
}
