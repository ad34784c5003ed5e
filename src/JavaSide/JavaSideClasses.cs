using JavaSide.Android;
using JavaSide.AppSdk;
using JavaSide.Framework;
using JavaSide.Java;

namespace JavaSide;

/// <summary>Puts the simulated Java side into the Java bridge's registry, one area after the other.</summary>
public static class JavaSideClasses
{
    /// <summary>The scene object every Java answer is sent to.</summary>
    public const string HostObjectName = "_Singleton_";

    // A new area of the Java side is a file of its own and one line here.
    private static readonly JavaSideArea[] Areas =
    [
        new AppClasses(),
        new AndroidClasses(),
        new JavaLibraryClasses(),
        new FrameworkClasses(),
        new AppSdkClasses(),
        new Channels.ChannelClasses(),
    ];

    /// <summary>Registers the classes (replacing an earlier installation) and gives the new main activity.</summary>
    public static MainActivity Install(JavaSideSettings? settings = null)
    {
        settings ??= new JavaSideSettings();
        foreach (var area in Areas) area.Install(settings);
        return EnginePlayer.currentActivity!;
    }

    /// <summary>Removes every class of the simulated Java side from the registry.</summary>
    public static void Uninstall()
    {
        foreach (var area in Areas) area.Uninstall();
    }
}
