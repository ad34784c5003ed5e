/*
 * Checks the components that pass UI events on to Lua callbacks, along with the click effect class
 * bound to a listener. The constructor packs two Lua modules: main, which records callback
 * arguments in seen, and the effect class, which records its calls in effects. Tests attach a
 * listener with Get, set a function made by note, call the handler directly or through the event
 * system, and compare the two tables. Entries are plain text such as click(T,button,userdata), so
 * both the number and the order of arguments are checked.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using Shell.LuaHost;

namespace Shell.Tests.LuaHost;

public sealed class EventListenerTests : IDisposable
{
    // The click-effect class notes its pointer functions; the callbacks note what they were given.
    private const string ClickEffect = """
        effects = {}
        local C = {}
        for _, name in ipairs({ "OnClick", "OnPointerDown", "OnPointerUp", "OnPointerEnter", "OnPointerExit", "OnDestroy" }) do
          C[name] = function(self) effects[#effects + 1] = name end
        end
        return C
        """;

    /// <summary>
    /// describe shortens a value: a table gives its tag, an engine object its Name, other userdata
    /// the word userdata. note returns a function that takes any number of arguments; select('#')
    /// counts nils too, so a missing target and a nil target look different in the record.
    /// </summary>
    private const string Callbacks = """
        seen = {}
        local function describe(v)
          if type(v) == 'table' then return v.tag or 'table' end
          if IsNull(v) then return 'nil' end
          return type(v) == 'userdata' and (v.Name or 'userdata') or tostring(v)
        end
        function note(name) return function(...)
          local parts = {}
          for i = 1, select('#', ...) do parts[i] = describe((select(i, ...))) end
          seen[#seen + 1] = name .. '(' .. table.concat(parts, ',') .. ')'
        end end
        target = { tag = 'T' }
        """;

    private readonly ScriptArchiveFixture _f;

    public EventListenerTests()
    {
        // The effect module is stored under the name in ClickEffectClass, because that is the
        // class a listener binds by default.
        _f = new ScriptArchiveFixture(new Dictionary<string, string>
        {
            ["main"] = Callbacks,
            [EventListener.ClickEffectClass] = ClickEffect,
        });
        _f.Start();
    }

    public void Dispose() => _f.Dispose();

    private static object? Lua(string code) => PyxLuaManager.Instance!.DoString(code);

    /// <summary>
    /// Accepts any Lua expression that yields a table of strings; a missing table fails here with
    /// an exception.
    /// </summary>
    private static string[] Seen(string global) =>
        (Lua("return " + global) as LuaTable)!.ToArray().Select(v => (string)v!).ToArray();

    private static LuaTable Target => (LuaTable)Lua("return target")!;

    private static PointerEventData Event() => new(null) { Position = new Vector2(10, 10) };

    [Fact]
    public void Click_calls_the_callback_with_or_without_the_target_then_the_click_effect()
    {
        var button = new SceneObject("button");
        var listener = EventListener.Get(button, Target);
        listener.onClick = (LuaFunction)Lua("return note('click')")!;
        listener.OnPointerClick(Event());
        // Get without a target clears the one set before, so this second click is recorded without
        // T, while the callback is still the same.
        EventListener.Get(button).OnPointerClick(Event());

        var seen = Seen("seen");
        Assert.Equal("click(T,button,userdata)", seen[0]);
        Assert.Equal("click(button,userdata)", seen[1]);
        Assert.Equal(new[] { "OnClick", "OnClick" }, Seen("effects"));
    }

    [Fact]
    public void Get_on_an_existing_listener_replaces_target_and_flag_but_keeps_callbacks()
    {
        var o = new SceneObject("o");
        var first = EventListener.Get(o, Target);
        first.onDown = (LuaFunction)Lua("return note('down')")!;
        // Get returns the component already there and overwrites its target and flag.
        var second = EventListener.Get(o, null, false);
        Assert.Same(first, second);
        Assert.Null(second.mTarget);
        Assert.False(second.mClickEffect);

        second.OnPointerDown(Event());
        Assert.Equal(new[] { "down(o,userdata)" }, Seen("seen"));
        // Bound at creation all the same, but the off flag stops the forward.
        Assert.Equal(EventListener.ClickEffectClass, second.LuaClassName);
        Assert.Empty(Seen("effects"));
    }

    [Fact]
    public void A_listener_on_an_object_with_its_own_class_never_binds_the_click_effect()
    {
        var o = new SceneObject("own");
        // The object is switched off before the component is added, which delays its waking until
        // SetActive(true) and leaves time to set a class name first.
        o.SetActive(false);
        var listener = o.AddComponent<EventListener>();
        // The class name field is not public, so it is set by reflection; a renamed field would
        // make this fail at run time.
        typeof(LuaBehaviourBase).GetField("m_LuaClassName", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!
            .SetValue(listener, "main");
        o.SetActive(true);
        Assert.Equal("main", listener.LuaClassName);
        listener.OnPointerClick(Event());
        Assert.Null(Lua("return effects")); // the click-effect module never ran
        // No onClick was set, so the click is not recorded either; main ran and created seen, but
        // it is empty.
        Assert.Null(Lua("return seen[1]"));
    }

    [Fact]
    public void Submit_gets_no_scene_object_and_scripts_can_set_callbacks_from_Lua()
    {
        var o = new SceneObject("field");
        var listener = EventListener.Get(o, Target);
        PyxLuaManager.Instance!.DoString("return nil");
        ((LuaFunction)Lua("return function(l) l.onSubmit = note('submit') end")!).Call(listener);
        // Unlike a click, a submit passes just the target and the event, without the object.
        listener.OnSubmit(new BaseEventData(null));
        Assert.Equal(new[] { "submit(T,userdata)" }, Seen("seen"));
    }

    [Fact]
    public void A_submit_of_the_event_system_to_the_selected_object_reaches_onSubmit()
    {
        var button = new SceneObject("button");
        var listener = EventListener.Get(button, Target);
        listener.onSubmit = (LuaFunction)Lua("return note('submit')")!;
        var events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        // Input is switched off so that the submit below is the only event sent.
        events.ReadsInput = false;
        events.SetSelectedGameObject(button);
        events.SendSubmit();
        Assert.Equal(new[] { "submit(T,userdata)" }, Seen("seen"));
    }

    [Fact]
    public void Drag_and_drop_listeners_call_with_the_target_first()
    {
        var o = new SceneObject("dragged");
        var drag = DragEventListener.Get(o, Target);
        drag.onBeginDrag = (LuaFunction)Lua("return note('begin')")!;
        drag.onEndDrag = (LuaFunction)Lua("return note('end')")!;
        // This listener is reached through the Transform and has no target, so its callback gets
        // the event alone.
        var drop = DropEventListener.Get(o.Transform);
        drop.onDrop = (LuaFunction)Lua("return note('drop')")!;
        drag.OnBeginDrag(Event());
        drag.OnDrag(Event()); // no function set: skipped
        drag.OnEndDrag(Event());
        drop.OnDrop(Event());
        Assert.Equal(new[] { "begin(T,userdata)", "end(T,userdata)", "drop(userdata)" }, Seen("seen"));
    }

    /// <summary>
    /// A handler in C# that counts its clicks, so that the pass-on test can tell which object was
    /// reached without going through Lua.
    /// </summary>
    public sealed class ClickCounter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [Fact]
    public void Passing_a_click_on_reaches_only_the_first_other_object_under_the_pointer()
    {
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var camera = new SceneObject("Cam").AddComponent<Camera>();
        camera.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        camera.Transform.LocalPosition = new Vector3(0, 0, -100);
        // Half the visible height is 360, so the view is 720 units high and screen point (640,
        // 360) falls on the panels at its centre.
        camera.OrthographicSize = 360;
        canvas.WorldCamera = camera;
        new SceneObject("EventSystem").AddComponent<EventSystem>().ReadsInput = false;

        // Makes a centred panel of 100 by 100 with an Image, which gives the raycaster something
        // to hit.
        SceneObject Panel(string name)
        {
            var p = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
            p.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
            ((RectTransform)p.Transform).SizeDelta = new Vector2(100, 100);
            p.AddComponent<Image>();
            return p;
        }
        // Later siblings are drawn on top, so from the front the order is overlay, middle, bottom.
        var bottom = Panel("bottom").AddComponent<ClickCounter>();
        var middle = Panel("middle").AddComponent<ClickCounter>();
        var overlay = EventListener.Get(Panel("overlay"));
        // The canvas needs a frame before raycasts can find its panels.
        _f.Runtime.Step();

        var click = new PointerEventData(EventSystem.Current) { Position = new Vector2(640, 360) };
        // The overlay is hit first but skips itself; middle takes the click, and bottom must not
        // get it as well.
        overlay.PassPointerClickEvent(click);
        Assert.Equal((0, 1), (bottom.Clicks, middle.Clicks));
        // The event is updated to name the object that received the click.
        Assert.Same(middle.SceneObject, click.PointerCurrentRaycast.SceneObject);

        // This point misses all the panels, so the counts must stay as they were.
        var nothing = new PointerEventData(EventSystem.Current) { Position = new Vector2(10, 10) };
        overlay.PassPointerClickEvent(nothing);
        Assert.Equal((0, 1), (bottom.Clicks, middle.Clicks));
    }

    [Fact]
    public void Destroying_a_listener_drops_its_callbacks_and_tells_the_bound_class()
    {
        var o = new SceneObject("gone");
        var listener = EventListener.Get(o, Target);
        listener.onClick = (LuaFunction)Lua("return note('click')")!;
        // The destroy is immediate, so the cleared fields and the OnDestroy call can be checked
        // without a step.
        EngineObject.DestroyImmediate(o);
        Assert.Null(listener.onClick);
        Assert.Null(listener.mTarget);
        Assert.Contains("OnDestroy", Seen("effects"));
    }
}
