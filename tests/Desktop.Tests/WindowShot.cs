using TestSupport;
using Engine;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Window tests' runtimes on the packed demo content, and screenshots of their next frame.</summary>
internal static class WindowShot
{
    /// <summary>A runtime on the packed demo content with a fresh data folder and a hand-driven clock, in a 1280 x 720 screen.</summary>
    public static TestRuntime StartRuntime(PackedContent content)
    {
        string data = Path.Combine(content.Root, "data-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        return TestRuntime.Start(new RuntimeOptions
        {
            Clock = new ManualClock(), PersistentDataPath = data, StreamingAssetsPath = content.Output, ScreenWidth = 1280, ScreenHeight = 720,
        });
    }

    /// <summary>
    /// The next frame's picture (a frame of <paramref name="deltaSeconds"/>), read as a function of screen pixels counted
    /// from the bottom-left (clamped to the picture).
    /// </summary>
    public static Func<int, int, Color32> Next(TestRuntime runtime, RaylibRenderBackend backend, float deltaSeconds = 1f / 60f)
    {
        string file = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.png");
        backend.RequestScreenshot(file);
        runtime.Step(deltaSeconds);
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        File.Delete(file);
        return (x, y) =>
        {
            x = Math.Clamp(x, 0, image.Width - 1);
            y = Math.Clamp(y, 0, image.Height - 1);
            int i = ((image.Height - 1 - y) * image.Width + x) * 4;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
        };
    }
}
