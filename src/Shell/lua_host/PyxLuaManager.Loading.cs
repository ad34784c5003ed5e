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

    /// <summary>What loading one copy of the archive gave: the module cache, or why there is none.</summary>
    private sealed class CopyLoad
    {
        public Dictionary<string, byte[]>? Cache;

        /// <summary>The copy could not be read at all (as opposed to failing once read).</summary>
        public bool Unreadable;

        /// <summary>Why the copy did not load, as a clause ("it cannot be read: ...").</summary>
        public string Reason = "";

        /// <summary>The error line of the shipped copy's failure.</summary>
        public string Message = "";
    }

    /// <summary>
    /// Loads the patch copy when one is found (it must carry a valid signature, decrypt and open), else, or when any
    /// step of it fails (logged with the reason), the shipped copy; fills a new module cache and swaps it in, then
    /// runs "main". When no copy can be read at all the first start runs "main" with an empty cache (the binding
    /// reports it missing); a shipped copy that fails to decrypt or open is logged and runs nothing, and a failed
    /// reload keeps the running scripts and their cache.
    /// </summary>
    private IEnumerator loadLuaBundle(int run)
    {
        string url = ScriptArchiveSource.PreferredUrl();
        bool patch = ScriptArchiveSource.IsPatchCopy(url);
        LogSource(url, patch);
        var load = new CopyLoad();
        if (patch)
        {
            yield return LoadCopy(url, patch: true, load, run);
            if (load.Cache is null)
            {
                Log.Error("[bundles] the patched lua.zbk is not used: " + load.Reason + "; the shipped copy runs instead", this);
                url = ScriptArchiveSource.ShippedUrl();
                LogSource(url, patch: false);
                load = new CopyLoad();
            }
        }
        if (load.Cache is null) yield return LoadCopy(url, patch: false, load, run);
        if (run != _loadRun) yield break;

        if (load.Cache is null)
        {
            if (load.Unreadable && !m_isReady)
            {
                // Nothing to run: "main" is looked up in an empty cache and the binding reports it missing.
                ReleaseRequest();
                _loadTask = null;
                luacache = new Dictionary<string, byte[]>(StringComparer.Ordinal);
                DoMain();
                yield break;
            }
            FailLoad(load.Message);
            yield break;
        }
        _loadTask = null;
        luacache = load.Cache;
        DoMain();
    }

    /// <summary>Reads one copy (and, for a patch, its signature), decrypts it on a worker, opens it and caches its modules.</summary>
    private IEnumerator LoadCopy(string url, bool patch, CopyLoad into, int run)
    {
        var archive = new FileRead();
        yield return ReadFile(url, archive);
        if (archive.Bytes is null)
        {
            into.Unreadable = true;
            into.Reason = "it cannot be read: " + archive.Error;
            into.Message = "Lua bundle read failed: " + archive.Error;
            yield break;
        }
        if (patch)
        {
            var signature = new FileRead();
            yield return ReadFile(ScriptArchiveSource.SignatureUrl(url), signature);
            if (!ScriptArchiveSource.IsTrusted(archive.Bytes, signature.Bytes, out string reason))
            {
                into.Reason = reason;
                yield break;
            }
        }

        var keys = KeyVData.Instance;
        if (keys is null || keys.KEY.Length == 0 || keys.IV.Length == 0)
        {
            into.Reason = "the key material \"des\" is missing";
            into.Message = "Lua bundle key material \"des\" is missing";
            yield break;
        }
        byte[] encrypted = archive.Bytes, key = keys.KEY, iv = keys.IV;
        var decrypt = Task.Run(() => ScriptArchiveBuffer.Decrypt(encrypted, key, iv));
        while (!decrypt.IsCompleted) yield return null;
        if (run != _loadRun) yield break;
        if (!decrypt.IsCompletedSuccessfully)
        {
            string cause = InnermostMessage(decrypt.Exception);
            into.Reason = "it cannot be decrypted: " + cause;
            into.Message = "Lua bundle background decrypt failed: " + cause;
            yield break;
        }

        using var plain = decrypt.Result;
        var open = AssetArchive.LoadFromMemoryAsync(plain.Bytes, plain.Length);
        yield return open;
        if (run != _loadRun)
        {
            open.Archive?.Unload(true);
            yield break;
        }
        if (open.Archive is not { } opened)
        {
            into.Reason = "it does not open: " + open.Error;
            into.Message = "Lua bundle open from memory failed: " + open.Error;
            yield break;
        }

        // Built aside: the cache in use changes only once the whole archive has been read.
        into.Cache = ScriptArchiveBuffer.ReadModules(opened);
        opened.Unload(true);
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
