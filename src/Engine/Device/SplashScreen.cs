namespace Engine.Device;

/// <summary>Control of the engine's splash screen. The desktop shows none, so there is never anything to stop.</summary>
public static class SplashScreen
{
    /// <summary>True once no splash screen is showing; always true on the desktop.</summary>
    public static bool IsFinished => true;

    /// <summary>Stops the splash screen at once; on the desktop there is nothing to stop, which is logged.</summary>
    public static void Stop()
    {
        Log.Info("Splash screen: none is shown on the desktop, nothing to stop.");
    }
}
