/*
 * Tests tasks, which are enumerators that a component runs across frames, along with delayed calls
 * by name and queued messages. The constructor makes one host whose Start has already run and
 * clears the journal, so tests begin one frame in. Recorder.Routine yields the waits it is given
 * and journals a begin line, an after line naming the wait, frame and phase, and an end line.
 * Tests start such routines, step the runtime and check those lines.
 */
using System.Collections;
using Engine;

namespace Engine.Tests.Core;

public sealed class TaskTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly Recorder _r;

    public TaskTests()
    {
        Log.EchoToConsole = false;
        _r = new SceneObject("host").AddComponent<Recorder>();
        _rt.Step(); // runs Start
        Recorder.Journal.Clear();
    }

    public void Dispose()
    {
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    private List<string> TaskLines() => Recorder.Journal.Where(l => l.Contains("task:")).ToList();

    /// <summary>
    /// An operation that finishes only when the test sets IsDone.
    /// </summary>
    private sealed class Op : IAsyncOperation
    {
        public bool IsDone { get; set; }
        public float Progress => IsDone ? 1 : 0;
    }

    [Fact]
    public void FirstStepRunsInsideStartCall()
    {
        // The cast makes this one null wait; a bare null would be taken as the whole argument
        // array.
        _r.StartTask(_r.Routine((object?)null));
        Assert.Equal(new[] { "r.task:begin" }, TaskLines());
    }

    public static TheoryData<object?, int, string> Waits => new()
    {
        // wait, frame in which the task goes on (frames counted after the start frame), phase it goes on in
        { null, 1, "Tasks" },
        { WaitForEndOfFrame.Instance, 0, "EndOfFrame" },
        { WaitForFixedUpdate.Instance, 1, "FixedUpdate" }, // the first fixed step (0.02 s) falls in the next frame
        { new WaitForSeconds(0.05f), 3, "Tasks" },      // 1/60 s frames: 0.0167, 0.033, 0.05
        { new WaitForRealtimeSeconds(0.05f), 3, "Tasks" },
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void EachWaitResumesAtItsFrameAndPhase(object? wait, int framesLater, string phase)
    {
        int startFrame = Time.FrameCount;
        _r.StartTask(_r.Routine(wait));
        // A task started outside the frame: the end-of-frame wait belongs to the next frame.
        int expectedFrame = startFrame + Math.Max(1, framesLater);
        // Five frames outlast the longest wait in the table, which is 3, so Single also shows that
        // the task resumed just once.
        _rt.Steps(5);
        var resumed = TaskLines().Single(l => l.Contains("after"));
        Assert.EndsWith($"@{expectedFrame}:{phase}", resumed);
    }

    [Fact]
    public void ScaledSecondsFollowTimeScaleButRealtimeDoesNot()
    {
        Time.TimeScale = 0f;
        // One frame lasts about 0.0167 s, longer than both waits of 0.01 s, so only the stopped
        // game clock can hold this task back.
        _r.StartTask(_r.Routine(new WaitForSeconds(0.01f)));
        var real = new SceneObject("other").AddComponent<Recorder>();
        real.Tag = "real";
        real.StartTask(real.Routine(new WaitForRealtimeSeconds(0.01f)));
        _rt.Steps(5);
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("r.task:after"));
        Assert.Contains(Recorder.Journal, l => l.StartsWith("real.task:after"));
    }

    [Fact]
    public void FixedStepWaitsGoOnOncePerStepRightAfterTheStepsFixedUpdates()
    {
        // Three waits are needed: the 0.03 s frame uses up two and the last frame the third.
        _r.StartTask(_r.Routine(WaitForFixedUpdate.Instance, WaitForFixedUpdate.Instance, WaitForFixedUpdate.Instance));
        // The constructor's step already took about 0.0167 s, hence 0.0187 after this one.
        _rt.Step(0.002f); // t = 0.0187: no fixed step yet
        Assert.DoesNotContain(Recorder.Journal, l => l.Contains("after"));
        Recorder.Journal.Clear();

        _rt.Step(0.03f); // t = 0.0487: steps at 0.02 and 0.04
        // Keeping only these lines shows how they interleave: each fixed step resumes the task
        // before the next begins, and Update follows both. The frame is 3, counting the
        // constructor's step and the two made here.
        var frame = Recorder.Journal.Where(l => l is "r.FixedUpdate" or "r.Update" || l.Contains("after")).ToList();
        Assert.Equal(new[]
        {
            "r.FixedUpdate", "r.task:after:WaitForFixedUpdate@3:FixedUpdate",
            "r.FixedUpdate", "r.task:after:WaitForFixedUpdate@3:FixedUpdate",
            "r.Update",
        }, frame);

        _rt.Step(0.02f); // t = 0.0687: the step at 0.06
        Assert.Single(Recorder.Journal, l => l.Contains("after:WaitForFixedUpdate@4:FixedUpdate"));
    }

    [Fact]
    public void OperationAndNestedEnumeratorWaits()
    {
        var op = new Op();
        // The second wait is itself a routine, so the parent goes on only when that enumerator has
        // ended.
        _r.StartTask(_r.Routine(op, _r.Routine((object?)null)));
        _rt.Steps(3);
        Assert.DoesNotContain(Recorder.Journal, l => l.Contains("after:Op"));
        op.IsDone = true;
        _rt.Steps(3);
        var lines = TaskLines();
        Assert.Contains(lines, l => l.Contains("after:Op"));
        // The nested routine ran whole before its parent went on.
        int nestedEnd = lines.FindIndex(l => l == "r.task:end");
        // The parent's line is labelled with the nested wait, whose name is not fixed here, so it
        // is found by ruling out the Op and null lines.
        int parentAfterNested = lines.FindLastIndex(l => l.Contains("after:") && !l.Contains("after:Op") && !l.Contains("after:null"));
        Assert.True(nestedEnd >= 0 && nestedEnd < parentAfterNested);
    }

    [Fact]
    public void DeactivationStopsTasksForGood()
    {
        _r.StartTask(_r.Routine(null, null));
        _r.SceneObject.SetActive(false);
        _rt.Steps(2);
        _r.SceneObject.SetActive(true);
        _rt.Steps(2);
        // The steps made after reactivation would have added after lines had the task been kept.
        Assert.Equal(new[] { "r.task:begin" }, TaskLines());
    }

    [Fact]
    public void DestroyStopsTasksAndStopTaskStopsOne()
    {
        var first = _r.StartTask(_r.Routine(null, null));
        _r.StartTask(_r.Routine((object?)null));
        _r.StopTask(first);
        _rt.Steps(2);
        // The one after line belongs to the second task; the stopped one would have added two more
        // in these steps.
        Assert.Single(TaskLines(), l => l.Contains("after"));
        Assert.True(first.IsFinished);
        var t = _r.StartTask(_r.Routine((object?)null));
        // This destroys the component alone, not its object, and that is enough to end the task.
        EngineObject.DestroyImmediate(_r);
        _rt.Steps(2);
        Assert.True(t.IsFinished);
        // The journal was not cleared in between, so a count still at one means the last task
        // never resumed.
        Assert.Single(TaskLines(), l => l.Contains("after"));
    }

    [Fact]
    public void EndOfFrameRunsAfterDeferredDestroy()
    {
        var victim = new SceneObject("victim");
        bool sawDestroyed = false;
        IEnumerator Check()
        {
            EngineObject.Destroy(victim);
            yield return WaitForEndOfFrame.Instance;
            sawDestroyed = victim == null;
        }
        // Clearing the callback first makes the check start only once. Starting it inside Update
        // places its end-of-frame wait in this same frame, so a single step is enough.
        _r.OnUpdate = r => { r.OnUpdate = null; r.StartTask(Check()); };
        _rt.Step();
        Assert.True(sawDestroyed);
    }

    [Fact]
    public void ThrowingTaskIsLoggedAndEnds()
    {
        var logged = new List<LogEntry>();
        Log.MessageLogged += logged.Add;
        try
        {
            IEnumerator Bad()
            {
                // The first part runs inside StartTask, so this yield moves the exception into a
                // later frame, where the runtime has to handle it.
                yield return null;
                throw new InvalidOperationException("task failed");
            }
            var t = _r.StartTask(Bad());
            _rt.Steps(2);
            Assert.True(t.IsFinished);
            Assert.Contains(logged, e => e.Message.Contains("task failed"));
        }
        finally
        {
            Log.MessageLogged -= logged.Add;
        }
    }

    [Fact]
    public void DelayedCallsByNameRunAndCancel()
    {
        _r.Invoke(nameof(Recorder.Ping), 0.1f);
        Assert.True(_r.IsInvoking(nameof(Recorder.Ping)));
        // Three frames make 0.05 s, short of the 0.1 s delay; the five below bring it to about
        // 0.133 s.
        _rt.Steps(3);
        Assert.DoesNotContain("r.Ping", Recorder.Journal);
        _rt.Steps(5);
        Assert.Single(Recorder.Journal, "r.Ping");
        _r.Invoke(nameof(Recorder.Ping), 0.1f);
        _r.CancelInvoke(nameof(Recorder.Ping));
        _rt.Steps(10);
        // The first call left one line, so a count still at one after ten more frames shows that
        // the cancelled call did not run.
        Assert.Single(Recorder.Journal, "r.Ping");
    }

    [Fact]
    public void SendMessageRunsOnNextFrame()
    {
        Messaging.SendMessage("host", nameof(Recorder.Receive), "hi");
        var worker = new Thread(() => Messaging.SendMessage("host", nameof(Recorder.Receive), "from worker"));
        worker.Start();
        // Joining the worker before the step fixes the order of the two messages and has both
        // queued when the frame begins.
        worker.Join();
        Assert.DoesNotContain(Recorder.Journal, l => l.StartsWith("r.Receive"));
        _rt.Step();
        Assert.Equal(new[] { "r.Receive(hi)", "r.Receive(from worker)" }, Recorder.Journal.Where(l => l.StartsWith("r.Receive")));
    }
}
