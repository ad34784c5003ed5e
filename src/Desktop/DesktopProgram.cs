/*
 * Owns a whole run, from creating the render backend to the exit code: 0 after a normal end, 1
 * when the backend cannot be created. Run starts the runtime, registers the shell's components and
 * channels, and attaches rendering and input to the frame loop before it loads the start scene.
 * RunFrames then drives the frames and handles the screenshot. Teardown runs in a finally inside
 * the backend's using block, so the backend is disposed last.
 */
using System.Reflection;
using Engine;
using Engine.Audio;
using Engine.Device;
using JavaSide;

namespace Desktop;

/// <summary>
/// Runs the program: opens the window (or the headless backend), starts the runtime, loads the
/// first scene and runs frames until the window closes, the app quits or --frames is reached.
/// </summary>
public static class DesktopProgram
{
    public const int WindowWidth = 1280;
    public const int WindowHeight = 720;
    public const string WindowTitle = "Shell";
    public const int FramesPerSecond = 60;

    /// <summary>Runs with the given settings and gives the process exit code.</summary>
    public static int Run(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        IRenderBackend backend;
        try
        {
            // Only an InvalidOperationException from creating the backend becomes exit code 1;
            // other exceptions pass to the caller.
            backend = settings.Headless
                ? new NullRenderBackend(WindowWidth, WindowHeight)
                // The frame loop paces itself, polling the window's events while it waits.
                : new RaylibRenderBackend(WindowWidth, WindowHeight, WindowTitle, targetFps: 0);
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine(e.Message);
            return 1;
        }

        using (backend)
        {
            // A given content folder is made absolute, so it no longer depends on the working
            // directory; without one, a fresh options object supplies the default path.
            var options = new RuntimeOptions
            {
                ScreenWidth = WindowWidth,
                ScreenHeight = WindowHeight,
                StreamingAssetsPath = settings.ContentPath is { } content
                    ? Path.GetFullPath(content)
                    : new RuntimeOptions().StreamingAssetsPath,
            };
            Assembly shell = typeof(Shell.Core.GameUtil).Assembly;
            LoadTimeHooks.Run(LoadTimePoint.BeforeSplashScreen, shell);
            Runtime.Start(options);
            Screen.SafeAreaInset = settings.SafeAreaInset;
            ComponentRegistry.RegisterAssembly(shell);
            JavaSideClasses.Install();
            Shell.Channels.ChannelRoster.Install();
            if (!settings.Headless) AudioSystem.OpenDevice();
            RenderPipeline.Backend = backend;
            // Stays null in a headless run, which leaves the engine without an input source and
            // makes the pacer sleep instead of polling.
            RaylibInputSource? windowInput = settings.Headless ? null : new RaylibInputSource();
            if (backend is RaylibRenderBackend window && windowInput is not null) window.EventsPolled += windowInput.Capture;
            Engine.Input.Source = windowInput;
            RenderPipeline.AttachToFrameLoop();
            Engine.Input.AttachToFrameLoop();
            try
            {
                // The scene must be registered before LoadScene can find it by name.
                StartScene.Register(settings);
                LoadTimeHooks.Run(LoadTimePoint.BeforeFirstScene, shell);
                SceneManager.LoadScene(StartScene.Name);
                if (settings.Scenario is { } stage) DemoScenario.Add(stage);
                RunFrames(backend, settings, windowInput);
                // Skipped when a frame throws, whereas the finally below still runs.
                Runtime.NotifyQuit();
            }
            finally
            {
                RenderPipeline.DetachFromFrameLoop();
                Engine.Input.DetachFromFrameLoop();
                Runtime.Shutdown();
                AudioSystem.CloseDevice();
                JavaSideClasses.Uninstall();
            }
        }
        return 0;
    }

    private static void RunFrames(IRenderBackend backend, DesktopSettings settings, RaylibInputSource? windowInput)
    {
        var pacer = new FramePacer(FramesPerSecond);
        WindowStateWatcher? window = settings.Headless ? null : new WindowStateWatcher();
        // Starts as true when no screenshot was asked for, which turns off both requests below.
        bool screenshotTaken = settings.ScreenshotPath is null;
        for (int frame = 0; settings.Frames is not { } limit || frame < limit; frame++)
        {
            if (backend.CloseRequested || Runtime.QuitRequested)
                break;
            // The request goes in before the frame it should capture: with --frames 3 that is
            // frame 2, the last. Without --frames the right side is null and the comparison is
            // false, so the screenshot is left to the extra frame after the loop.
            if (!screenshotTaken && frame == settings.Frames - 1)
                screenshotTaken = RequestScreenshot(backend, settings);
            window?.Poll();
            Runtime.Frame();
            pacer.Wait(windowInput is null ? null : windowInput.PollEvents);
        }
        // Closed before the frame count ran out: the screenshot comes from one more frame.
        if (!screenshotTaken)
        {
            RequestScreenshot(backend, settings);
            Runtime.Frame();
        }
    }

    private static bool RequestScreenshot(IRenderBackend backend, DesktopSettings settings)
    {
        // The warning does not stop the request, and the result is true here too, so the loop asks
        // only once.
        if (backend is NullRenderBackend)
            Log.Warning("--screenshot needs a window: a headless frame has no pixels, so no file is written.");
        backend.RequestScreenshot(settings.ScreenshotPath!);
        return true;
    }
}
