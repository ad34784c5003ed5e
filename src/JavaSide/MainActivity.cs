using Engine;
using Engine.Java;

namespace JavaSide;

/// <summary>
/// The app's main activity: the Wi-Fi test and the download of a new app package with its progress codes.
/// Method names are the Java ones. Called through the Java bridge from any thread.
/// </summary>
public sealed class MainActivity : Android.Context
{
    public new const string JavaName = "com.qe.vessin.MainActivity";

    private readonly object _gate = new();
    private readonly JavaSideSettings _settings;
    private readonly List<(string Url, string ApkSize)> _downloads = new();
    private int _progressReads;

    public MainActivity(JavaSideSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _settings = settings;
    }

    // ---- Java methods

    /// <summary>Whether the device is connected through Wi-Fi.</summary>
    public bool isWifi() => _settings.WifiConnected;

    /// <summary>Starts the download of the app package at <paramref name="url"/>; the size is a display text.</summary>
    public void downloadApk(string url, string apkSize)
    {
        lock (_gate)
        {
            _downloads.Add((url, apkSize));
            _progressReads = 0;
        }
        Log.Info($"App package download requested: {url} ({apkSize})");
    }

    /// <summary>0 to 100 while downloading (0 also before any download), or a negative code.</summary>
    public int getDownloadProgress()
    {
        lock (_gate)
        {
            if (_downloads.Count == 0)
                return 0;
            var codes = _settings.DownloadProgressCodes;
            if (codes.Count == 0)
                return DownloadProgressCode.Failed;
            return codes[Math.Min(_progressReads++, codes.Count - 1)];
        }
    }

    /// <summary>Throws a Java exception, as the crash test of the Java side does.</summary>
    public void testJavaCrash() => throw new JavaException("java.lang.RuntimeException", "Java crash test");

    // ---- inspection

    /// <summary>The package downloads asked for, oldest first.</summary>
    public IReadOnlyList<(string Url, string ApkSize)> DownloadRequests
    {
        get
        {
            lock (_gate)
                return _downloads.ToArray();
        }
    }
}
