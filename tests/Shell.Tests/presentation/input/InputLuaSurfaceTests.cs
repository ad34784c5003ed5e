/*
 * Runs Lua chunks against the bound touch input and easing types and compares what comes back. The
 * constructor clears static input state, installs a scripted touch source, attaches input to the
 * frame loop and starts the binding; Dispose undoes this so that later tests start without
 * leftovers. Simple calls go through Eval and return a value directly. Gestures instead pass from
 * the scripted source through a runtime step into Lua handlers, which record them in a Lua global
 * read at the end.
 */
using System.Numerics;
using Engine;
using LuaBinding;
using Shell.Presentation.Input;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation.Input;

/// <summary>Touch input and easing reached from Lua chunks through the real VM.</summary>
public sealed class InputLuaSurfaceTests : IDisposable
{
    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();
    private readonly ScriptedInputSource _source = new() { Touches = [] };

    public InputLuaSurfaceTests()
    {
        // The list is static, so inputs registered by an earlier test would otherwise still take
        // part.
        PyxTouchInputManager.list.Clear();
        Engine.Input.Reset();
        Engine.Input.Source = _source;
        Engine.Input.AttachToFrameLoop();
        _server.StartBinding(null, null);
    }

    public void Dispose()
    {
        // Input leaves the frame loop first, while the Lua server and the runtime still exist.
        Engine.Input.DetachFromFrameLoop();
        Engine.Input.Reset();
        PyxTouchInputManager.list.Clear();
        _log.Dispose();
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// Gives the first returned value, or null when the chunk returns nothing.
    /// </summary>
    private object? Eval(string chunk) => _server.DoString(chunk) is { Length: > 0 } r ? r[0] : null;

    /// <summary>
    /// Sums cover many functions in one chunk, since a missing one raises a Lua error. The Loop and
    /// Wave row runs with the clock at 0: 0 + 0.5 + 1 + 2 = 3.5. In the row expecting null, no
    /// touch is active, so the reset has no up event to report.
    /// </summary>
    [Theory]
    [InlineData("return ScreenArea.FullScreen + ScreenArea.Left + ScreenArea.Right + ScreenArea.Top + ScreenArea.Bottom + ScreenArea.TopLeft + ScreenArea.TopRight + ScreenArea.BottomLeft + ScreenArea.BottomRight", 36L)]
    [InlineData("local i = PyxTouchInput.Get(Engine.SceneObject('t')); i:SetRetrictArea(ScreenArea.Left); return tostring(i:CheckPosition(Engine.Vector2(10, 10))) .. tostring(i:CheckPosition(Engine.Vector2(1000, 10)))", "truefalse")]
    [InlineData("local o = Engine.SceneObject('t'); return rawequal(PyxTouchInput.Get(o), PyxTouchInput.Get(o))", true)]
    [InlineData("local i = PyxTouchInput.Get(Engine.SceneObject('t')); i.mouseWheelSpeed = 4; return i.mouseWheelSpeed", 4.0)]
    [InlineData("local a = PyxTouchInput.Get(Engine.SceneObject('a')); local b = PyxTouchInput.Get(Engine.SceneObject('b')); PyxTouchInputManager.UnregisterTouchInput(b); local before = PyxTouchInputManager.CheckPosition(a, Engine.Vector2(1, 1)); PyxTouchInputManager.RegisterTouchInput(b); return tostring(before) .. tostring(PyxTouchInputManager.CheckPosition(a, Engine.Vector2(1, 1)))", "falsetrue")]
    [InlineData("return PyxTouchInputManager() ~= nil", true)]
    [InlineData("local up; local i = PyxTouchInput.Get(Engine.SceneObject('t')); i.touchInputUpEventHandler = function(p) up = p.X end; i:ResetAllTouchInfo(true); return up", null)]
    [InlineData("return Ease.Linear(0.3) + Ease.QuadIn(0.5) + Ease.QuadOut(0.5) + Ease.QuadInOut(0.5) + Ease.CubeIn(0.5) + Ease.CubeOut(0.5) + Ease.CubeInOut(0.5)", 3.3)]
    [InlineData("return Ease.BackIn(1) + Ease.BackOut(1) + Ease.BackInOut(1) + Ease.ExpoIn(1) + Ease.ExpoOut(0) + Ease.ExpoInOut(0.5)", 4.5)]
    [InlineData("return Ease.SineIn(1) + Ease.SineOut(1) + Ease.SineInOut(1) + Ease.ElasticIn(1) + Ease.ElasticInOut(0.5) + Ease.Spring(1)", 5.5)]
    [InlineData("return math.floor(Ease.ElasticOut(0.5) * 1000 + 0.5)", 1016L)]
    [InlineData("return Ease.Loop(2, 0, 1) + Ease.Loop(2, 0, 1, 0.5) + Ease.Wave(4, 0, 2) + Ease.Wave(4, 0, 2, 0.25)", 3.5)]
    [InlineData("return Ease.BSplineCurve(Engine.Vector3(0, 0, 0), Engine.Vector3(4, 0, 0), Engine.Vector3(2, 4, 0), 0.5).Y", 2.0)]
    public void Scripts_reach_the_declared_surface(string chunk, object? expected)
    {
        var result = Eval(chunk);
        // Checked before the value, so a logged script error is reported as such and not as a
        // wrong result.
        Assert.Empty(_log.Errors);
        // Doubles are compared to three decimals; other values must match in type too, so a whole
        // number has to arrive as a long.
        if (expected is double d) Assert.Equal(d, Convert.ToDouble(result), 3);
        else Assert.Equal(expected, result);
    }

    [Fact]
    public void Lua_handlers_get_the_gestures_and_the_UI_veto_is_read_as_a_bool()
    {
        // The table is global because a separate chunk reads it after the frames have run.
        Eval("""
            seen = {}
            local i = PyxTouchInput.Get(Engine.SceneObject('touch'))
            i.touchInputDownEventHandler = function(p) seen[#seen + 1] = 'down ' .. p.X end
            i.touchInputMoveEventHandler = function(p) seen[#seen + 1] = 'move ' .. p.X end
            i.touchInputMoveDeltaEventHandler = function(p) seen[#seen + 1] = 'delta ' .. p.X end
            i.touchInputUpEventHandler = function(p) seen[#seen + 1] = 'up ' .. p.X end
            i.touchInputCancelEventHandler = function(p) seen[#seen + 1] = 'cancel ' .. p.X end
            i.touchInputPinchEventHandler = function(d) seen[#seen + 1] = 'pinch ' .. d end
            i.checkGUIHandler = function(p) return p.X < 50 end
            i.backButtonEventHandler = function() seen[#seen + 1] = 'back' end
            """);
        // Shows one set of touches for exactly one step; calling it without arguments means no
        // finger is down.
        void Frame(params Touch[] touches)
        {
            _source.Touches = [.. touches];
            _rt.Step();
        }
        // X is 10, below the handler's limit of 50, so the veto holds and no down is recorded.
        Frame(new Touch(0, new Vector2(10, 10), Vector2.Zero, TouchPhase.Began));
        Frame(new Touch(0, new Vector2(100, 10), Vector2.Zero, TouchPhase.Began));
        // The first finger reports move 110 and delta 10; the second finger's start adds no down
        // of its own.
        Frame(new Touch(0, new Vector2(110, 10), new Vector2(10, 0), TouchPhase.Moved), new Touch(1, new Vector2(300, 10), Vector2.Zero, TouchPhase.Began));
        // The gap between the fingers grows from 190 to 200, which arrives as pinch 10 in place of
        // a move.
        Frame(new Touch(0, new Vector2(100, 10), new Vector2(-10, 0), TouchPhase.Moved), new Touch(1, new Vector2(300, 10), Vector2.Zero, TouchPhase.Stationary));
        Frame(new Touch(0, new Vector2(100, 10), Vector2.Zero, TouchPhase.Canceled));
        Application.Platform = RuntimePlatform.Android;
        Frame();
        _source.PressKey(Engine.Input.BackKey);
        // Several empty frames follow the key press; the back entry must still appear just once.
        for (int i = 0; i < 15; i++) Frame();
        Assert.Empty(_log.Errors);
        // Coordinates reach Lua as floats, so they are joined as 100.0 and not 100. No up entry
        // appears, because the touch was cancelled.
        Assert.Equal("down 100.0|move 110.0|delta 10.0|pinch 10.0|cancel 100.0|back", Eval("return table.concat(seen, '|')"));
    }
}
