using System.Globalization;
using Engine.Java;

namespace JavaSide.AppSdk;

/// <summary>
/// com.qe.vessin.share.ShareUtil, the app's share class over the WeChat and QQ SDKs. Nothing is shared: each request
/// is recorded and answered in the next frame, as <see cref="AppSdkSettings.Share"/> chooses, by "ShareSuccess" or
/// "ShareFail" to the host object with the platform's number as text. The share object the app uses is the one
/// <see cref="instance"/> gives; objects made with the constructor are others. Method names are the Java ones.
/// Called through the Java bridge from any thread.
/// </summary>
public sealed class ShareUtil
{
    public const string JavaName = "com.qe.vessin.share.ShareUtil";

    // The platform numbers the app's SDKs serve: WeChat, WeChat Moments, QQ, QZone.
    private const int FirstPlatform = 1;
    private const int LastPlatform = 4;

    private static AppSdkSettings s_settings = new();
    private static ShareUtil? s_instance;
    private static int s_constructed;

    private string? _assetDomain;

    public ShareUtil()
    {
        Interlocked.Increment(ref s_constructed);
        Record.Add("<init>");
    }

    // Made by the area for instance(), which no constructor call counts.
    private ShareUtil(bool shared) => IsShared = shared;

    // ---- Java methods

    /// <summary>The app's share object.</summary>
    public static ShareUtil instance() =>
        Volatile.Read(ref s_instance) ?? throw new JavaException("java.lang.IllegalStateException", "the share utility is not set up");

    public void setAssetDomain(string domain)
    {
        Record.Add(nameof(setAssetDomain), domain);
        Volatile.Write(ref _assetDomain, domain);
    }

    public void shareWebpage(int platform, string title, string url, string describe)
    {
        Record.Add(nameof(shareWebpage), platform, title, url, describe);
        Answer(platform);
    }

    public void shareImage(int platform, string imageUrl)
    {
        Record.Add(nameof(shareImage), platform, imageUrl);
        Answer(platform);
    }

    // ---- inspection

    /// <summary>This object's calls, its constructor as "&lt;init&gt;()".</summary>
    public JavaCallRecord Record { get; } = new();

    /// <summary>Whether this is the object <see cref="instance"/> gives.</summary>
    public bool IsShared { get; }

    /// <summary>The asset domain last set on this object.</summary>
    public string? AssetDomain => Volatile.Read(ref _assetDomain);

    /// <summary>The object <see cref="instance"/> gives; null when the area is not installed.</summary>
    public static ShareUtil? Shared => Volatile.Read(ref s_instance);

    /// <summary>How many objects the constructor made since the area was installed.</summary>
    public static int Constructed => Volatile.Read(ref s_constructed);

    internal static void Set(AppSdkSettings? settings)
    {
        Volatile.Write(ref s_settings, settings ?? new AppSdkSettings());
        Volatile.Write(ref s_instance, settings is null ? null : new ShareUtil(shared: true));
        Volatile.Write(ref s_constructed, 0);
    }

    private static void Answer(int platform)
    {
        string text = platform.ToString(CultureInfo.InvariantCulture);
        // A platform no SDK serves fails as the SDK would, whatever the setting.
        var answer = platform is >= FirstPlatform and <= LastPlatform ? Volatile.Read(ref s_settings).Share : SdkAnswer.Failure;
        SdkReply.Send(answer, "the share SDK", ("ShareSuccess", text), ("ShareFail", text), ("ShareFail", text));
    }
}
