/*
 * Runs Lua chunks in a real LuaServer to check that scripts can reach the screen-fitting and
 * fading components and that their values come back correctly. Run puts the shared Setup in front
 * of a chunk, executes it, requires an error-free log and hands back the first result. The tests
 * compare that result or inspect the engine object it refers to.
 */
using Engine;
using LuaBinding;
using Shell.Tests.Core;

namespace Shell.Tests.Presentation.UI;

/// <summary>Screen fitting and canvas fades reached from Lua chunks through the real VM.</summary>
public sealed class FittingLuaSurfaceTests : IDisposable
{
    /// <summary>
    /// The blank last line ends the text with a line break, so an appended chunk starts on a line
    /// of its own. The names canvas and o are Lua locals and exist only within that one chunk.
    /// </summary>
    private const string Setup = """
        local canvas = Engine.SceneObject('Canvas')
        canvas:AddComponent('Engine.UI.RectTransform')
        canvas:AddComponent('Engine.UI.Canvas')
        canvas:AddComponent('Engine.UI.CanvasScaler')
        local o = Engine.SceneObject('o')
        o:AddComponent('Engine.UI.RectTransform')
        o.Transform:SetParent(canvas.Transform, false)
        o:AddComponent('Engine.UI.Image')

        """;

    private readonly TestRuntime _rt = TestRuntime.Start();
    private readonly LuaServer _server = new();
    private readonly LogCapture _log = new();

    public FittingLuaSurfaceTests()
    {
        // Orientation is static, so Dispose puts it back to landscape for the tests that follow.
        Engine.Screen.Orientation = ScreenOrientation.Portrait;
        // Lets the scripts add this assembly's components by name.
        ComponentRegistry.RegisterAssembly(typeof(Shell.Core.GameUtil).Assembly);
        _server.StartBinding(null, null);
    }

    public void Dispose()
    {
        Engine.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        _log.Dispose();
        _server.Dispose();
        _rt.Dispose();
    }

    /// <summary>
    /// The sums give each flag its own weight so that a wrong one shows: 1 + 2 + 3 + 4 is 10.0, and
    /// a true flag would make it 110. Float members come back as double, integer ones as long (7 +
    /// 1 = 8L). A fade-out of 0.5 s leaves the canvas active because no frame runs, while one of
    /// length 0 deactivates it within the call.
    /// </summary>
    [Theory]
    [InlineData("UISafeRect.left = 1; UISafeRect.right = 2; UISafeRect.top = 3; UISafeRect.bottom = 4; UISafeRect.transformWithScreenOrientation = false; return UISafeRect.left + UISafeRect.right + UISafeRect.top + UISafeRect.bottom + (UISafeRect.transformWithScreenOrientation and 100 or 0)", 10.0)]
    [InlineData("local a = o:AddComponent('Tansy.SafeAreaAdapter'); a.OffsetY = 7; a.CalculateEveryFrame = true; return a.OffsetY + (a.CalculateEveryFrame and 1 or 0)", 8L)]
    [InlineData("return o:AddComponent('Tansy.UIHeightAdapter') ~= nil", true)]
    [InlineData("local c = canvas:AddComponent('Shell.Presentation.UI.CanvasController'); c.DefaultSpeed = 1; c.AutoFade = false; c.ExclusiveController = true; return c.DefaultSpeed + (c.AutoFade and 10 or 0) + (c.ExclusiveController and 100 or 0)", 101.0)]
    [InlineData("local c = canvas:AddComponent('Shell.Presentation.UI.CanvasController'); c:FadeIn(); c:FadeIn(0); c:FadeOut(0.5); c:FadeOut(); return canvas.ActiveSelf", true)]
    [InlineData("local c = canvas:AddComponent('Shell.Presentation.UI.CanvasController'); c:FadeOut(0); return canvas.ActiveSelf", false)]
    public void Scripts_reach_the_declared_surface(string chunk, object expected) => Assert.Equal(expected, Run(chunk));

    /// <summary>
    /// Builds a fresh canvas on each call. Gives null when the chunk returns nothing.
    /// </summary>
    private object? Run(string chunk)
    {
        var r = _server.DoString(Setup + chunk);
        Assert.Empty(_log.Errors);
        return r is { Length: > 0 } ? r[0] : null;
    }

    [Fact]
    public void A_safe_rect_is_fitted_at_once_on_request_from_Lua()
    {
        var rect = (Engine.UI.RectTransform)Run("""
            UISafeRect.left = 40
            local s = o:AddComponent('Shell.Presentation.UI.UISafeRect')
            s:SetDirty()
            s:UpdateImmediately()
            return s.rectTransform
            """)!;
        // The canvas was never placed on a screen, so it is its default 100 x 100 less the left margin.
        Assert.Equal(new System.Numerics.Vector2(60, 100), rect.SizeDelta);
    }

    [Fact]
    public void A_controller_collects_and_sets_its_graphics_colours_from_Lua()
    {
        // ctl is a Lua global, so the later DoString can still reach it. The canvas is inactive
        // while the controller is added, so AutoFade is off before the enable.
        var image = (Engine.UI.Image)Run("""
            canvas:SetActive(false)
            ctl = canvas:AddComponent('Shell.Presentation.UI.CanvasController')
            ctl.AutoFade = false
            canvas:SetActive(true)
            ctl:Initialise(); ctl:Initialise(true); ctl:Initialise(true, true)
            ctl:SetActivity()
            ctl:NoAlpha()
            return o:GetComponent('Engine.UI.Image')
            """)!;
        Assert.Equal(0f, image.Color.A);
        // Goes to the server directly, since Run would build a second canvas first; the log
        // therefore has to be checked here.
        _server.DoString("ctl:FullAlpha()");
        Assert.Empty(_log.Errors);
        Assert.Equal(1f, image.Color.A);
    }
}
