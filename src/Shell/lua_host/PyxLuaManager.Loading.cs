using System.Collections;
using Engine;
using Engine.Web;
using Shell.Core;

namespace Shell.LuaHost;

public sealed partial class PyxLuaManager
{
    private FrameTask? _loadTask;
    private WebRequest? _request;
    private int _loadRun;

    /// <summary>One file read by <see cref="ReadFile"/>: its bytes, or why there are none.</summary>
    private sealed class FileRead
    {
        public byte[]? Bytes;
        public string? Error;
    }

    /// <summary>Starts loading the script archive; a load of this component still under way is stopped first.</summary>
    private void LoadBundle()
    {
        StopLoad();
        _loadTask = StartTask(loadLuaBundle(++_loadRun));
    }

    private void StopLoad()
    {
        _loadRun++;
        if (_loadTask is not null) StopTask(_loadTask);
        _loadTask = null;
        ReleaseRequest();
    }

    /// <summary>
    /// Reads the archive (a patch copy only with a valid signature), decrypts it on a worker task, opens it from
    /// memory, fills a new module cache and swaps it in, then runs "main". Any failure is logged with its reason,
    /// keeps the old cache and runs nothing.
    /// </summary>
    private IEnumerator loadLuaBundle(int run)
    {
        string url = ScriptArchiveSource.PreferredUrl();
        bool patch = ScriptArchiveSource.IsPatchCopy(url);
        LogSource(url, patch);
        var archive = new FileRead();
        yield return ReadFile(url, archive);
        if (patch && archive.Bytes is not null)
        {
            var signature = new FileRead();
            yield return ReadFile(ScriptArchiveSource.SignatureUrl(url), signature);
            if (!ScriptArchiveSource.IsTrusted(archive.Bytes, signature.Bytes, out string reason))
            {
                Log.Error("[bundles] the patched lua.zbk is not used: " + reason + "; the shipped copy runs instead");
                url = ScriptArchiveSource.ShippedUrl();
                LogSource(url, patch: false);
                archive = new FileRead();
                yield return ReadFile(url, archive);
            }
        }
        if (archive.Bytes is null)
        {
            FailLoad("Lua bundle read failed: " + archive.Error);
            yield break;
        }

        var keys = KeyVData.Instance;
        if (keys is null || keys.KEY.Length == 0 || keys.IV.Length == 0)
        {
            FailLoad("Lua bundle key material \"des\" is missing");
            yield break;
        }
        byte[] encrypted = archive.Bytes, key = keys.KEY, iv = keys.IV;
        var decrypt = Task.Run(() => CryptographHelper.Decrypt(encrypted, key, iv));
        while (!decrypt.IsCompleted) yield return null;
        if (run != _loadRun) yield break;
        if (!decrypt.IsCompletedSuccessfully)
        {
            FailLoad("Lua bundle background decrypt failed: " + InnermostMessage(decrypt.Exception));
            yield break;
        }

        var open = AssetArchive.LoadFromMemoryAsync(decrypt.Result);
        yield return open;
        if (run != _loadRun)
        {
            open.Archive?.Unload(true);
            yield break;
        }
        if (open.Archive is not { } opened)
        {
            FailLoad("Lua bundle open from memory failed: " + open.Error);
            yield break;
        }

        // Built aside: the cache in use changes only once the whole archive has been read.
        var cache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (var text in opened.LoadAllAssets<TextAsset>()) cache[text.Name] = text.Bytes;
        opened.Unload(true);
        _loadTask = null;
        luacache = cache;
        DoMain();
    }

    /// <summary>Reads a whole file through a web request into <paramref name="into"/>, releasing the request after.</summary>
    private IEnumerator ReadFile(string url, FileRead into)
    {
        if (string.IsNullOrEmpty(url))
        {
            into.Error = "no path for " + ScriptArchiveSource.FileName;
            yield break;
        }
        ReleaseRequest();
        var request = _request = WebRequest.Get(url);
        request.Send();
        yield return request;
        if (request.Error is { } error) into.Error = error + " (" + url + ")";
        else into.Bytes = request.Bytes;
        ReleaseRequest();
    }

    private void ReleaseRequest()
    {
        _request?.Dispose();
        _request = null;
    }

    private void FailLoad(string reason)
    {
        Log.Error(reason, this);
        ReleaseRequest();
        _loadTask = null;
        // A failed reload leaves the running scripts as they are.
        if (!m_isReady) _stage = LuaHostStage.Failed;
    }

    private static void LogSource(string url, bool patch) =>
        Log.Info("[bundles] lua source=" + (patch ? "persistent" : "signed-bundled") + " path=" + url);

    private static string InnermostMessage(AggregateException? failure)
    {
        if (failure is null) return "canceled";
        Exception e = failure;
        while (e.InnerException is not null) e = e.InnerException;
        return e.Message;
    }
}
