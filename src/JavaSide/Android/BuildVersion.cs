/*
 * Reads the level from the current device on each access, so nothing is cached here.
 */
namespace JavaSide.Android;

/// <summary>android.os.Build$VERSION.</summary>
public static class BuildVersion
{
    public const string JavaName = "android.os.Build$VERSION";

    public static int SDK_INT => AndroidSystem.Device.SdkInt;
}
