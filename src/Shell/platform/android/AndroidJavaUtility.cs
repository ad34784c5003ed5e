using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>
/// Calls a Java method by name on the app's main activity or on a static Java class. The plain forms let a Java
/// exception reach the caller; the safe forms log it as an error and give the zero value.
/// </summary>
public static class AndroidJavaUtility
{
    // ---- activity

    public static void CallOnMainActivity(string methodName, params object?[] args)
    {
        using var activity = MainActivity();
        activity.Call(methodName, args);
    }

    public static T CallOnMainActivity<T>(string methodName, params object?[] args)
    {
        using var activity = MainActivity();
        return activity.Call<T>(methodName, args);
    }

    public static void SafeCallOnMainActivity(string methodName, params object?[] args) =>
        Safe(() => CallOnMainActivity(methodName, args));

    public static T? SafeCallOnMainActivity<T>(string methodName, params object?[] args) =>
        Safe(() => CallOnMainActivity<T>(methodName, args));

    // ---- static classes

    public static void CallStatic(string className, string methodName, params object?[] args)
    {
        using var jclass = new JavaClass(className);
        jclass.CallStatic(methodName, args);
    }

    public static T CallStatic<T>(string className, string methodName, params object?[] args)
    {
        using var jclass = new JavaClass(className);
        return jclass.CallStatic<T>(methodName, args);
    }

    public static void SafeCallStatic(string className, string methodName, params object?[] args) =>
        Safe(() => CallStatic(className, methodName, args));

    public static T? SafeCallStatic<T>(string className, string methodName, params object?[] args) =>
        Safe(() => CallStatic<T>(className, methodName, args));

    // ---- helpers

    private static JavaObject MainActivity() =>
        JavaBridge.CurrentActivity ?? throw new JavaException("java.lang.NullPointerException", "the engine player has no current activity");

    private static void Safe(Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
        }
    }

    private static T? Safe<T>(Func<T> call)
    {
        try
        {
            return call();
        }
        catch (Exception e)
        {
            Log.Error(e.ToString());
            return default;
        }
    }
}
