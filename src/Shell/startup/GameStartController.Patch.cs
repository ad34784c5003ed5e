using System.Collections;
using System.Globalization;
using System.Security.Cryptography;
using Engine;
using Shell.Core;

namespace Shell.Startup;

/// <summary>
/// The patch tasks: download the resource patch ("res.zip") or the data patch ("data.zip") into the persistent data
/// folder, check it against the config's SHA-256 when one is given, unpack it all-or-nothing into the applied-patch
/// folder, record the applied version only after a clean unpack, delete the zip and take the road's next step.
/// The data patch also writes the start-up log "s01_runtime.txt".
/// </summary>
public sealed partial class GameStartController
{
    public const string LastPatchUrlKey = "vessin_last_patch_url";
    public const string StartupLogName = "s01_runtime.txt";
    public const string ResPatchFile = "res.zip";
    public const string DataPatchFile = "data.zip";
    private const int EntriesPerTip = 10;

    /// <summary>The unzip target: P/versionCode/platform folder/.</summary>
    public static string UnzipTarget => AppliedFolder + "/";

    /// <summary>The URL of a patch file under the asset domain, e.g. .../android1006/res_3_20480.zip.</summary>
    public static string PatchUrl(string kind, string version) => AssetDomain + "/" + PathUtil.GetRemoteAssetPath(kind + "_" + version + ".zip");

    public IEnumerator LoadUpdateResPatch(float delayTime)
    {
        stage = StartupStage.ResPatch;
        if (delayTime > 0) yield return new WaitForSeconds(delayTime);
        string version = GameConfig.remoteConfig.resVersion;
        string url = PatchUrl("res", version);
        Log.Info("download:" + url);
        yield return Download(url, ResPatchFile, "请稍候，正在下载资源包...");
        if (!isSuccess)
        {
            LoadUpdateResPatchFail();
            yield break;
        }
        yield return ApplyPatch(ResPatchFile, remoteConfig.ResSha256, GameConfig.LocalResVersionKey, version);
        if (unzipFail) LoadUpdateResPatchFail();
        else CheckDataPatch();
    }

    public IEnumerator LoadUpdatePatch(float delayTime)
    {
        stage = StartupStage.DataPatch;
        if (delayTime > 0) yield return new WaitForSeconds(delayTime);
        string version = GameConfig.remoteConfig.subVersion;
        string url = PatchUrl("data", version);
        Log.Info("download:" + url);
        VessinStartupLog("patch download begin url=" + url);
        float begin = Time.RealtimeSinceStartup;
        DropStaleDataPatch(url);
        yield return Download(url, DataPatchFile, "请稍候，正在更新游戏...");
        VessinStartupLog("patch download end ok=" + (isSuccess ? "True" : "False") + " secs="
                         + (Time.RealtimeSinceStartup - begin).ToString("F1", CultureInfo.InvariantCulture));
        if (!isSuccess)
        {
            LoadUpdatePatchFail();
            yield break;
        }
        yield return ApplyPatch(DataPatchFile, remoteConfig.DataSha256, GameConfig.LocalSubVersionKey, version);
        if (unzipFail) LoadUpdatePatchFail();
        else EnterGame();
    }

    /// <summary>Makes each attempt's download; tests put one on a disk of their own here.</summary>
    internal static Func<HttpDownLoad> NewDownload { get; set; } = static () => new HttpDownLoad();

    // Written by the download's thread before the done flag, read by the main thread after it.
    private volatile string _downloadFailure = "";

    /// <summary>The download callback, on the download's thread: the outcome and its reason first, then the done flag.</summary>
    public void DownloadLevel(bool isSucc, string result)
    {
        _downloadFailure = result ?? "";
        isSuccess = isSucc;
        isDone = true;
    }

    /// <summary>Starts one attempt and follows it on the bar until it is done.</summary>
    private IEnumerator Download(string url, string fileName, string tip)
    {
        isDone = false;
        isSuccess = false;
        http = NewDownload();
        http.DownLoad(url, Application.PersistentDataPath, fileName, DownloadLevel);
        while (!isDone)
        {
            yield return WaitForEndOfFrame.Instance;
            float progress = http.progress;
            SetTip(tip + Invariant(StartupPercent(progress, false)) + "%");
            SetStartupProgress(progress, false);
        }
        if (!isSuccess)
            Log.Warning("[startup] " + fileName + " download attempt " + Invariant(m_loadTry + 1) + " failed: " + FirstLine(_downloadFailure));
    }

    // A failure's reason may be a whole stack trace; its first line names the error.
    private static string FirstLine(string reason)
    {
        int end = reason.IndexOfAny(['\r', '\n']);
        string line = end < 0 ? reason : reason[..end];
        return line.Length > 0 ? line : "no reason given";
    }

    /// <summary>Checks and unpacks a downloaded patch, records its version after a clean unpack, deletes the zip.</summary>
    private IEnumerator ApplyPatch(string fileName, string? sha256, string versionKey, string version)
    {
        string file = Application.PersistentDataPath + "/" + fileName;
        unzipFail = false;
        yield return UnpackFiles(file, UnzipTarget, false, sha256);
        if (!unzipFail)
        {
            Preferences.SetString(versionKey, version);
            Preferences.Save();
        }
        yield return WaitForEndOfFrame.Instance;
        DeletePatchFile(file);
        yield return WaitForEndOfFrame.Instance;
    }

    public IEnumerator UnpackFiles(string file, string dir, bool isFirst) => UnpackFiles(file, dir, isFirst, null);

    /// <summary>
    /// Unpacks the zip all-or-nothing on a worker, so the screen keeps drawing, with the tip counting batches of 10
    /// entries; a SHA-256 given by the config is checked first. Any failure sets <see cref="unzipFail"/> and leaves the
    /// applied folder as it was.
    /// </summary>
    private IEnumerator UnpackFiles(string file, string dir, bool isFirst, string? sha256)
    {
        unzipFail = false;
        var written = new StrongBox(0);
        var work = Task.Run(() =>
        {
            if (!string.IsNullOrEmpty(sha256) && !MatchesSha256(file, sha256)) return false;
            Directory.CreateDirectory(dir);
            return FileUtil.UnpackFiles(file, dir, n => written.Set(n));
        });
        int shownBatch = 0;
        while (!work.IsCompleted)
        {
            int batch = written.Get() / EntriesPerTip;
            if (batch != shownBatch)
            {
                shownBatch = batch;
                SetTip("请稍候，正在解压资源(不消耗流量)..." + Invariant(batch));
            }
            yield return WaitForEndOfFrame.Instance;
        }
        unzipFail = !work.IsCompletedSuccessfully || !work.Result;
        if (work.Exception is { } e) Log.Error(e.InnerException?.Message ?? e.Message);
        SetTip("解压完成");
    }

    private static bool MatchesSha256(string file, string expected)
    {
        string actual;
        using (var stream = File.OpenRead(file)) actual = Convert.ToHexString(SHA256.HashData(stream));
        if (string.Equals(actual, expected.Trim(), StringComparison.OrdinalIgnoreCase)) return true;
        Log.Error("[startup] " + Path.GetFileName(file) + " does not match its SHA-256 (" + actual + "); deleted, the attempt failed.");
        return false;
    }

    private static void DeletePatchFile(string file)
    {
        try
        {
            File.Delete(file);
            File.Delete(file + HttpDownLoad.SourceSuffix);
        }
        catch (IOException e)
        {
            Log.Warning("[startup] " + file + " was not deleted: " + e.Message);
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Warning("[startup] " + file + " was not deleted: " + e.Message);
        }
    }

    /// <summary>A partial "data.zip" fetched from another URL is removed before this URL's download.</summary>
    private static void DropStaleDataPatch(string url)
    {
        try
        {
            string last = Preferences.GetString(LastPatchUrlKey);
            string file = Application.PersistentDataPath + "/" + DataPatchFile;
            if (last != url && File.Exists(file))
            {
                File.Delete(file);
                Log.Info("[startup] patch url changed, stale data.zip removed");
            }
            Preferences.SetString(LastPatchUrlKey, url);
            // Saved before the first byte: a run killed during the download must find it to resume.
            Preferences.Save();
        }
        catch (Exception e)
        {
            Log.Warning("[startup] stale patch check skipped: " + e.Message);
        }
    }

    /// <summary>Appends one line to the start-up log; a failure is ignored.</summary>
    public static void VessinStartupLog(string line)
    {
        try
        {
            File.AppendAllText(Application.PersistentDataPath + "/" + StartupLogName,
                DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " [startup] " + line + "\n");
        }
        catch (Exception)
        {
            // The start-up log is a diagnostic; the road never stops for it.
        }
    }

    /// <summary>An int shared with a worker thread.</summary>
    private sealed class StrongBox(int value)
    {
        private int _value = value;

        public int Get() => Volatile.Read(ref _value);

        public void Set(int value) => Volatile.Write(ref _value, value);
    }
}
