/*
 * Calls the main activity's methods through the bridge and checks that they follow the settings
 * given at installation. A download test reads the progress once, starts the download and then
 * polls, since the configured codes are only played from the start of a download. Dispose
 * uninstalls the Java side after each test, because the classes are shared by the whole process.
 */
using Engine.Java;
using JavaSide;

namespace JavaSide.Tests;

public sealed class MainActivityTests : IDisposable
{
    public void Dispose() => JavaSideClasses.Uninstall();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WifiTestAnswersAsConfigured(bool connected)
    {
        JavaSideClasses.Install(new JavaSideSettings { WifiConnected = connected });
        using var activity = JavaBridge.CurrentActivity!;

        Assert.Equal(connected, activity.Call<bool>("isWifi"));
    }

    /// <summary>
    /// Each poll takes the next code and the last one repeats: 0, 40, 100 read five times gives 0,
    /// 40, 100, 100, 100. With no codes configured, every poll gives -2.
    /// </summary>
    public static TheoryData<int[], int[]> ProgressScripts => new()
    {
        // codes configured, codes read by five polls after the download started
        { [0, 40, 100], [0, 40, 100, 100, 100] },
        { [10, DownloadProgressCode.Paused], [10, -300, -300, -300, -300] },
        { [0, DownloadProgressCode.Cancelled], [0, -1, -1, -1, -1] },
        { [], [-2, -2, -2, -2, -2] },
    };

    [Theory]
    [MemberData(nameof(ProgressScripts))]
    public void DownloadProgressFollowsTheScriptOnceADownloadStarts(int[] codes, int[] expected)
    {
        var installed = JavaSideClasses.Install(new JavaSideSettings { DownloadProgressCodes = codes });
        using var activity = JavaBridge.CurrentActivity!;
        // Reading before a download gives 0 and must not use up a code: in the second row the
        // first poll after the start still has to give 10.
        Assert.Equal(0, activity.Call<int>("getDownloadProgress"));

        activity.Call("downloadApk", "http://127.0.0.1/pkg/app.apk", "35.0M");
        // ToArray makes the five polls run here, once and in order; the query alone would be lazy.
        var polls = Enumerable.Range(0, 5).Select(_ => activity.Call<int>("getDownloadProgress")).ToArray();

        Assert.Equal(expected, polls);
        Assert.Equal(new[] { ("http://127.0.0.1/pkg/app.apk", "35.0M") }, installed.DownloadRequests);
    }

    [Fact]
    public void DesktopDefaultDownloadEndsWithoutAKnownState()
    {
        JavaSideClasses.Install();
        using var activity = JavaBridge.CurrentActivity!;
        activity.Call("downloadApk", "u", "1.0M");

        Assert.Equal(DownloadProgressCode.Failed, activity.Call<int>("getDownloadProgress"));
        Assert.True(activity.Call<bool>("isWifi"));
    }

    [Fact]
    public void CrashTestThrowsAJavaException()
    {
        JavaSideClasses.Install();
        using var activity = JavaBridge.CurrentActivity!;

        var error = Assert.Throws<JavaException>(() => activity.Call("testJavaCrash"));
        Assert.StartsWith("java.lang.RuntimeException", error.Message);
    }

    [Fact]
    public void UninstalledSideHasNoPlayerClass()
    {
        JavaSideClasses.Install();
        JavaSideClasses.Uninstall();

        // The property itself throws when the player class is not registered, so it is read inside
        // the lambda and not tested for null.
        var error = Assert.Throws<JavaException>(() => JavaBridge.CurrentActivity);
        Assert.Equal($"java.lang.ClassNotFoundException: {JavaBridge.PlayerClassName}", error.Message);
    }
}
