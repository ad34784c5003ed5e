using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// Message boxes that the scripts show one after the other: the pool hands the second the first one's object, which
/// must start this use as the template made it and report its own close.
/// </summary>
public sealed class PooledMessageBoxTests : ScreenTestBed
{
    private readonly LuaServer _server;

    public PooledMessageBoxTests()
    {
        _server = new LuaServer();
        _server.StartBinding(null, null);
        Dialog.Reset();
        Eval("""
            seen = {}
            function note(name) return function(v, s) seen[#seen + 1] = name .. ':' .. s; boxes[name] = v and v.SceneObject end end
            boxes = {}
            function buttons(box)
              return tostring(box.Transform:Find('ButtonClose').SceneObject.ActiveSelf) .. ' '
                .. tostring(box.Transform:Find('btn/ButtonCancel').SceneObject.ActiveSelf)
            end
            """);
    }

    public override void Dispose()
    {
        _server.Dispose();
        base.Dispose();
    }

    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    public static TheoryData<string, string> SecondCalls => new()
    {
        // the second box's call, its buttons: "ButtonClose" then "btn/ButtonCancel"
        { "UI.Dialog.ShowMessage('two')", "true true" },
        { "UI.Dialog.ShowMessage('two', note('two'))", "true true" },
        { "UI.Dialog.ShowMessage('two', note('two'), true, false)", "true false" },
        { "UI.Dialog.ShowMessage('two', note('two'), false, true)", "false true" },
    };

    [Theory]
    [MemberData(nameof(SecondCalls))]
    public void A_reused_box_starts_with_the_templates_buttons_unless_the_call_sets_them(string second, string expected)
    {
        Eval("UI.Dialog.ShowMessage('one', note('one'), false, false)");
        Run(0.4f);
        Eval("UI.Dialog.Hide()");
        Run(0.3f);
        Assert.Equal("false false", Eval("return buttons(boxes.one)"));

        Eval(second);

        Assert.Equal(true, Eval("return boxes.one.Transform.Parent == UIManager.Instance.DialogRoot"));
        Assert.Equal(expected, Eval("return buttons(boxes.one)"));
        Assert.Empty(Logs.Errors);
    }

    [Fact]
    public void A_pending_box_removed_before_it_was_shown_reports_its_own_close_state()
    {
        Eval("UI.Dialog.ShowMessage('one', note('one'))");
        Run(0.4f);
        Eval("UI.Dialog.Hide(DialogState.CANCEL, nil)");
        Run(0.3f);

        // A plain dialog is shown; the second box waits behind it while it closes and is then pushed out by a third.
        Eval("UI.Dialog.Show(Engine.SceneObject('shown'), true, note('shown'))");
        Run(0.4f);
        Eval("UI.Dialog.ShowMessage('two', note('two'))");
        Eval("UI.Dialog.Show(Engine.SceneObject('third'), true, note('third'))");
        Run(0.3f);

        Assert.Equal("one:1|two:0|shown:0", Eval("return table.concat(seen, '|')"));
        Assert.Equal(true, Eval("return boxes.two == boxes.one"));
        Assert.Empty(Logs.Errors);
    }
}
