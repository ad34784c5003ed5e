/*
 * Runs Lua chunks against UIManager and Dialog to show that scripts can reach their members,
 * overloads and callbacks. The constructor starts a LuaServer on top of the content and runtime
 * that the base class prepared, and Eval runs a chunk and hands back its first result. Globals set
 * in one chunk stay for the next, which lets a test register callbacks, step frames and then read
 * what was recorded. UIManager comes into being when Instance is first read, so a hook on its
 * set-up has to be assigned before that.
 */
using Engine;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>The screen layers' and dialogs' Lua surface, called from Lua chunks through the real VM.</summary>
public sealed class ScreenLuaSurfaceTests : ScreenTestBed
{
    // Made in the constructor, after the base has started the runtime on this thread: a Lua VM is made only there.
    private readonly LuaServer _server;

    public ScreenLuaSurfaceTests()
    {
        _server = new LuaServer();
        _server.StartBinding(null, null);
        // Dialog keeps its state in static members, so a dialog left showing by an earlier test
        // would change the results here.
        Dialog.Reset();
    }

    public override void Dispose()
    {
        // The VM goes first, while the runtime it was made on is still running.
        _server.Dispose();
        base.Dispose();
    }

    /// <summary>
    /// Further results are dropped, and a chunk that returns nothing gives null, just like one that
    /// returns nil.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Several rows pack more than one check into a number. The states 0, 1 and 2 give 0 + 10 + 200
    /// = 210, and two ShowWaiting calls leave one child that one CloseWaiting removes, so 1 * 10 +
    /// 0 = 10. In the modal row, two shows outlast a single HideModal, and ForceHideModal ends them
    /// whatever the count.
    /// </summary>
    [Theory]
    [InlineData("local m = UIManager.Instance; return m.size.X > 0 and m.canvas ~= nil and m.uiCamera ~= nil", true)]
    [InlineData("local m = UIManager.Instance; return m.ContentRoot.Name .. m.HUDRoot.Name .. m.HUD4BuildingRoot.Name .. m.HUD4BattleRoot.Name", "ContentHUDHUD4BuildingHUD4Battle")]
    [InlineData("local m = UIManager.Instance; return m.DialogRoot.Name .. m.GuideRoot.Name .. m.WaitingRoot.Name .. m.AlertRoot.Name .. m.TooltipRoot.Name", "DialogGuideWaitingAlertTooltip")]
    [InlineData("local m = UIManager.Instance; local o = Engine.SceneObject('x'); m:AddAlert(o); local a = o.Transform.Parent.Name; m:AddWaiting(o.Transform); local w = o.Transform.Parent.Name; m:AddDialog(o); return a .. w .. o.Transform.Parent.Name", "AlertWaitingDialog")]
    [InlineData("local m = UIManager.Instance; m:ShowModal(false); m:ShowModal(true); m:HideModal(false); local held = m.DialogRoot:Find('Modal').SceneObject.ActiveSelf; m:ForceHideModal(false); return held and not m.DialogRoot:Find('Modal').SceneObject.ActiveSelf", true)]
    [InlineData("return DialogState.OK + DialogState.CANCEL * 10 + DialogState.CLOSE * 100", 210L)]
    [InlineData("UI.Dialog.ShowWaiting('wait'); UI.Dialog.ShowWaiting(); local shown = UIManager.Instance.WaitingRoot.ChildCount; UI.Dialog.CloseWaiting(); return shown * 10 + UIManager.Instance.WaitingRoot.ChildCount", 10L)]
    [InlineData("UI.Dialog.Alert('hi'); return UIManager.Instance.AlertRoot.ChildCount", 1L)]
    [InlineData("local got; UI.Dialog.Hide(DialogState.CLOSE, function(v, s) got = tostring(v) .. ':' .. tostring(s) end); return got", "nil:2")]
    [InlineData("local got; UI.Dialog.Hide(function(v, s) got = s end); UI.Dialog.Hide(); return got", 0L)]
    [InlineData("UI.Dialog.ShowMessage('m'); local a = UI.Dialog.isShow; UI.Dialog.Reset(); return a and not UI.Dialog.isShow", true)]
    [InlineData("UI.Dialog.ShowMessage('m', function() end); UI.Dialog.ShowMessage('n', nil, false, true); return UI.Dialog.isShow", true)]
    [InlineData("UI.Dialog.Show(Engine.SceneObject('d')); return UI.Dialog.isShow", true)]
    [InlineData("local shown; UI.Dialog.Show(Engine.SceneObject('d'), false, nil, function(v) shown = v end); return UI.Dialog.isShow", true)]
    [InlineData("UI.Dialog.Show(Engine.SceneObject('d'), true, function() end); local d = UI.Dialog(); return d ~= nil", true)]
    public void Scripts_reach_the_declared_surface(string chunk, object expected)
    {
        var result = Eval(chunk);
        // Checked before the value, so that a failing script shows its logged error and not just a
        // wrong result.
        Assert.Empty(Logs.Errors);
        Assert.Equal(expected, result);
    }

    [Fact]
    public void Lua_close_and_shown_callbacks_get_the_view_and_the_state()
    {
        // "seen" and "dlg" are globals on purpose: a local would end with this chunk, and the
        // later ones could not reach it.
        Eval("""
            seen = {}
            dlg = Engine.SceneObject('luaDialog')
            UI.Dialog.Show(dlg, true, function(v, s) seen[#seen + 1] = 'closed ' .. v.SceneObject.Name .. ' ' .. s end,
              function(v) seen[#seen + 1] = 'shown ' .. v.SceneObject.Name end)
            """);
        // Eight frames of 0.05 seconds let the dialog finish opening, which is when its shown
        // callback runs.
        Run(0.4f);
        Eval("UI.Dialog.Hide(DialogState.CANCEL, function(v, s) seen[#seen + 1] = 'hide ' .. s end)");
        Run(0.3f);
        // The order matters: the close callback given to Show runs before the one given to Hide,
        // and both receive CANCEL as 1.
        Assert.Equal("shown luaDialog|closed luaDialog 1|hide 1", Eval("return table.concat(seen, '|')"));
    }

    [Fact]
    public void The_set_up_hook_set_from_Lua_runs_once_the_layers_exist()
    {
        // The hook records whether Instance is still nil while it runs.
        Eval("UIManager.onInit = function() inited = UIManager.Instance == nil end");
        Assert.NotNull(Eval("return UIManager.onInit"));
        var m = UIManager.Instance;
        // False means that the hook ran and found the manager in place. Had it not run, the global
        // would be nil and arrive as null.
        Assert.Equal(false, Eval("return inited"));
        Assert.NotNull(m.AlertRoot);
    }
}
