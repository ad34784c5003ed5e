/*
 * Supplies the device's SDK level, read once per engine run. SDK_INT first touches Jclass, whose
 * first use loads both the class and the number, and then returns the stored field.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.os.Build$VERSION: the SDK level, read once with the class (unguarded).</summary>
public static class AndroidOsBuildVersion
{
    private static JavaClass? s_jclass;
    private static int s_sdkInt;

    static AndroidOsBuildVersion()
    {
        Runtime.Started += static () => s_jclass = null;
    }

    public static JavaClass Jclass
    {
        get
        {
            if (s_jclass is null)
            {
                var jclass = new JavaClass("android.os.Build$VERSION");
                s_sdkInt = jclass.GetStatic<int>("SDK_INT");
                // Set after the read, so a failure leaves it null and the next use tries again.
                s_jclass = jclass;
            }
            return s_jclass;
        }
    }

    public static int SDK_INT
    {
        get
        {
            _ = Jclass;
            return s_sdkInt;
        }
    }
}
