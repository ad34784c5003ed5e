using Engine;

namespace LuaBinding.Tests;

public class EngineClassesTests
{
    [Theory]
    [InlineData("local o = Engine.SceneObject('hero'); return o.Name", "hero")]
    [InlineData("local o = Engine.SceneObject('a'); o:SetActive(false); return tostring(o.ActiveSelf)", "false")]
    [InlineData("local o = Engine.SceneObject('b'); o.Layer = 5; return o.Layer", 5L)]
    [InlineData("Engine.SceneObject('findme'); return Engine.SceneObject.Find('findme').Name", "findme")]
    [InlineData("local o = Engine.SceneObject('c'); return rawequal(o.Transform.SceneObject, o)", true)]
    [InlineData("local o = Engine.SceneObject('cam'); local c = o:AddComponent('Engine.Camera'); return rawequal(o:GetComponent('Engine.Camera'), c)", true)]
    [InlineData("local p = Engine.SceneObject('p'); local k = Engine.SceneObject('k'); k.Transform:SetParent(p.Transform); return p.Transform.ChildCount .. p.Transform:Find('k').SceneObject.Name", "1k")]
    [InlineData("local t = Engine.SceneObject('t').Transform; t.Position = Engine.Vector3(1, 2, 3); return t.Position.Y", 2.0)]
    [InlineData("local t = Engine.SceneObject('s').Transform; t.LocalScale = Engine.Vector3(2, 2, 2); return t.LocalScale.X", 2.0)]
    [InlineData("return Engine.Color(1, 0.5, 0).G", 0.5)]
    [InlineData("return Engine.Rect(0, 0, 10, 4).Width", 10.0)]
    [InlineData("return Engine.Screen.Width", 1280L)]
    [InlineData("return math.type(Engine.Time.FrameCount)", "integer")]
    [InlineData("Engine.Preferences.SetInt('k', 9); return Engine.Preferences.GetInt('k')", 9L)]
    [InlineData("Engine.Random.InitState(1); local v = Engine.Random.Range(3, 4); return v", 3L)]
    [InlineData("return Engine.Input.GetKey(Engine.KeyCode.Escape)", false)]
    [InlineData("return math.type(Engine.Application.Platform) == 'integer' and Engine.RuntimePlatform.Android ~= nil", true)]
    [InlineData("return Engine.Input.Update == nil and Engine.Input.Reset == nil", true)]
    public void Engine_surface(string chunk, object expected)
    {
        using var vm = new LuaVm();
        Assert.Equal(expected, vm.Eval(chunk));
        Assert.Empty(vm.Errors);
    }

    [Fact]
    public void Destroy_from_lua_and_camera_conversions()
    {
        using var vm = new LuaVm();
        vm.Eval("gone = Engine.SceneObject('gone'); Engine.SceneObject.Destroy(gone)");
        vm.Step();
        Assert.Equal(true, vm.Eval("return IsNull(gone)"));
        var r = vm.Eval("""
            local o = Engine.SceneObject('main camera')
            o:AddComponent('Engine.Camera')
            local cam = Engine.Camera.Main
            local p = cam:ViewportToScreenPoint(Engine.Vector3(0.5, 0.5, 0))
            return p.X
            """);
        Assert.Equal(640.0, r);
    }

    [Fact]
    public void Log_writes_to_the_engine_console()
    {
        using var vm = new LuaVm();
        vm.Eval("Engine.Log.Warning('from lua')");
        Assert.Contains(vm.Lines, l => l.Level == LogLevel.Warning && l.Message == "from lua");
    }
}
