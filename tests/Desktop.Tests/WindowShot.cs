using Engine;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Screenshots of a window test's next frame.</summary>
internal static class WindowShot
{
    /// <summary>The next frame's picture, read as a function of screen pixels counted from the bottom-left.</summary>
    public static Func<int, int, Color32> Next(TestRuntime runtime, RaylibRenderBackend backend)
    {
        string file = Path.Combine(Path.GetTempPath(), $"window-{Guid.NewGuid():N}.png");
        backend.RequestScreenshot(file);
        runtime.Step();
        var image = ImageResult.FromMemory(File.ReadAllBytes(file), ColorComponents.RedGreenBlueAlpha);
        File.Delete(file);
        return (x, y) =>
        {
            int i = ((image.Height - 1 - y) * image.Width + x) * 4;
            return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], 255);
        };
    }
}
