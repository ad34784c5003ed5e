/*
 * Checks the scene object that hosts the shell's singletons: it is made on first use, found again
 * by its name, and no longer handed out once its host component has been destroyed. Each test runs
 * on its own runtime, started by the field initializer and ended by Dispose, because xunit makes a
 * new instance per test. The destroyed mark is static and so outlives a single host; a test has to
 * clear it, or start a new runtime, before the singletons answer again.
 */
using Engine;
using Shell.Core;

namespace Shell.Tests.Core;

public sealed class PyxSingletonTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();

    public void Dispose() => _rt.Dispose();

    private sealed class Manager : ScriptBehaviour;

    [Fact]
    public void The_host_object_is_made_once_and_kept_across_scene_loads()
    {
        var host = PyxSingleton.SingletonSceneObject;
        Assert.NotNull(host);
        Assert.Equal("_Singleton_", host!.Name);
        Assert.NotNull(host.GetComponent<PyxSingleton>());
        Assert.Same(SceneManager.PersistentScene, host.Scene);
        Assert.Same(host, PyxSingleton.SingletonSceneObject);

        var manager = PyxSingleton.GetSingleTon<Manager>();
        Assert.Same(manager, PyxSingleton.GetSingleTon<Manager>());
        Assert.Single(host.GetComponents<Manager>());
        // Without a type argument the call answers the host's transform, not a component.
        Assert.Same(host.Transform, PyxSingleton.GetSingleTon());
    }

    [Fact]
    public void An_existing_root_object_is_found_and_used()
    {
        var existing = new SceneObject("_Singleton_");
        Assert.Same(existing, PyxSingleton.SingletonSceneObject);

        // Without the host component its loss leaves no mark: the next use makes a proper host.
        EngineObject.DestroyImmediate(existing);
        var made = PyxSingleton.SingletonSceneObject;
        Assert.NotNull(made);
        Assert.NotNull(made!.GetComponent<PyxSingleton>());
    }

    [Fact]
    public void After_the_host_is_destroyed_nothing_is_made_until_the_mark_is_cleared()
    {
        var host = PyxSingleton.SingletonSceneObject!;
        using var log = new LogCapture();
        EngineObject.Destroy(host);
        // The frame step lets a destroy that is carried out later in the frame take effect before
        // the checks read the mark.
        _rt.Step();

        Assert.True(PyxSingleton.IsDestroy);
        Assert.Null(PyxSingleton.SingletonSceneObject);
        Assert.Null(PyxSingleton.GetSingleTon<Manager>());
        Assert.Null(PyxSingleton.GetSingleTon());
        Assert.Contains(log.Entries, e => e.Message == "mSingletonObj OnDestroy");

        PyxSingleton.IsDestroy = false;
        var again = PyxSingleton.SingletonSceneObject;
        Assert.NotNull(again);
        Assert.NotSame(host, again);
        Assert.NotNull(PyxSingleton.GetSingleTon<Manager>());
    }

    [Fact]
    public void Writing_the_destroyed_mark_makes_every_instance_answer_none()
    {
        Assert.NotNull(PyxSingleton.GetSingleTon<Manager>());
        // The host is still alive here, so the null below comes from the mark alone.
        PyxSingleton.IsDestroy = true;
        Assert.Null(PyxSingleton.GetSingleTon<Manager>());
        PyxSingleton.IsDestroy = false;
        Assert.NotNull(PyxSingleton.GetSingleTon<Manager>());
    }

    [Fact]
    public void Destroying_another_host_component_changes_nothing()
    {
        var host = PyxSingleton.SingletonSceneObject!;
        var other = new SceneObject("other").AddComponent<PyxSingleton>();
        // This component sits on an object that is not the current host, so losing it must leave
        // the mark unset.
        EngineObject.DestroyImmediate(other);
        Assert.False(PyxSingleton.IsDestroy);
        Assert.Same(host, PyxSingleton.SingletonSceneObject);
    }

    [Fact]
    public void A_new_run_starts_without_the_last_runs_mark()
    {
        EngineObject.DestroyImmediate(PyxSingleton.SingletonSceneObject!);
        Assert.True(PyxSingleton.IsDestroy);
        using var next = TestRuntime.Start();
        Assert.False(PyxSingleton.IsDestroy);
        Assert.NotNull(PyxSingleton.SingletonSceneObject);
    }

    [Fact]
    public void ToHashSet_keeps_distinct_items()
    {
        // Called through its class, so LINQ's method of the same name cannot be picked instead.
        Assert.Equal(new HashSet<int> { 1, 2, 3 }, Extensions.ToHashSet(new[] { 1, 2, 2, 3, 1 }));
    }
}
