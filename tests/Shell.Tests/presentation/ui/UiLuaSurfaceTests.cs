using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.Presentation.UI;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// The scripts' surface of the recycling list, its rows and scroll view, the emoji text, the typewriter and the
/// escape helper, run as Lua chunks in the real VM. Globals: list, item (the row template), scroll, emoji, label.
/// </summary>
public sealed class UiLuaSurfaceTests : IDisposable
{
    /// <summary>
    /// note joins its arguments with commas into one string, so the order and number of arguments a
    /// callback received can be compared at once: ('T', 'shop') becomes "T,shop".
    /// </summary>
    private readonly ListBed _b = new("""
        clicks = {}
        function note(...) clicks[#clicks + 1] = table.concat({ ... }, ',') end
        """);
    private readonly EmojiText _emoji;
    private readonly Text _label;

    public UiLuaSurfaceTests()
    {
        UiCanvas.PackSprites(Application.StreamingAssetsPath);
        var font = Font.CreateBoxFont();
        _emoji = _b.Ui.Add<EmojiText>("emoji", new Vector2(0, 200), new Vector2(200, 100));
        _emoji.Font = font;
        _emoji.FontSize = 10;
        _label = _b.Ui.Add<Text>("label", new Vector2(0, -200), new Vector2(200, 100));
        _label.Font = font;
        // The names assigned in this chunk are not local, so calling it creates Lua globals. The
        // argument order in the call below must match its parameters.
        var setup = (LuaFunction)ListBed.Lua("return function(l, i, s, e, t) list, item, scroll, emoji, label = l, i, s, e, t end")!;
        setup.Call(_b.List, _b.Template, _b.Scroll, _emoji, _label);
    }

    public void Dispose() => _b.Dispose();

    private static object? Lua(string chunk) => ListBed.Lua(chunk);

    /// <summary>
    /// A row gets a bed of its own, so filled holds only the fills its chunk caused. Lua integers
    /// arrive as long and floats as double, hence 3L beside 20.0. The second row shows that
    /// removals fill nothing: two adds give 2, and removing at index 7 or from the emptied list is
    /// ignored. With an update count of 3, UpdateItem returns true three times and then false.
    /// </summary>
    public static TheoryData<string, object?> Rows => new()
    {
        // Recycling list
        { "list.forceKeepBottom = false; return list.forceKeepBottom", false },
        { "list.grid = 2.5; return list.grid", 2.5 },
        { "list.forceKeepBottom = false; list:AddLastItem(); list:AddLastItem(); list:AddLastItem(); return #filled", 3L },
        { "list:AddLastItem(); list:AddLastItem(); list:RemoveItemAt(0); list:RemoveItemAt(7); list:RemoveFirstItem(); list:RemoveFirstItem(); return #filled", 2L },
        { "heights = { 60, 60, 60 }; for i = 1, 3 do list:AddLastItem() end; list:SetVerticalPosition(0); return #filled", 3L },
        { "for i = 1, 3 do list:AddLastItem() end; list:Clear(); list:AddLastItem(); return filled[#filled]", 0L },
        { "list.forceKeepBottom = false; for i = 1, 9 do list:AddLastItem() end; list:KeepBottom(); return #filled", 9L },
        // Row objects
        { "return item:GetSize()", 20.0 },
        { "item:SetPosition(Engine.Vector2(3, -7)); return item:GetSize()", 20.0 },
        { "item:RegisterLua(nil, function(i) filled[#filled + 1] = 'plain ' .. i end); item:UpdateItem(4); return filled[1]", "plain 4" },
        { "item:RegisterLua({ n = 'T' }, function(t, i) filled[#filled + 1] = t.n .. i end); item:UpdateItem(2); item:UpdateItem(2); return #filled .. filled[1]", "1T2" },
        { "item:SetUpdateCount(3); item:Reset(); local a, b, c, d = item:UpdateItem(0), item:UpdateItem(0), item:UpdateItem(0), item:UpdateItem(0); return tostring(a) .. tostring(d)", "truefalse" },
        { "return item:UpdateItem(1)", true },
        // Emoji text
        { "emoji.text = 'a<a href=x>bc</a>d'; return emoji.text", "abcd" },
        { "emoji.onClick = note; return emoji.onClick ~= nil", true },
        { "emoji:RegisterLua(nil, note); emoji:SetVerticesDirty(); return emoji.onClick ~= nil", true },
        // Escape helper
        { "return RichTextEscape.Escape('<b>') == '<\\u{200B}b>'", true },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void Scripts_reach_the_surface(string chunk, object? expected)
    {
        var result = Lua(chunk);
        if (expected is not null) Assert.Equal(expected, result);
        Assert.Empty(_b.Host.Errors);
    }

    [Fact]
    public void A_click_on_a_link_calls_the_registered_function_with_the_target_first()
    {
        Lua("target = { tag = 'T' }; emoji:RegisterLua(target, function(t, name) note(t.tag, name) end)");
        Lua("emoji.text = 'go <a href=shop>here</a> or <a href=bag>there</a>'");
        // No frame is stepped before the clicks, so the text is laid out here to give the links
        // their places.
        _emoji.Rebuild();
        var rt = _emoji.RectTransform!;
        // Glyphs every 5 units from x -100, baseline 42: "here" from x -85, "there" from x -45.
        _b.Ui.Click(UiCanvas.Screen(rt, new Vector2(-83, 45)));
        _b.Ui.Click(UiCanvas.Screen(rt, new Vector2(-43, 45)));
        // x -93 falls on the "o" of "go", which is outside both links, so this click must add
        // nothing to the list.
        _b.Ui.Click(UiCanvas.Screen(rt, new Vector2(-93, 45)));
        // With a nil target the function receives the link name alone, which is why the last entry
        // is "bag" and not "T,bag".
        Lua("emoji:RegisterLua(nil, note)");
        _b.Ui.Click(UiCanvas.Screen(rt, new Vector2(-43, 45)));
        Assert.Equal(["T,shop", "T,bag", "bag"], Clicks());
        Assert.Empty(_b.Host.Errors);
    }

    [Fact]
    public void The_scroll_view_reports_the_end_of_a_drag_to_Lua()
    {
        Lua("scroll.endDragCallback = function(p) note('drag', p) end");
        _b.List.forceKeepBottom = false;
        // Twenty rows of 20 make 400 in a viewport of 100, so the offset runs from 0 to 300. The
        // first report is taken at the top (1.0), the second at the bottom (0.0).
        for (int i = 0; i < 20; i++) _b.List.AddLastItem();
        Lua("scroll:OnEndDrag(Engine.PointerEventData(nil))");
        _b.List.RectTransform!.AnchoredPosition = new Vector2(0, 300);
        Lua("scroll:OnEndDrag(Engine.PointerEventData(nil))");
        Assert.Equal(["drag,1.0", "drag,0.0"], Clicks());
        Assert.Empty(_b.Host.Errors);
    }

    /// <summary>
    /// The bars separate five steps used by index: type with a callback, ask, skip, type at the
    /// default speed, and type at 0.2 s a character.
    /// </summary>
    public static TheoryData<string> TypeForms => new()
    {
        // The extension methods on any UI text, and the utility's static form.
        { "label:TypeText('abc', 0.5, function() note('done') end)|label:IsSkippable()|label:SkipTypeText()|label:TypeText('xy')|label:TypeText('pq', 0.2)" },
        { "TypeTextComponentUtility.TypeText(label, 'abc', 0.5, function() note('done') end)|TypeTextComponentUtility.IsSkippable(label)|TypeTextComponentUtility.SkipTypeText(label)|TypeTextComponentUtility.TypeText(label, 'xy')|TypeTextComponentUtility.TypeText(label, 'pq', 0.2)" },
    };

    [Theory]
    [MemberData(nameof(TypeForms))]
    public void Scripts_type_skip_and_ask_on_a_UI_text(string forms)
    {
        var f = forms.Split('|');
        Lua(f[0]);
        Assert.Equal("a", _label.text);
        Assert.True((bool)Lua("return " + f[1])!);
        // The first character is there at once. Six steps of 0.09 s make 0.54 s, just past one
        // interval of 0.5 s, so exactly one more is due.
        _b.Host.Runtime.Steps(6, 0.09f);
        Assert.Equal("ab", _label.text);
        // Skipping shows the whole text and runs the callback. This accounts for the single "done"
        // at the end, as the later calls pass no callback.
        Lua(f[2]);
        Assert.Equal("abc", _label.text);
        Assert.False((bool)Lua("return " + f[1])!);
        Lua(f[3]);
        // Starts while "xy" is still being typed and must replace it; otherwise the two would
        // write over each other during the 3 s that follow.
        Lua(f[4]);
        _b.Host.Runtime.Steps(30, 0.1f);
        Assert.Equal("pq", _label.text);
        Assert.Equal("pq", (string)Lua("return label.text")!);
        Assert.Equal(["done"], Clicks());
        Assert.Empty(_b.Host.Errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("[speed=0.1]")]
    [InlineData("[speed=0.1][speed=2]")]
    public void A_text_with_nothing_to_type_completes_at_once_with_its_own_callback(string text)
    {
        Lua("label:TypeText('x', 0.05, function() note('A') end)");
        _b.Host.Runtime.Steps(3, 0.05f);
        Assert.Equal(["A"], Clicks());

        Lua($"label:TypeText('{text}', 0.05, function() note('B') end)");

        Assert.Equal(["A", "B"], Clicks());
        Assert.False((bool)Lua("return label:IsSkippable()")!);
        _b.Host.Runtime.Steps(5, 0.05f);
        Assert.Equal(["A", "B"], Clicks());
        Assert.Empty(_b.Host.Errors);
    }

    [Fact]
    public void A_callback_that_types_the_next_text_at_once_leaves_that_text_typing()
    {
        Lua("label:TypeText('', 0.05, function() note('A') label:TypeText('next', 0.05, function() note('B') end) end)");

        Assert.Equal(["A"], Clicks());
        Assert.True((bool)Lua("return label:IsSkippable()")!);
        _b.Host.Runtime.Steps(10, 0.05f);
        Assert.Equal("next", _label.text);
        Assert.Equal(["A", "B"], Clicks());
        Assert.Empty(_b.Host.Errors);
    }

    private static string[] Clicks() => ((LuaTable)Lua("return clicks")!).ToArray().Select(v => (string)v!).ToArray();
}
