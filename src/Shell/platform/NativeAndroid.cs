using Engine.Device;
using Engine.Java;

namespace Shell.Platform;

/// <summary>
/// The native bridge over the app's Java side: the main activity (Wi-Fi test, app package download) and the
/// speech manager. Each is looked up once, on its own, so a missing speech manager costs only speech. Later Java
/// calls are not guarded, except the download poll. Main thread only.
/// </summary>
public sealed class NativeAndroid : NativeAbstract
{
    internal const string SpeechManagerClass = "com.qe.vessin.speech.SpeechManager";

    /// <summary>What a download poll gives when the Java side threw: a negative code that means no known state.</summary>
    public const int ProgressReadFailed = -2;

    private readonly JavaObject? m_nativeObj;
    private readonly JavaObject? mSpeechObj;

    public NativeAndroid()
    {
        try
        {
            using var speech = new JavaClass(SpeechManagerClass);
            mSpeechObj = speech.CallStatic<JavaObject>("instance");
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
        try
        {
            m_nativeObj = JavaBridge.CurrentActivity;
        }
        catch (Exception e)
        {
            JavaCaught.Log(e);
        }
    }

    public override void DownloadAPK(string url, string apkSize) => m_nativeObj?.Call("downloadApk", url, apkSize);

    /// <summary>The activity's progress code; a Java exception is logged and read as <see cref="ProgressReadFailed"/>.</summary>
    public override int DownloadAPKProgress()
    {
        if (m_nativeObj is null) return 0;
        try
        {
            return m_nativeObj.Call<int>("getDownloadProgress");
        }
        catch (JavaException e)
        {
            JavaCaught.Log(e);
            return ProgressReadFailed;
        }
    }

    public override bool isWifi() => m_nativeObj is not null && m_nativeObj.Call<bool>("isWifi");

    /// <summary>Nothing to set up on Android.</summary>
    public override void InitSpeech(string appID)
    {
    }

    public override void StartRecognize() => mSpeechObj?.Call("StartRecognize");

    public override void StopRecognize() => mSpeechObj?.Call("StopRecognize");

    public override string GetUniqueIdentifier() => DeviceInfo.UniqueIdentifier;

    /// <summary>The Java side's crash test; nothing in the shell calls it.</summary>
    public void testJavaCrash() => m_nativeObj?.Call("testJavaCrash");
}
