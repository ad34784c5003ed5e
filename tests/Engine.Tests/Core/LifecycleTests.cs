/*
 * Checks the order in which callbacks reach components when objects are added, switched on and
 * off, destroyed or swapped by a scene load. A test builds objects carrying a Recorder, advances
 * frames by hand through the runtime, and compares the journal the recorders write with the
 * expected lines. Take empties that journal as it reads it, so a comparison covers only what
 * happened since the previous one. The journal and the console echo flag are static, so the
 * constructor clears the one and turns off the other, and Dispose turns the echo back on.
 */
using Engine;

namespace Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public LifecycleTests()
    {
        Recorder.Journal.Clear();
        Log.EchoToConsole = false;
    }

    public void Dispose()
    {
        _rt.Dispose();
        Log.EchoToConsole = true;
    }

    private static List<string> Take()
    {
        // The copy has to come before the clear, since returning the journal itself would hand the
        // caller an emptied list.
        var copy = Recorder.Journal.ToList();
        Recorder.Journal.Clear();
        return copy;
    }

    [Fact]
    public void AddToActiveObjectRunsAwakeAndEnableInsideAdd_StartBeforeFirstUpdate()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>();
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Take());
        _rt.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.OnGUI" }, Take());
    }

    [Fact]
    public void AddToInactiveObjectWaitsForFirstActivation()
    {
        var o = new SceneObject("a");
        o.SetActive(false);
        var r = o.AddComponent<Recorder>();
        // A whole frame passes while the object is inactive, which shows that not even Awake runs
        // until activation.
        _rt.Step();
        Assert.Empty(Take());
        o.SetActive(true);
        Assert.Equal(new[] { "r.Awake", "r.OnEnable" }, Take());
        o.SetActive(false);
        Assert.Equal(new[] { "r.OnDisable" }, Take());
        Assert.True(r.SceneObject.ActiveSelf == false);
    }

    [Fact]
    public void ChildOfInactiveParentActivatesWithParent()
    {
        var parent = new SceneObject("p");
        parent.SetActive(false);
        var child = new SceneObject("c");
        child.Transform.SetParent(parent.Transform);
        // The tag is set after AddComponent returns, yet the journal below says c.Awake. That
        // works only because the inactive parent holds Awake back; on an active object Awake would
        // already have been logged under the default r.
        child.AddComponent<Recorder>().Tag = "c";
        Assert.Empty(Take());
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        Assert.Equal(new[] { "c.Awake", "c.OnEnable" }, Take());
    }

    [Fact]
    public void SetActiveFalseDuringUpdateDisablesAtOnceAndSkipsLaterPhases()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>().OnUpdate = r => r.SceneObject.SetActive(false);
        // Drops the Awake and OnEnable lines, so the next comparison starts at Start.
        Take();
        _rt.Step();
        Assert.Equal(new[] { "r.Start", "r.Update", "r.OnDisable" }, Take());
        _rt.Step();
        Assert.Empty(Take());
    }

    [Fact]
    public void DestroyDuringUpdateIsDeferredToDestroyPhase()
    {
        var o = new SceneObject("a");
        o.AddComponent<Recorder>().OnUpdate = r => EngineObject.Destroy(r.SceneObject);
        Take();
        _rt.Step();
        // LateUpdate still runs after the Destroy call, but OnGUI, which comes after LateUpdate in
        // a normal frame, is missing: the destroy phase lies between the two.
        Assert.Equal(new[] { "r.Start", "r.Update", "r.LateUpdate", "r.OnDisable", "r.OnDestroy" }, Take());
        Assert.True(o == null);
    }

    [Fact]
    public void DelayedDestroyWaitsForGameTime()
    {
        var o = new SceneObject("a");
        EngineObject.Destroy(o, 0.5f);
        // Game time since the call goes 0.2, 0.4, 0.6, so the 0.5 s delay is first passed in the
        // third step.
        _rt.Step(0.2f);
        Assert.False(o == null);
        _rt.Step(0.2f);
        Assert.False(o == null);
        _rt.Step(0.2f);
        Assert.True(o == null);
    }

    [Fact]
    public void DestroyedObjectsAndComponentsEqualNone()
    {
        var o = new SceneObject("a");
        var r = o.AddComponent<Recorder>();
        EngineObject? alias = r;
        EngineObject.DestroyImmediate(o);
        Assert.True(o == null);
        Assert.True(r == null);
        // The alias is typed as the base class, so this shows the comparison also holds when the
        // static type is not Recorder.
        Assert.True(alias == null);
        Assert.False(r);
        Assert.False(EngineObject.IsAlive(r));
        Assert.Null(SceneObject.Find("/a"));

        // Collections keep telling destroyed objects apart.
        var other = new SceneObject("b");
        EngineObject.DestroyImmediate(other);
        // List.Remove compares with Equals, not with the == operator. If two destroyed objects
        // were equal there, Remove(other) would take out o, the first entry, and the check below
        // would fail.
        var list = new List<EngineObject> { o!, other };
        list.Remove(other);
        Assert.Same(o, Assert.Single(list));
    }

    [Fact]
    public void DisablingComponentFiresDisableAndStopsUpdates()
    {
        var r = new SceneObject("a").AddComponent<Recorder>();
        _rt.Step();
        Take();
        r.Enabled = false;
        Assert.Equal(new[] { "r.OnDisable" }, Take());
        _rt.Step();
        Assert.Empty(Take());
        // Enabling again gives OnEnable alone; Awake is not repeated.
        r.Enabled = true;
        Assert.Equal(new[] { "r.OnEnable" }, Take());
    }

    [Fact]
    public void SceneLoadDestroysNonPersistentObjectsAtEndOfFrame()
    {
        SceneManager.RegisterBuiltInScene("next", scene => new SceneObject("fresh").AddComponent<Recorder>().Tag = "n");
        var kept = new SceneObject("kept");
        kept.AddComponent<Recorder>().Tag = "k";
        SceneObject.DontDestroyOnLoad(kept);
        var gone = new SceneObject("gone");
        gone.AddComponent<Recorder>().Tag = "g";
        _rt.Step();
        Take();
        SceneManager.LoadScene("next");
        // LoadScene only requests the change, so the old object is still alive until the next
        // step.
        Assert.False(gone == null);
        _rt.Step();
        var j = Take();
        Assert.Contains("g.OnDestroy", j);
        Assert.DoesNotContain("k.OnDestroy", j);
        // The new recorder logs r.Awake rather than n.Awake because Awake runs inside
        // AddComponent, before its tag is assigned. The earlier Awake lines were taken out above,
        // so this one can only come from the new scene.
        Assert.True(j.IndexOf("g.OnDestroy") < j.IndexOf("r.Awake"), "old scene is destroyed before the new one is built");
        Assert.True(gone == null);
        Assert.Equal("next", SceneManager.ActiveScene.Name);
        Assert.NotNull(SceneObject.Find("/kept"));
        Assert.NotNull(SceneObject.Find("/fresh"));
    }

    [Fact]
    public void ApplicationEventsReachBehaviours()
    {
        new SceneObject("a").AddComponent<Recorder>();
        Take();
        Runtime.SetApplicationPause(true);
        Runtime.SetApplicationFocus(false);
        Runtime.NotifyQuit();
        // No step is made here, so the three notifications must reach the component inside the
        // calls themselves.
        Assert.Equal(new[] { "r.Pause(True)", "r.Focus(False)", "r.Quit" }, Take());
    }

    [Fact]
    public void ExceptionInUpdateIsLoggedAndFrameGoesOn()
    {
        var errors = new List<LogEntry>();
        Log.MessageLogged += errors.Add;
        try
        {
            new SceneObject("a").AddComponent<Recorder>().OnUpdate = _ => throw new InvalidOperationException("boom");
            var b = new SceneObject("b").AddComponent<Recorder>();
            b.Tag = "b";
            Take();
            _rt.Step();
            var j = Take();
            Assert.Contains("b.Update", j);
            // The component that threw in Update still gets its LateUpdate in the same frame, so
            // an exception costs it only the call that failed.
            Assert.Contains("r.LateUpdate", j);
            Assert.Contains(errors, e => e.Level == LogLevel.Exception && e.Message.Contains("boom"));
        }
        finally
        {
            // A delegate made again from the same list and method equals the one added, so this
            // removes it. The event is static and would otherwise keep the list subscribed after
            // the test.
            Log.MessageLogged -= errors.Add;
        }
    }
}
