/*
 * Compares the installed version code with the minimum the config demands and, when it is too low,
 * leads the player to a newer package. StartAppUpdate picks one of three routes, and each hands
 * over to CheckResPatch when no update is needed. The download route polls a progress code every
 * frame, while the two dialog routes return at once and continue in OpenAppUrl or OpenAppStore
 * when the player answers.
 */
using System.Collections;
using System.Globalization;
using Engine;
using Shell.Core;
using Shell.Platform;
using Shell.Presentation.UI;

namespace Shell.Startup;

/// <summary>
/// The app update: the package download through the native bridge with its progress codes, or the update dialog
/// leading to the update page (or, on an iPhone build, the store). A package that is new enough, or none
/// announced, goes on to the patch decisions.
/// </summary>
public sealed partial class GameStartController
{
    public const int ApkProgressPaused = -300;
    public const int ApkProgressCancelled = -1;

    private int _minVersion;

    /// <summary>
    /// The iPhone test comes first, so an update page set in the config does not divert an iPhone
    /// from the store route. Elsewhere an empty page address selects the direct download.
    /// </summary>
    private void StartAppUpdate(RemoteConfig config)
    {
        stage = StartupStage.AppUpdate;
        if (GameUtil.IsIPhonePlayer) UpdateIpa(config.MinVersion);
        else if (string.IsNullOrEmpty(appUrl)) StartTask(UpdateApk(config.MinVersion, config.ApkName, config.ApkSize));
        else UpdateIpaByUrl(config.MinVersion);
    }

    public IEnumerator UpdateApk(int minVersion, string apkName, float apkSize)
    {
        if (CurrentBundleVersion.versionCode >= minVersion || apkSize <= 0)
        {
            CheckResPatch();
            yield break;
        }
        // The first fetch of the bridge before the Lua host is ready may reload the scene "start" (and this road).
        var native = NativeManager.Instance;
        string url = AssetDomain + "/" + apkName + ".apk";
        // The size is shown with one decimal, so 85.26 becomes "85.3M".
        native?.DownloadAPK(url, string.Format(CultureInfo.InvariantCulture, "{0:N1}M", apkSize));
        while (true)
        {
            yield return WaitForEndOfFrame.Instance;
            // The instance may be missing or destroyed by a scene reload, so the static reader
            // takes over.
            int code = native is not null && native ? native.GetDownloadApkProgress() : NativeManager.sGetDownloadApkProgress();
            if (code >= 0)
            {
                // Codes from 0 up are percentages: 45 gives 0.45 on the bar. Even 100 keeps the
                // loop polling; only a negative code ends it.
                float v = code / 100f;
                SetTip((code == 0 ? "正在准备下载安装包，请稍候..." : "正在后台下载安装包，请稍候...") + Invariant(StartupPercent(v, false)) + "%");
                SetStartupProgress(v, false);
                continue;
            }
            if (code == ApkProgressCancelled)
            {
                SetTip("取消下载");
                // Gives the tip a frame on screen before the application quits.
                yield return null;
                Quit();
                yield break;
            }
            // Negative codes other than cancelled end the road here without going on to the
            // patches; only the paused code changes the tip.
            stage = StartupStage.Stopped;
            if (code == ApkProgressPaused)
            {
                SetTip("下载已被暂停，请查看下载管理器是否允许下载...");
                yield return null;
            }
            SetStartupProgress(1, false);
            yield break;
        }
    }

    public void UpdateIpaByUrl(int minVersion)
    {
        if (CurrentBundleVersion.versionCode >= minVersion)
        {
            CheckResPatch();
            return;
        }
        _minVersion = minVersion;
        ShowMessage("为了更好的游戏体验，请更新到最新版本。", OpenAppUrl);
    }

    public void UpdateIpa(int minVersion)
    {
        if (CurrentBundleVersion.versionCode >= minVersion)
        {
            CheckResPatch();
            return;
        }
        _minVersion = minVersion;
        ShowMessage("为了更好的游戏体验，请更新到最新版本。", OpenAppStore);
    }

    /// <summary>
    /// An answer other than OK quits, so the player cannot decline and carry on with the old
    /// version.
    /// </summary>
    public void OpenAppUrl(UIDialogView? source, DialogState state)
    {
        if (state != DialogState.OK)
        {
            Quit();
            return;
        }
        if (string.IsNullOrEmpty(appUrl))
        {
            CheckResPatch();
            return;
        }
        Application.OpenUrl(appUrl);
        stage = StartupStage.Stopped;
    }

    public void OpenAppStore(UIDialogView? source, DialogState state)
    {
        if (state != DialogState.OK)
        {
            Quit();
            return;
        }
        // The page address from the config wins over the app id. With neither there is nothing to
        // open, and the road continues to the patches without an update.
        if (!string.IsNullOrEmpty(appUrl)) Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, StartupSettings.AppStoreUrlFormat, appUrl));
        else if (!string.IsNullOrEmpty(appID)) Application.OpenUrl(string.Format(CultureInfo.InvariantCulture, StartupSettings.AppStorePageFormat, appID));
        else
        {
            CheckResPatch();
            return;
        }
        stage = StartupStage.Stopped;
    }

    private void Quit()
    {
        stage = StartupStage.Quit;
        Application.Quit();
    }
}
