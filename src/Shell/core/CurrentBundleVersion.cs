using LuaBinding.Exposure;

namespace Shell.Core;

/// <summary>The app version compiled into this build; the versionCode names the app's folders, keys and remote paths.</summary>
[LuaClass("CurrentBundleVersion")]
public static class CurrentBundleVersion
{
    public static readonly string version = "1.0.6";

    public static readonly int versionCode = 1006;
}
