using Engine.Java;

namespace JavaSide;

/// <summary>Puts the simulated Java side into the Java bridge's registry: the engine's player class with the
/// app's main activity, and the speech manager.</summary>
public static class JavaSideClasses
{
    /// <summary>The scene object every Java answer is sent to.</summary>
    public const string HostObjectName = "_Singleton_";

    /// <summary>Registers the classes (replacing an earlier installation) and gives the new main activity.</summary>
    public static MainActivity Install(JavaSideSettings? settings = null)
    {
        settings ??= new JavaSideSettings();
        var activity = new MainActivity(settings);
        JavaClassRegistry.Register(JavaBridge.PlayerClassName, typeof(EnginePlayer));
        JavaClassRegistry.Register(MainActivity.JavaName, typeof(MainActivity));
        EnginePlayer.currentActivity = activity;
        if (settings.HasSpeechManager)
        {
            SpeechManager.Current = new SpeechManager(settings);
            JavaClassRegistry.Register(SpeechManager.JavaName, typeof(SpeechManager));
        }
        else
        {
            JavaClassRegistry.Unregister(SpeechManager.JavaName);
            SpeechManager.Current = null;
        }
        return activity;
    }

    /// <summary>Removes every class of the simulated Java side from the registry.</summary>
    public static void Uninstall()
    {
        JavaClassRegistry.Unregister(JavaBridge.PlayerClassName);
        JavaClassRegistry.Unregister(MainActivity.JavaName);
        JavaClassRegistry.Unregister(SpeechManager.JavaName);
        EnginePlayer.currentActivity = null;
        SpeechManager.Current = null;
    }
}
