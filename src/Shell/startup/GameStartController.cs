using System.Collections;
using System.Globalization;
using Engine;
using Engine.UI;
using Shell.Core;
using Shell.Core.Assets;
using Shell.LuaHost;
using Shell.Platform;
using Shell.Presentation.UI;
using Tansy;

namespace Shell.Startup;

/// <summary>
/// The start-up road on the start-up screen "bootstrap": crash reporter, device info, remote config, app update,
/// the resource and data patch decisions, the root manifest with its second attempt, and the hand-off to the Lua
/// host. Every step is a frame-driven task on the main thread; only the patch download runs on a thread of its
/// own. A fetch that fails four times ends in the error dialog, whose closing runs the road again from
/// <see cref="Start"/>. None of it is exposed to Lua.
/// </summary>
public sealed partial class GameStartController : ScriptBehaviour
{
    public const int MaxTryCount = 3;
    public const float ConfigRequestTimeoutSeconds = 4.0f;
    public const float ManifestLoadTimeoutSeconds = 8.0f;
    public const int ManifestLoadMaxAttempts = 2;
    public const string DialogTemplate = "UpdateDialog";
    public const int CrashReporterLogLines = 120;

    // ---- Fields, in order ------------------------------------------------------------------------

    public int m_loadTry;
    public float waitTime = 1f;
    public Text? m_tickText;
    public Image? m_progressImg;
    public bool isProgressAnim;
    public float progressTime = 3f;
    public float progressTimer;
    public string appID = StartupSettings.AppStoreId;
    public string appUrl = StartupSettings.DefaultUpdatePage;
    public bool unzipFail;
    public bool manifestInitializeStarted;
    public bool luaInitializeStarted;
    public HttpDownLoad? http;
    private volatile bool _isDone;
    private volatile bool _isSuccess;
    public float vessinStartupProgress;
    public RectTransform? vessinStartupMarker;

    /// <summary>Written by the download's thread (success first, then done), read once a frame by the patch task.</summary>
    public bool isDone { get => _isDone; set => _isDone = value; }

    public bool isSuccess { get => _isSuccess; set => _isSuccess = value; }

    /// <summary>Where the road stands.</summary>
    public StartupStage stage { get; private set; } = StartupStage.Bootstrap;

    /// <summary>The last remote config read, for the patch checksums.</summary>
    public RemoteConfig remoteConfig { get; private set; } = new();

    // ---- Lifecycle, in frame order -----------------------------------------------------------------

    /// <summary>First frame of the screen object, and each restart by the error dialog, on the main thread.</summary>
    protected override void Start()
    {
        stage = StartupStage.Bootstrap;
        StartCrashReporter();
        NativeEnviroment.Instance.Start();
        Application.SleepTimeout = Application.SleepTimeoutNever;
        Child("bottom")?.GetOrAddComponent<SafeAreaAdapter>();
        ApplyVessinDaytimeBackground();
        foreach (var name in new[] { "logo", "loginTipVi", "loginTip12" }) Child(name)?.GetOrAddComponent<SafeAreaAdapter>();
        m_tickText = Child("bottom/bar/Text")?.GetComponent<Text>();
        if (m_progressImg is not null && m_progressImg) SetStartupProgress(0, false);
        if (Child("bottom/VersionText")?.GetComponent<Text>() is { } version) version.text = "";
        ShowBar(false);
        isProgressAnim = true;
        progressTimer = 0;
        GameUtil.isAlias = false;
        GameConfig.ResetConfig();
        GameMain();
    }

    /// <summary>Each frame on the main thread: the timed fill of the bar.</summary>
    protected override void Update() => UpdateTimedFill(Time.DeltaTime);

    /// <summary>After all other frame work on the main thread: the marker on the bar's filled end.</summary>
    protected override void LateUpdate() => UpdateMarker();

    /// <summary>The screen is gone: the download under way is asked to stop (its callback may still come).</summary>
    protected override void OnDestroy() => http?.Close();

    // ---- The road ------------------------------------------------------------------------------------

    public void GameMain()
    {
        m_loadTry = 0;
        stage = StartupStage.Config;
        StartTask(LoadConfigJson(0));
    }

    /// <summary>After the remote config: the app update, the patch decisions or the hand-off.</summary>
    private void AfterConfig(RemoteConfig config)
    {
        ShowBar(true);
        if (config.AppUpdate) StartAppUpdate(config);
        else if (GameUtil.isopenhotfix) CheckResPatch();
        else EnterGame();
    }

    public void CheckResPatch()
    {
        stage = StartupStage.ResPatchCheck;
        var local = GameConfig.localConfig;
        string remote = GameConfig.remoteConfig.resVersion;
        if (!PatchNeeded(remote, local?.resVersion, GameConfig.LocalResVersionKey))
        {
            CheckDataPatch();
            return;
        }
        int sizeKb = PatchSizeKb(remote);
        if (sizeKb < 15361 || GameUtil.isWifi)
        {
            StartResPatch();
            return;
        }
        string size = string.Format(CultureInfo.InvariantCulture, "{0:N1}M", sizeKb / 1024);
        ShowMessage("为了更好的游戏体验，需要更新下载" + size + "的增量包。", UpdateDialogCloseDelegate);
    }

    public void CheckDataPatch()
    {
        stage = StartupStage.DataPatchCheck;
        if (!PatchNeeded(GameConfig.remoteConfig.subVersion, GameConfig.localConfig?.subVersion, GameConfig.LocalSubVersionKey))
        {
            EnterGame();
            return;
        }
        m_loadTry = 0;
        stage = StartupStage.DataPatch;
        StartTask(LoadUpdatePatch(0));
    }

    private void StartResPatch()
    {
        m_loadTry = 0;
        stage = StartupStage.ResPatch;
        StartTask(LoadUpdateResPatch(0));
    }

    /// <summary>A remote version other than "0" and the built-in one that is not applied, or whose folder is gone.</summary>
    private static bool PatchNeeded(string remote, string? local, string appliedKey)
    {
        if (remote == "0" || remote == local) return false;
        string applied = Preferences.GetString(appliedKey);
        return string.IsNullOrEmpty(applied) || applied != remote || !Directory.Exists(AppliedFolder);
    }

    /// <summary>The size part of "version_sizeKB"; 0 when there is none or it is not a whole number.</summary>
    public static int PatchSizeKb(string resVersion)
    {
        string[] parts = resVersion.Split('_');
        if (parts.Length < 2) return 0;
        if (int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out int kb)) return kb;
        Log.Warning("[startup] patch size \"" + parts[1] + "\" is not a whole number of KB; counted as 0.");
        return 0;
    }

    /// <summary>The applied-patch folder: P/versionCode/platform folder.</summary>
    public static string AppliedFolder =>
        Application.PersistentDataPath + "/" + CurrentBundleVersion.versionCode.ToString(CultureInfo.InvariantCulture) + "/" + PathUtil.GetPlatformFolderForAssetBundles();

    /// <summary>The local config's asset domain without its trailing '/' characters.</summary>
    public static string AssetDomain => (GameConfig.localConfig?.assetDomain ?? "").TrimEnd('/');

    // ---- Retries -------------------------------------------------------------------------------------

    public void OnLoadVersionConfigError()
    {
        if (m_loadTry < MaxTryCount)
        {
            m_loadTry++;
            StartTask(LoadConfigJson(waitTime));
            return;
        }
        PyxDebug.Log("获取配置失败.");
        m_loadTry = 0;
        ShowLoadError("获取配置失败，请稍候重试或退出游戏后重试！");
    }

    public void LoadUpdateResPatchFail()
    {
        if (m_loadTry > 2)
        {
            PyxDebug.Log("下载资源包失败.");
            ShowLoadError("下载资源包失败，请稍候重试或退出游戏后重试！");
            return;
        }
        m_loadTry++;
        StartTask(LoadUpdateResPatch(waitTime));
    }

    public void LoadUpdatePatchFail()
    {
        if (m_loadTry > 2)
        {
            PyxDebug.Log("下载更新包失败.");
            ShowLoadError("下载更新包失败，请稍候重试或退出游戏后重试！");
            return;
        }
        m_loadTry++;
        StartTask(LoadUpdatePatch(waitTime));
    }

    // ---- Dialogs -------------------------------------------------------------------------------------

    public void ShowMessage(string msg, Dialog.DialogCloseDelegate? closeCallback)
    {
        var dialog = AssetBundleManager.InstantiateSceneObject(GameBootstrap.bootstrapPath, DialogTemplate);
        if (dialog is null)
        {
            Log.Error("[startup] the dialog \"" + DialogTemplate + "\" failed to load; message: " + msg);
            return;
        }
        dialog.GetOrAddComponent<UpdateDialogController>().SetMessage(msg);
        Dialog.Show(dialog, true, closeCallback);
    }

    public void ShowLoadError(string msg)
    {
        // The dialog is gone once closed: the file log keeps why the start-up stopped.
        Log.Error("[startup] start-up stopped at " + stage + ": " + msg);
        stage = StartupStage.ErrorDialog;
        ShowMessage(msg, LoadErrorDialogCloseDelegate);
    }

    public void UpdateDialogCloseDelegate(UIDialogView? source, DialogState state)
    {
        if (state == DialogState.OK) StartResPatch();
        else CheckResPatch();
    }

    /// <summary>Whatever closed it, the road starts again.</summary>
    public void LoadErrorDialogCloseDelegate(UIDialogView? source, DialogState state)
    {
        if (this) Start();
    }

    // ---- Hand-off ------------------------------------------------------------------------------------

    public void EnterGame()
    {
        if (manifestInitializeStarted || luaInitializeStarted)
        {
            Log.Warning("[startup] duplicate EnterGame ignored.");
            return;
        }
        manifestInitializeStarted = true;
        stage = StartupStage.Manifest;
        StartTask(Initialize());
    }

    public IEnumerator Initialize()
    {
        string lastError = "unknown";
        for (int attempt = 1; attempt <= ManifestLoadMaxAttempts; attempt++)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "[startup] root manifest attempt {0}/{1} begin.", attempt, ManifestLoadMaxAttempts));
            var operation = AssetBundleManager.Initialize();
            float started = Time.RealtimeSinceStartup;
            while (operation is not null && !operation.IsDone() && Time.RealtimeSinceStartup - started < ManifestLoadTimeoutSeconds)
                yield return null;
            if (operation is not null && operation.IsDone() && operation.IsSuccessful)
            {
                Log.Info(string.Format(CultureInfo.InvariantCulture, "[startup] root manifest attempt {0} succeeded in {1:F2}s.", attempt, Time.RealtimeSinceStartup - started));
                manifestInitializeStarted = false;
                luaInitializeStarted = true;
                stage = StartupStage.LuaHost;
                PyxLuaManager.Instance!.Init(LuaBindProgress);
                yield break;
            }
            lastError = operation is null ? "manifest operation was not created"
                : operation.IsDone() ? operation.Error ?? "unknown"
                : "manifest operation timed out";
            Log.Error(string.Format(CultureInfo.InvariantCulture, "[startup] root manifest attempt {0}/{1} failed: {2}", attempt, ManifestLoadMaxAttempts, lastError));
            if (attempt < ManifestLoadMaxAttempts)
            {
                SetTip("本地资源读取失败，正在重试...");
                yield return new WaitForRealtimeSeconds(0.5f);
            }
        }
        manifestInitializeStarted = false;
        stage = StartupStage.Stopped;
        SetTip("本地资源读取失败，请彻底退出游戏后重试。");
        Log.Error("[startup] root manifest recovery exhausted: " + lastError);
    }

    // ---- Screen parts --------------------------------------------------------------------------------

    private SceneObject? Child(string path) => Transform.Find(path)?.SceneObject;

    private void SetTip(string text)
    {
        if (m_tickText is not null && m_tickText) m_tickText.text = text;
    }

    /// <summary>The bar's frame image and its "progress" child, shown or hidden together.</summary>
    private void ShowBar(bool visible)
    {
        if (Child("bottom/bar")?.GetComponent<Image>() is { } frame) frame.Enabled = visible;
        Child("bottom/bar/progress")?.SetActive(visible);
    }

    private static void StartCrashReporter()
    {
        try
        {
            Engine.Device.CrashReporter.Start(GameConfig.localConfig?.platform ?? "", StartupSettings.CrashReporterAppKey, CrashReporterLogLines);
        }
        catch (Exception e)
        {
            Log.Warning("[GameStart] Wrenlog init skipped: " + e.Message);
        }
    }
}
