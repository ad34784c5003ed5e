/*
 * Pairs Java class names with the C# types that answer for them, and loads the scenario's device
 * facts into the static state behind those types. The table holds the pairs that are the same
 * under all settings, while the version codes type is picked by SDK level. Installing fills
 * AndroidSystem, sets the Wi-Fi flag and resets toasts; uninstalling puts a default device back
 * and resets toasts again.
 */
using Engine;

namespace JavaSide.Android;

/// <summary>The Android system classes the shell calls, answering from the scenario's <see cref="AndroidDeviceSettings"/>.</summary>
public sealed class AndroidClasses : JavaSideArea
{
    private static readonly (string JavaName, Type Type)[] Fixed =
    [
        (Context.JavaName, typeof(Context)),
        (ConnectivityManager.JavaName, typeof(ConnectivityManager)),
        (NetworkInfo.JavaName, typeof(NetworkInfo)),
        (TelephonyManager.JavaName, typeof(TelephonyManager)),
        (WifiManager.JavaName, typeof(WifiManager)),
        (WifiInfo.JavaName, typeof(WifiInfo)),
        (ContentResolver.JavaName, typeof(ContentResolver)),
        (Resources.JavaName, typeof(Resources)),
        (Intent.JavaName, typeof(Intent)),
        (Bundle.JavaName, typeof(Bundle)),
        (BuildVersion.JavaName, typeof(BuildVersion)),
        (AndroidEnvironment.JavaName, typeof(AndroidEnvironment)),
        (SettingsSecure.JavaName, typeof(SettingsSecure)),
        (Bitmap.JavaName, typeof(Bitmap)),
        (CompressFormat.JavaName, typeof(CompressFormat)),
        (BitmapFactory.JavaName, typeof(BitmapFactory)),
        (Toast.JavaName, typeof(Toast)),
    ];

    /// <summary>
    /// BuildVersionCodes stays out of the table because its type depends on settings, which this
    /// property does not get; a name that Classes adds outside the table must be appended here too.
    /// </summary>
    protected override IEnumerable<string> AllNames => Fixed.Select(c => c.JavaName).Append(BuildVersionCodes.JavaName);

    protected override IEnumerable<(string JavaName, Type Type)> Classes(JavaSideSettings settings) =>
        Fixed.Append((BuildVersionCodes.JavaName, BuildVersionCodes.ForLevel(settings.Device.SdkInt)));

    protected override void OnInstall(JavaSideSettings settings)
    {
        string storage = settings.Device.ExternalStorageDirectory
            ?? Path.Combine(Application.PersistentDataPath, "external-storage");
        AndroidSystem.Set(settings.Device, storage);
        ConnectivityManager.WifiConnected = settings.WifiConnected;
        Toast.Reset();
    }

    protected override void OnUninstall()
    {
        // Fresh default settings replace the scenario's, so its device facts do not outlast the
        // install.
        AndroidSystem.Set(new AndroidDeviceSettings(), "");
        Toast.Reset();
    }
}
