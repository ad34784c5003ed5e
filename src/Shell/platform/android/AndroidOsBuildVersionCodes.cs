/*
 * Supplies Android version codes to compare with the device's SDK level. The first use of Jclass
 * in a run loads all three, and each property goes through Read to make sure that has happened.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.os.Build$VERSION_CODES M, N and R, read with the class; 23, 24 and 30 where the system lacks one.</summary>
public static class AndroidOsBuildVersionCodes
{
    private static JavaClass? s_jclass;
    private static int s_m, s_n, s_r;

    static AndroidOsBuildVersionCodes()
    {
        Runtime.Started += static () => s_jclass = null;
    }

    public static JavaClass Jclass
    {
        get
        {
            if (s_jclass is null)
            {
                var jclass = new JavaClass("android.os.Build$VERSION_CODES");
                s_m = ReadOr(jclass, "M", 23);
                s_n = ReadOr(jclass, "N", 24);
                s_r = ReadOr(jclass, "R", 30);
                s_jclass = jclass;
            }
            return s_jclass;
        }
    }

    public static int M => Read(ref s_m);

    public static int N => Read(ref s_n);

    public static int R => Read(ref s_r);

    /// <summary>
    /// The field comes by reference because Jclass may fill it during the call: on the first read
    /// of N, code goes from 0 to 24 before the return, where a by-value copy would still give 0.
    /// </summary>
    private static int Read(ref int code)
    {
        _ = Jclass;
        return code;
    }

    /// <summary>
    /// An API 23 system has no R constant, so R becomes 30. Only a JavaException leads to the
    /// fallback; others reach the caller.
    /// </summary>
    private static int ReadOr(JavaClass jclass, string name, int fallback)
    {
        try
        {
            return jclass.GetStatic<int>(name);
        }
        catch (JavaException)
        {
            return fallback;
        }
    }
}
