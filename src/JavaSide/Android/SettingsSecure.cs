/*
 * Answers secure-setting lookups from the current device's settings.
 */
namespace JavaSide.Android;

/// <summary>android.provider.Settings$Secure: only "android_id" has a value.</summary>
public static class SettingsSecure
{
    public const string JavaName = "android.provider.Settings$Secure";

    public const string ANDROID_ID = "android_id";

    public static string? getString(ContentResolver resolver, string name)
    {
        // The resolver must not be null, but plays no part in the answer.
        ArgumentNullException.ThrowIfNull(resolver);
        // The name must match exactly, case included.
        return name == ANDROID_ID ? AndroidSystem.Device.AndroidId : null;
    }
}
