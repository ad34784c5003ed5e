namespace JavaSide.Android;

/// <summary>The scenario the simulated Android classes answer from, set when the Android area is installed.</summary>
internal static class AndroidSystem
{
    private static AndroidDeviceSettings s_device = new();
    private static string s_externalStorage = "";

    public static AndroidDeviceSettings Device => Volatile.Read(ref s_device);

    public static string ExternalStorageDirectory => Volatile.Read(ref s_externalStorage);

    public static void Set(AndroidDeviceSettings device, string externalStorage)
    {
        Volatile.Write(ref s_device, device);
        Volatile.Write(ref s_externalStorage, externalStorage);
    }
}
