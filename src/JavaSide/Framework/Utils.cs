namespace JavaSide.Framework;

/// <summary>com.dolk.sdkfw.Utils, the app's Java helper: resource ids by class and name, 0 for none.</summary>
public static class Utils
{
    public const string JavaName = "com.dolk.sdkfw.Utils";

    private static IReadOnlyDictionary<(string Class, string Name), int> s_ids = new Dictionary<(string, string), int>();
    private static int s_calls;

    public static int GetIdFromR(string cls, string name)
    {
        Interlocked.Increment(ref s_calls);
        return Volatile.Read(ref s_ids).GetValueOrDefault((cls, name));
    }

    // ---- inspection

    /// <summary>How many lookups reached the Java side since the area was installed.</summary>
    public static int Calls => Volatile.Read(ref s_calls);

    internal static void Set(IReadOnlyDictionary<(string Class, string Name), int> ids)
    {
        Volatile.Write(ref s_ids, ids);
        Volatile.Write(ref s_calls, 0);
    }
}
