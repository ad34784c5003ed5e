using System.Diagnostics;

namespace Engine;

/// <summary>Facts about the running app and the few services it asks of the operating system.</summary>
public static class Application
{
    private static RuntimeOptions s_options = new();

    internal static void Configure(RuntimeOptions options)
    {
        s_options = options;
        Platform = options.Platform;
        SystemLanguage = options.Language;
        InternetReachability = options.Reachability;
        Screen.Configure(options.ScreenWidth, options.ScreenHeight);
        SleepTimeout = SleepTimeoutNever;
    }

    public const int SleepTimeoutNever = -1;
    public const int SleepTimeoutSystemSetting = -2;

    /// <summary>The writable data folder.</summary>
    public static string PersistentDataPath => s_options.PersistentDataPath;

    /// <summary>The read-only folder of assets shipped with the program.</summary>
    public static string StreamingAssetsPath => s_options.StreamingAssetsPath;

    /// <summary>The folder the program runs from.</summary>
    public static string DataPath => AppContext.BaseDirectory;

    public static RuntimePlatform Platform { get; set; } = RuntimePlatform.Android;

    public static bool IsEditor => Platform is RuntimePlatform.LinuxEditor or RuntimePlatform.WindowsEditor or RuntimePlatform.OSXEditor;

    public static bool IsMobilePlatform => Platform is RuntimePlatform.Android or RuntimePlatform.IPhonePlayer;

    public static bool IsConsolePlatform => false;

    public static SystemLanguage SystemLanguage { get; set; } = SystemLanguage.ChineseSimplified;

    /// <summary>Settable so tests and the settings can model a device going offline.</summary>
    public static NetworkReachability InternetReachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public static bool IsPlaying => Runtime.IsRunning;

    public static string Version { get; set; } = "1.0.6";

    public static string Identifier { get; set; } = "com.shell.desktop";

    /// <summary>Screen sleep time-out in seconds, or one of the SleepTimeout constants.</summary>
    public static int SleepTimeout { get; set; } = SleepTimeoutNever;

    /// <summary>Asks the program to quit at the end of the frame.</summary>
    public static void Quit() => Runtime.QuitRequested = true;

    /// <summary>
    /// Opens a web address in the system browser. Only http, https and mailto addresses are opened; on a machine
    /// without a browser the address is logged.
    /// </summary>
    public static void OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https" or "mailto"))
        {
            Log.Warning($"OpenURL refused a non-web address: {url}");
            return;
        }
        UrlOpened?.Invoke(uri.AbsoluteUri);
        string? opener = FindOnPath("xdg-open");
        if (opener is null)
        {
            Log.Info($"OpenURL (no browser on this machine): {uri.AbsoluteUri}");
            return;
        }
        try
        {
            var start = new ProcessStartInfo(opener) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            start.ArgumentList.Add(uri.AbsoluteUri);
            Process.Start(start)?.Dispose();
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Info($"OpenURL could not start a browser ({e.Message}): {uri.AbsoluteUri}");
        }
    }

    /// <summary>Raised with every address handed to the browser (tests observe it).</summary>
    public static event Action<string>? UrlOpened;

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            if (dir.Length == 0) continue;
            var candidate = Path.Combine(dir, name);
            if (File.Exists(candidate)) return candidate;
        }
        return null;
    }
}
