namespace Engine.Java;

/// <summary>
/// The engine's side of the Java bridge: the engine's player class and its current activity, and the by-name
/// message call by which Java code answers the engine.
/// </summary>
public static class JavaBridge
{
    /// <summary>The engine's player class; its static field <see cref="CurrentActivityField"/> holds the app's activity.</summary>
    public const string PlayerClassName = "com.engine.player.EnginePlayer";

    public const string CurrentActivityField = "currentActivity";

    /// <summary>The app's main activity (null when none is set); throws when the player class is not registered.</summary>
    public static JavaObject? CurrentActivity
    {
        get
        {
            using var player = new JavaClass(PlayerClassName);
            return player.GetStatic<JavaObject>(CurrentActivityField);
        }
    }

    /// <summary>
    /// Java to engine: runs <paramref name="method"/> with <paramref name="text"/> on the components of the scene
    /// object named <paramref name="objectName"/>, on the main thread in the next frame. May be called from any
    /// thread, as Java code answers from its own threads.
    /// </summary>
    public static void SendMessage(string objectName, string method, string text)
    {
        ArgumentNullException.ThrowIfNull(objectName);
        ArgumentNullException.ThrowIfNull(method);
        Messaging.SendMessage(objectName, method, text ?? "");
    }
}
