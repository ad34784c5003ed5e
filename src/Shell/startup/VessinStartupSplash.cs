using Engine;
using Engine.Device;

namespace Shell.Startup;

/// <summary>Stops the engine's splash screen at once, before it shows and again before the first scene.</summary>
public static class VessinStartupSplash
{
    [RunAtLoad(LoadTimePoint.BeforeSplashScreen)]
    public static void BeforeSplashScreen() => SplashScreen.Stop();

    [RunAtLoad(LoadTimePoint.BeforeFirstScene)]
    public static void BeforeFirstScene()
    {
        SplashScreen.Stop();
        Log.Info("[VessinLoading] splash stop requested before the first scene.");
    }
}
