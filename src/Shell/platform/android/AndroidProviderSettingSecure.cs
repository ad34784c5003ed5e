using Engine;
using Engine.Java;

namespace Shell.Platform.Android;

/// <summary>android.provider.Settings$Secure: the "android_id" setting's name and the settings lookup.</summary>
public static class AndroidProviderSettingSecure
{
    private static JavaClass? s_jclass;
    private static string s_androidId = "";

    static AndroidProviderSettingSecure()
    {
        Runtime.Started += static () => s_jclass = null;
    }

    public static string ANDROID_ID
    {
        get
        {
            if (s_jclass is null)
            {
                var jclass = new JavaClass("android.provider.Settings$Secure");
                s_androidId = jclass.GetStatic<string>("ANDROID_ID") ?? "";
                s_jclass = jclass;
            }
            return s_androidId;
        }
    }

    /// <summary>The setting's text, or null; reads the class first when nothing has yet.</summary>
    public static string? getString(AndroidContentContentResolver resolver, string name)
    {
        ArgumentNullException.ThrowIfNull(resolver);
        _ = ANDROID_ID;
        return s_jclass!.CallStatic<string>("getString", JavaRef.Require(resolver.Jobject, nameof(AndroidContentContentResolver)), name);
    }
}
