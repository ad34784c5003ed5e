/*
 * Checks that methods marked with RunAtLoad are found in an assembly and run for one load point at
 * a time. The nested classes HookA and HookB at the end are the test data: their hooks write to
 * the static list Ran, or throw. Since Run is given this whole test assembly, a further hook added
 * anywhere in it for either point changes the expected results.
 */
using Engine.Device;

namespace Engine.Tests.Device;

public sealed class LoadTimeHooksTests : IDisposable
{
    /// <summary>
    /// Static because the hooks are static methods with no access to the test instance; the
    /// constructor empties it for each test.
    /// </summary>
    private static readonly List<string> Ran = new();
    private readonly List<LogEntry> _log = new();

    public LoadTimeHooksTests()
    {
        Ran.Clear();
        Log.EchoToConsole = false;
        Log.MessageLogged += _log.Add;
    }

    public void Dispose()
    {
        Log.MessageLogged -= _log.Add;
        Log.EchoToConsole = true;
    }

    [Fact]
    public void HooksOfAPointRunInNameOrderAndAFailingOneDoesNotStopTheRest()
    {
        int count = LoadTimeHooks.Run(LoadTimePoint.BeforeSplashScreen, typeof(LoadTimeHooksTests).Assembly);

        // The count includes the hook that throws. The order is HookA.Splash, HookB.Fails,
        // HookB.Splash, so "B.Splash" in the list proves that the run went on past the failure.
        Assert.Equal(3, count);
        Assert.Equal(new[] { "A.Splash", "B.Splash" }, Ran);
        Assert.Contains(_log, e => e.Level == LogLevel.Exception && e.Message.Contains("hook failed"));
    }

    [Fact]
    public void OnlyTheHooksOfTheGivenPointRun()
    {
        LoadTimeHooks.Run(LoadTimePoint.BeforeFirstScene, typeof(LoadTimeHooksTests).Assembly);

        Assert.Equal(new[] { "A.FirstScene" }, Ran);
    }

    [Fact]
    public void SplashStopOnTheDesktopOnlyLogs()
    {
        SplashScreen.Stop();

        Assert.True(SplashScreen.IsFinished);
        Assert.Contains(_log, e => e.Level == LogLevel.Info && e.Message.Contains("nothing to stop"));
    }

    internal static class HookA
    {
        /// <summary>
        /// This hook is private on purpose for the test: it must be found without being public.
        /// </summary>
        [RunAtLoad(LoadTimePoint.BeforeSplashScreen)]
        private static void Splash() => Ran.Add("A.Splash");

        [RunAtLoad(LoadTimePoint.BeforeFirstScene)]
        public static void FirstScene() => Ran.Add("A.FirstScene");
    }

    internal static class HookB
    {
        [RunAtLoad(LoadTimePoint.BeforeSplashScreen)]
        public static void Fails() => throw new InvalidOperationException("hook failed");

        [RunAtLoad(LoadTimePoint.BeforeSplashScreen)]
        public static void Splash() => Ran.Add("B.Splash");
    }
}
