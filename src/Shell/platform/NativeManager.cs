using Engine;
using LuaBinding.Exposure;
using Shell.Core;
using Shell.LuaHost;

namespace Shell.Platform;

/// <summary>
/// The native-bridge component on the host object (Lua class "game.LuaNativeManager"): Wi-Fi test, app package
/// download and progress, device identifier, speech, and the device-info table. Its frame update drains the
/// <see cref="MainThreadDispatcher"/> first. Main thread only.
/// </summary>
[LuaClass("NativeManager")]
public sealed class NativeManager : LuaBehaviour
{
    internal const string LuaClass = "game.LuaNativeManager";
    internal const string FuncSpeechResult = "SpeechResult";

    /// <summary>The platform bridge, made once per process and shared.</summary>
    private static NativeAbstract? mNativeObj;

    private MainThreadDispatcher? dispatcher_;
    private PyxLuaManager.ReadyChangedEvent? _onReady;

    static NativeManager()
    {
        // A run of the engine is a run of the process: the bridge is made again against the Java side of that run.
        Runtime.Started += static () => mNativeObj = null;
    }

    /// <summary>The component on the host object, added when missing; null once the host object was destroyed.</summary>
    public static NativeManager? Instance => PyxSingleton.GetSingleTon<NativeManager>();

    /// <summary>An entry the scripts may call; it does nothing.</summary>
    public void Init()
    {
    }

    // ---- bridge calls

    public void DownloadAPK(string url, string apkSize) => Bridge.DownloadAPK(url, apkSize);

    public int GetDownloadApkProgress() => Bridge.DownloadAPKProgress();

    public bool isWifi() => Bridge.isWifi();

    public string GetUniqueIdentifier() => Bridge.GetUniqueIdentifier();

    public void InitSpeech(string appID) => Bridge.InitSpeech(appID);

    public void StartRecognize() => Bridge.StartRecognize();

    public void StopRecognize() => Bridge.StopRecognize();

    // ---- static forms: callers that hold no component, and the start-up, which must not add one

    public static bool sIsWifi() => Bridge.isWifi();

    public static string sGetUniqueIdentifier() => Bridge.GetUniqueIdentifier();

    [LuaHidden]
    public static void sDownloadAPK(string url, string apkSize) => Bridge.DownloadAPK(url, apkSize);

    [LuaHidden]
    public static int sGetDownloadApkProgress() => Bridge.DownloadAPKProgress();

    // ---- Java answers

    /// <summary>A recognised text from the speech manager, relayed to the Lua class.</summary>
    public void SpeechResult(string args) => CallMethod(FuncSpeechResult, args);

    // ---- Lifecycle hooks, in call order ----------------------------------------------------------

    /// <summary>Creation step: binds "game.LuaNativeManager", makes the shared bridge and hands this component to the device info.</summary>
    protected override void Awake()
    {
        m_LuaClassName = LuaClass;
        dispatcher_ = MainThreadDispatcher.New();
        base.Awake();
        _ = Bridge;
        if (PyxLuaManager.m_isReady)
        {
            NativeEnviroment.Instance.bridge = this;
        }
        else
        {
            _onReady = () => NativeEnviroment.Instance.bridge = this;
            PyxLuaManager.ReadyChanged += _onReady;
        }
    }

    /// <summary>Each frame: the calls posted to the dispatcher, then the Lua "Update".</summary>
    protected override void FrameUpdate()
    {
        dispatcher_?.OnUpdate();
        base.FrameUpdate();
    }

    /// <summary>Destroy step: a gone component no longer waits for the Lua VM.</summary>
    protected override void OnDestroy()
    {
        if (_onReady is not null) PyxLuaManager.ReadyChanged -= _onReady;
        _onReady = null;
        base.OnDestroy();
    }

    private static NativeAbstract Bridge => mNativeObj ??= new NativeAndroid();
}
