using JavaSide.Java;

namespace JavaSide.Android;

/// <summary>android.os.Environment: the external storage is a folder of the scenario, never the machine's.</summary>
public static class AndroidEnvironment
{
    public const string JavaName = "android.os.Environment";

    public const string MEDIA_MOUNTED = "mounted";

    public static JavaFile getExternalStorageDirectory() => new(AndroidSystem.ExternalStorageDirectory);

    public static string getExternalStorageState() => AndroidSystem.Device.ExternalStorageState;
}
