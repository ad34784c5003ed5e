using System.Numerics;
using Engine;
using Engine.UI;
using RL = Raylib_cs.Raylib;

namespace Desktop.Tests;

/// <summary>
/// A real window under Xvfb clicked through the X server's test extension: presses and releases that fall between
/// two frames, or that one event poll handles together, reach the UI in order, each where it happened.
/// </summary>
public sealed class TapWindowTests
{
    private sealed class Counter : Behaviour, IPointerClickHandler
    {
        public int Clicks;
        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }

    [WindowFact]
    public void A_tap_shorter_than_a_frame_still_clicks()
    {
        // Down and up between two frames, with polls in between as the frame loop makes them.
        Assert.Equal(1, ClicksOf((x, input) =>
        {
            x.Button(true);
            x.Sync();
            PollFor(input, TimeSpan.FromMilliseconds(8));
            x.Button(false);
            x.Sync();
        }));
    }

    // What the X server may hand one event poll together: a zero-length click (xdotool click, a touchpad's tap), and
    // a release followed at once by a move off the target.
    [WindowTheory]
    [InlineData("press release", 1)]
    [InlineData("press release move", 1)]
    [InlineData("press release press release", 2)]
    public void Events_that_one_poll_handles_together_reach_the_ui_in_order_where_they_happened(string script, int clicks)
    {
        Assert.Equal(clicks, ClicksOf((x, _) =>
        {
            foreach (string step in script.Split(' '))
            {
                if (step == "move") x.Move(5, 5);
                else x.Button(step == "press");
            }
            x.Sync();
        }));
    }

    /// <summary>Clicks the full-window target counts when <paramref name="act"/> sends input with the pointer at the window's centre.</summary>
    private static int ClicksOf(Action<XTestInput, RaylibInputSource> act)
    {
        using var runtime = TestRuntime.Start();
        using var backend = new RaylibRenderBackend(640, 360, "Shell tap test", targetFps: 0);
        var input = new RaylibInputSource();
        backend.EventsPolled += input.Capture;
        RenderPipeline.Backend = backend;
        Engine.Input.Reset();
        Engine.Input.Source = input;
        using var x = new XTestInput();
        try
        {
            var counter = Screen(new Vector2(320, 180));
            RenderPipeline.AttachToFrameLoop();
            Engine.Input.AttachToFrameLoop();
            runtime.Steps(3);

            Vector2 window = RL.GetWindowPosition();
            x.Move((int)window.X + 320, (int)window.Y + 180);
            x.Sync();
            Frame(runtime, input);

            act(x, input);
            PollFor(input, TimeSpan.FromMilliseconds(4));
            runtime.Step();
            Frame(runtime, input);
            return counter.Clicks;
        }
        finally
        {
            Engine.Input.DetachFromFrameLoop();
            RenderPipeline.DetachFromFrameLoop();
            Engine.Input.Reset();
        }
    }

    private static void Frame(TestRuntime runtime, RaylibInputSource input)
    {
        // Gives the window 20 ms to receive its events before the step reads them.
        PollFor(input, TimeSpan.FromMilliseconds(20));
        runtime.Step();
    }

    private static void PollFor(RaylibInputSource input, TimeSpan span)
    {
        var until = DateTime.UtcNow + span;
        // The loop tests its limit last, so even a zero span polls once.
        do
        {
            input.PollEvents();
            Thread.Sleep(1);
        } while (DateTime.UtcNow < until);
    }

    /// <summary>A canvas whose one image (of <paramref name="size"/>, at the centre) counts clicks, with an event system reading the window.</summary>
    private static Counter Screen(Vector2 size)
    {
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        var canvas = canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        canvasObject.AddComponent<GraphicRaycaster>();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        var camera = cameraObject.AddComponent<Camera>();
        camera.CullingMask = 1 << 5;
        canvas.WorldCamera = camera;
        var target = new SceneObject("target", typeof(RectTransform)) { Layer = 5 };
        var rect = (RectTransform)target.Transform;
        rect.SetParent(canvasObject.Transform, worldPositionStays: false);
        rect.SizeDelta = size;
        target.AddComponent<Image>();
        new SceneObject("EventSystem").AddComponent<EventSystem>();
        return target.AddComponent<Counter>();
    }
}
