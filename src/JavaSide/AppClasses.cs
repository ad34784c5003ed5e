/*
 * Pairs the Java names of the app's own classes with the C# types that play them, and sets the
 * static objects they are reached through: the current activity and the speech manager.
 * Uninstalling sets both back to null.
 */
using Engine.Java;

namespace JavaSide;

/// <summary>The app's own classes: the engine's player class with the main activity, and the speech manager.</summary>
public sealed class AppClasses : JavaSideArea
{
    protected override IEnumerable<string> AllNames => [JavaBridge.PlayerClassName, MainActivity.JavaName, SpeechManager.JavaName];

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings)
    {
        yield return (JavaBridge.PlayerClassName, typeof(EnginePlayer));
        yield return (MainActivity.JavaName, typeof(MainActivity));
        // The same setting decides whether SpeechManager.Current gets an object in OnInstall, so
        // the class and its instance appear together; AllNames lists the name either way.
        if (settings.HasSpeechManager) yield return (SpeechManager.JavaName, typeof(SpeechManager));
    }

    protected override void OnInstall(JavaSideSettings settings)
    {
        EnginePlayer.currentActivity = new MainActivity(settings);
        SpeechManager.Current = settings.HasSpeechManager ? new SpeechManager(settings) : null;
    }

    protected override void OnUninstall()
    {
        EnginePlayer.currentActivity = null;
        SpeechManager.Current = null;
    }
}
