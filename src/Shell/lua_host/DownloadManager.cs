using System.Collections;
using Engine;
using Engine.Web;
using LuaBinding.Exposure;

namespace Shell.LuaHost;

/// <summary>
/// The scripts' queue of web requests, run one after the other by a frame-driven task: each finished request goes
/// to its own callback, an error to <see cref="OnError"/>, the end of the queue to <see cref="OnFinish"/>. A
/// watchdog in the fixed-step update ends the whole batch when the running request makes no progress for
/// <see cref="TIME_OUT"/> seconds of game time. Lives on its own object "DownloadManager", kept across scene loads.
/// Main thread only.
/// </summary>
[LuaClass("DownloadManager")]
public sealed partial class DownloadManager : ScriptBehaviour, IDisposable
{
    internal const string ObjectName = "DownloadManager";

    /// <summary>Seconds of game time without progress after which a batch is cut.</summary>
    public const float TIME_OUT = 30.0f;

    public delegate void DownloadDelegate(WebRequest www);

    public delegate void DownloadErrorDelegate(string error);

    public delegate void DownloadFinishDelegate();

    private static DownloadManager? _instance;

    private Queue<Request> requests = new();
    private TimeOut timeout = new();
    private Request? current_req;
    private WebRequest? _www;
    private bool isDownloading;
    private DownloadErrorDelegate? _onError;
    private DownloadFinishDelegate? _onFinish;

    static DownloadManager()
    {
        Runtime.Started += static () => _instance = null;
    }

    /// <summary>The one queue, made on first use.</summary>
    public static DownloadManager instance
    {
        get
        {
            if (_instance is null || !_instance)
            {
                var host = new SceneObject(ObjectName);
                SceneObject.DontDestroyOnLoad(host);
                _instance = host.AddComponent<DownloadManager>();
            }
            return _instance;
        }
    }

    /// <summary>The queue's error callback: a request's error text, or "timeout".</summary>
    public DownloadErrorDelegate? OnError
    {
        set => _onError = value;
    }

    /// <summary>Called when the queue runs dry.</summary>
    public DownloadFinishDelegate? OnFinish
    {
        set => _onFinish = value;
    }

    /// <summary>The running (or last) web request's progress; 0 when there is none.</summary>
    public float CurrentProgress => _www?.Progress ?? 0f;

    /// <summary>Appends a request; one pushed during a batch is taken by that batch.</summary>
    public void Push(Request req)
    {
        ArgumentNullException.ThrowIfNull(req);
        requests.Enqueue(req);
    }

    /// <summary>Starts the queue.</summary>
    public void Excute()
    {
        if (isDownloading)
        {
            Log.Info("aleady downloading...");
            return;
        }
        timeout.Reset();
        StartTask(RunQueue());
    }

    /// <summary>Stops and empties everything and drops both callbacks.</summary>
    public void Dispose()
    {
        current_req = null;
        isDownloading = false;
        StopAllTasks();
        _www?.Dispose();
        _www = null;
        requests.Clear();
        _onError = null;
        _onFinish = null;
    }

    /// <summary>Disposes the queue and forgets the instance.</summary>
    [LuaHidden]
    public void Destroy()
    {
        Dispose();
        if (_instance == this)
            _instance = null;
    }

    protected override void Awake()
    {
        requests = new Queue<Request>();
        timeout = new TimeOut();
        Enabled = false;
    }

    private IEnumerator RunQueue()
    {
        if (requests.Count == 0)
        {
            Log.Warning("no requests");
            yield break;
        }
        isDownloading = true;
        Enabled = true;
        while (requests.Count > 0)
        {
            current_req = requests.Dequeue();
            _www = current_req.MakeWebRequest().Send();
            yield return _www;
            Settle(timedOut: false);
        }
    }

    /// <summary>Hands the running request's outcome on; at the queue's end, the finish callback and idle.</summary>
    private void Settle(bool timedOut)
    {
        if (!isDownloading)
            return;
        if (_www is not null)
        {
            var www = _www;
            if (!string.IsNullOrEmpty(www.Error))
                Call(_onError, e => e(www.Error));
            else if (www.IsDone)
                Call(current_req?.Callback, d => d(www));
            else if (timedOut)
                Call(_onError, e => e("timeout"));
        }
        if (requests.Count == 0)
        {
            Call(_onFinish, f => f());
            current_req = null;
            isDownloading = false;
            Enabled = false;
        }
    }

    /// <summary>A script's failing callback is logged, so the batch goes on instead of stalling until the watchdog.</summary>
    private void Call<T>(T? callback, Action<T> invoke) where T : Delegate
    {
        if (callback is null)
            return;
        try
        {
            invoke(callback);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
        }
    }

    /// <summary>The watchdog: a batch whose request has not moved for longer than the time-out is cut.</summary>
    protected override void FixedUpdate()
    {
        if (!isDownloading)
        {
            Enabled = false;
            return;
        }
        if (timeout.CheckTimeout(CurrentProgress))
        {
            Settle(timedOut: true);
            Dispose();
        }
    }

    protected override void OnDestroy()
    {
        _www?.Dispose();
        _www = null;
        if (_instance == this)
            _instance = null;
    }
}
