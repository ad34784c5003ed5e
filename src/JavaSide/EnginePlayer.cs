namespace JavaSide;

/// <summary>The engine's player class as the Java side sees it: it holds the app's current activity.</summary>
public static class EnginePlayer
{
    /// <summary>The app's main activity, set when the Java side is installed.</summary>
#pragma warning disable CA2211 // a Java static field, read by the bridge by name
    public static MainActivity? currentActivity;
#pragma warning restore CA2211
}
