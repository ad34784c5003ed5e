using JavaSide.Android;
using JavaSide.AppSdk;

namespace JavaSide;

/// <summary>How the simulated Java side answers; tests set one per scenario, the desktop uses the defaults.</summary>
public sealed class JavaSideSettings
{
    /// <summary>What the Wi-Fi test answers.</summary>
    public bool WifiConnected { get; init; } = true;

    /// <summary>
    /// The codes that successive progress reads give once a package download has started, the last one repeated.
    /// The desktop installs no app packages, so by default the download fails at once.
    /// </summary>
    public IReadOnlyList<int> DownloadProgressCodes { get; init; } = [DownloadProgressCode.Failed];

    /// <summary>Whether the speech manager class exists.</summary>
    public bool HasSpeechManager { get; init; } = true;

    /// <summary>The texts the speech recogniser hears, one per recognition, in order; none by default.</summary>
    public IReadOnlyList<string> SpeechResults { get; init; } = [];

    /// <summary>Whether the channels' SDK classes exist.</summary>
    public bool HasChannelClasses { get; init; } = true;

    /// <summary>The facts the simulated Android system gives.</summary>
    public AndroidDeviceSettings Device { get; init; } = new();

    /// <summary>The resource ids the app's helper class knows, by resource class and name; others are 0.</summary>
    public IReadOnlyDictionary<(string Class, string Name), int> ResourceIds { get; init; } = new Dictionary<(string, string), int>();

    /// <summary>How the app's pay, share and sign-in classes answer.</summary>
    public AppSdkSettings AppSdks { get; init; } = new();
}
