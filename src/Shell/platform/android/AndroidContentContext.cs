/*
 * Holds a Java context object and supplies the service names that AndroidActivity passes to
 * getSystemService. The names are static and read together by ReadNames, with s_jclass serving as
 * the mark that they are loaded. It is the base of AndroidActivity.
 */
using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.content.Context: a context object and the system service names, read once together.</summary>
public class AndroidContentContext
{
    internal const string ClassName = "android.content.Context";

    private static JavaClass? s_jclass;
    private static string s_telephonyService = "";
    private static string s_connectivityService = "";
    private static string s_wifiService = "";

    static AndroidContentContext()
    {
        // Clearing the class alone is enough, since the next ReadNames overwrites the three names
        // before returning them.
        Runtime.Started += static () => s_jclass = null;
    }

    public AndroidContentContext(JavaObject? jobject = null) => Jobject = jobject;

    public JavaObject? Jobject { get; set; }

    /// <summary>
    /// Does no lookup itself: null until one of the service names has been read in this run.
    /// </summary>
    public static JavaClass? Jclass => s_jclass;

    public static string TELEPHONY_SERVICE => ReadNames().Telephony;

    public static string CONNECTIVITY_SERVICE => ReadNames().Connectivity;

    public static string WIFI_SERVICE => ReadNames().Wifi;

    /// <summary>Unguarded: a Java side without the class throws to the caller.</summary>
    private static (string Telephony, string Connectivity, string Wifi) ReadNames()
    {
        if (s_jclass is null)
        {
            var jclass = new JavaClass(ClassName);
            s_telephonyService = jclass.GetStatic<string>("TELEPHONY_SERVICE");
            s_connectivityService = jclass.GetStatic<string>("CONNECTIVITY_SERVICE");
            s_wifiService = jclass.GetStatic<string>("WIFI_SERVICE");
            // Assigned last, so a throw from one of the reads leaves it null and the next call
            // reads all three again.
            s_jclass = jclass;
        }
        return (s_telephonyService, s_connectivityService, s_wifiService);
    }
}
