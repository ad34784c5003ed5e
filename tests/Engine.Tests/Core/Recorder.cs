/*
 * Turns engine callbacks into text lines of the form "Tag.what" in a static journal, so that a
 * test can check which calls came and in what order. Lifecycle overrides, Ping and Receive each
 * add one line through Note, while Routine is a task body that logs its start, each resumption and
 * its end. Recorders share the journal, so a test that uses it has to clear old lines first and
 * give its recorders different tags to tell them apart.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes every lifecycle call it gets into a shared journal.</summary>
public sealed class Recorder : ScriptBehaviour
{
    public static readonly List<string> Journal = new();

    public string Tag { get; set; } = "r";

    /// <summary>
    /// Runs after the "Update" line is written, which lets a test act from inside the Update phase.
    /// </summary>
    public Action<Recorder>? OnUpdate { get; set; }

    private void Note(string what) => Journal.Add($"{Tag}.{what}");

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void Start() => Note("Start");
    protected internal override void FixedUpdate() => Note("FixedUpdate");
    protected internal override void Update()
    {
        Note("Update");
        OnUpdate?.Invoke(this);
    }
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnGUI() => Note("OnGUI");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void OnDestroy() => Note("OnDestroy");
    protected internal override void OnApplicationPause(bool paused) => Note($"Pause({paused})");
    protected internal override void OnApplicationFocus(bool focused) => Note($"Focus({focused})");
    protected internal override void OnApplicationQuit() => Note("Quit");

    public void Ping() => Note("Ping");

    public void Receive(string text) => Note($"Receive({text})");

    /// <summary>
    /// Nothing runs, not even "task:begin", until the enumerator is first advanced. A single null
    /// wait must be passed as (object?)null, because a bare null would become the whole array and
    /// the loop would throw.
    /// </summary>
    public IEnumerator Routine(params object?[] waits)
    {
        Note("task:begin");
        foreach (var w in waits)
        {
            yield return w;
            // Written on resumption, so the frame and phase are those in which the wait ended, for
            // example "r.task:after:null@7:Tasks".
            Note($"task:after:{Describe(w)}@{Time.FrameCount}:{Runtime.CurrentPhase}");
        }
        Note("task:end");
    }

    private static string Describe(object? w) => w switch
    {
        null => "null",
        WaitForSeconds s => $"sec{s.Seconds}",
        WaitForRealtimeSeconds r => $"real{r.Seconds}",
        WaitForEndOfFrame => "eof",
        _ => w.GetType().Name,
    };
}
