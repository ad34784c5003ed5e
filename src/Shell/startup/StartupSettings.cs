namespace Shell.Startup;

/// <summary>
/// Build settings of the start-up road that were built-in values: the program sets them before the first scene,
/// tests replace them. The crash reporter's key is never written to a log.
/// </summary>
public static class StartupSettings
{
    /// <summary>The app's id in the iPhone app store: the controller's first <c>appID</c> and the built-in config's "app".</summary>
    public static string AppStoreId { get; set; } = "";

    /// <summary>The store's page of an app id ({0}).</summary>
    public static string AppStorePageFormat { get; set; } = "itms-apps://itunes.apple.com/app/id{0}";

    /// <summary>The store's page of a web address ({0}) that names an app.</summary>
    public static string AppStoreUrlFormat { get; set; } = "itms-apps://{0}";

    /// <summary>The update page before the remote config names one ("appurl"); empty: the package is downloaded.</summary>
    public static string DefaultUpdatePage { get; set; } = "";

    /// <summary>App key of the crash reporter: 8 lower-case letters and digits.</summary>
    public static string CrashReporterAppKey { get; set; } = "vsn0dev1";

    /// <summary>Login server host of the built-in config body of the platform "official".</summary>
    public static string FallbackLoginHost { get; set; } = "127.0.0.1";

    /// <summary>Login server port of the built-in config body.</summary>
    public static int FallbackLoginPort { get; set; } = 18101;
}
