/*
 * Checks that instantiating a scene object whose behaviour is bound to the probe class gives the
 * copy a Lua table of its own, and that the frame loop then drives the two separately. The
 * constructor starts a script host for each case and Dispose ends it. The probe's global log,
 * cleared before each measured frame, shows who was updated.
 */
using Engine;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

public sealed class LuaBehaviourCloneTests : IDisposable
{
    private readonly ScriptArchiveFixture _f;

    public LuaBehaviourCloneTests()
    {
        _f = new ScriptArchiveFixture(LuaProbe.Modules());
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_clone_of_a_bound_behaviour_binds_its_own_table_and_is_driven_on_its_own(bool activeOriginal)
    {
        var original = new SceneObject("row").AddComponent<LuaBehaviour>();
        original.DoFile(LuaProbe.Module);
        original.SceneObject.SetActive(activeOriginal);
        _f.Runtime.Step();

        var clone = EngineObject.Instantiate(original.SceneObject).GetComponent<LuaBehaviour>()!;
        clone.SceneObject.SetActive(true);
        Assert.NotSame(original.GetLuaTable(), clone.GetLuaTable());
        Assert.Same(clone, clone.GetLuaTable()!["this"]);
        Assert.Same(clone.SceneObject, clone.GetLuaTable()!["sceneObject"]);
        Assert.Same(original, original.GetLuaTable()!["this"]);

        // Each is updated once a frame; destroying the clone leaves the original driven.
        LuaProbe.Clear();
        _f.Runtime.Step();
        // An active original and the clone log one Update each, making 2; an inactive original
        // leaves only the clone's. Without the clone the counts drop to 1 and 0.
        Assert.Equal(activeOriginal ? 2 : 1, LuaProbe.Names().Count(n => n == "Update"));
        EngineObject.DestroyImmediate(clone.SceneObject);
        LuaProbe.Clear();
        _f.Runtime.Step();
        Assert.Equal(activeOriginal ? 1 : 0, LuaProbe.Names().Count(n => n == "Update"));
        Assert.Empty(_f.Errors);
    }
}
