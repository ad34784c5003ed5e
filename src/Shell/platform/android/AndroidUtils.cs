using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>Resource ids from the app's helper class com.dolk.sdkfw.Utils, kept per class and name; the Java call runs outside the lock.</summary>
public static class AndroidUtils
{
    internal const string ClassName = "com.dolk.sdkfw.Utils";

    private static readonly object riddict_locker_ = new();
    private static readonly Dictionary<string, int> riddict_ = new(StringComparer.Ordinal);

    static AndroidUtils()
    {
        Runtime.Started += static () =>
        {
            lock (riddict_locker_) riddict_.Clear();
        };
    }

    /// <summary>The id, 0 for none; a Java failure is logged, gives 0 and is not kept, so the next call asks again.</summary>
    public static int GetIdFromR(string cls, string name)
    {
        string key = cls + "_" + name;
        lock (riddict_locker_)
            if (riddict_.TryGetValue(key, out int cached)) return cached;
        int id;
        try
        {
            using var utils = new JavaClass(ClassName);
            id = utils.CallStatic<int>("GetIdFromR", cls, name);
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
            return 0;
        }
        lock (riddict_locker_)
            riddict_.TryAdd(key, id);
        return id;
    }
}
