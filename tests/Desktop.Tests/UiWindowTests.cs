/*
 * Builds a small UI scene by hand, renders it through the window backend and checks chosen pixels
 * of the saved picture. The scene has a flat image, a sprite, a half-filled bar, a rich-text label
 * and one image on a layer the camera leaves out. One UI unit covers one pixel here, with the
 * canvas centre at pixel (640, 360), so each checked point follows from an anchored position.
 * RenderPipeline holds its backend statically, so the test installs the window first and replaces
 * it before the window is disposed.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using StbImageSharp;

namespace Desktop.Tests;

/// <summary>Draws a UI screen in a real window and reads the picture back.</summary>
public sealed class UiWindowTests
{
    /// <summary>
    /// The object is created with a RectTransform, which is what lets its Transform be cast. Layer
    /// 5 matches the camera's culling mask. Images added later under the same parent are expected
    /// to draw over earlier ones, as the bar does over its background.
    /// </summary>
    private static Image AddImage(RectTransform parent, Vector2 position, Vector2 size, Color color)
    {
        var o = new SceneObject("image", typeof(RectTransform)) { Layer = 5 };
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        var image = o.AddComponent<Image>();
        image.Color = color;
        return image;
    }

    [WindowFact]
    public void ScreenShowsImagesChineseTextAndAHalfFilledBar()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"ui-{Guid.NewGuid():N}.png");
        using var runtime = TestRuntime.Start();
        using var backend = new RaylibRenderBackend(1280, 720, "Shell UI test", 60);
        RenderPipeline.Backend = backend;
        try
        {
            var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
            var canvas = canvasObject.AddComponent<Canvas>();
            canvasObject.AddComponent<CanvasScaler>();
            var cameraObject = new SceneObject("UICamera");
            cameraObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
            cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
            var camera = cameraObject.AddComponent<Camera>();
            // Half the visible height in units: 360 gives 720 units for 720 pixels. Changing it or
            // the window size moves every pixel position checked below.
            camera.OrthographicSize = 360;
            camera.CullingMask = 1 << 5;
            camera.BackgroundColor = Color.Black;
            canvas.WorldCamera = camera;
            var root = (RectTransform)canvasObject.Transform;

            AddImage(root, new Vector2(-400, 0), new Vector2(200, 200), Color.Red);
            // The two rows are blue, white and white, blue, so any row holds one pixel of each
            // colour and the check below does not depend on which row comes first.
            var checker = new Texture2D(2, 2);
            checker.SetPixels32(new[] { new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255), new Color32(255, 255, 255, 255), new Color32(0, 0, 255, 255) });
            checker.Apply();
            AddImage(root, new Vector2(400, 0), new Vector2(200, 200), Color.White).Sprite =
                Sprite.Create(checker, new Rect(0, 0, 2, 2), new Vector2(0.5f, 0.5f));
            AddImage(root, new Vector2(0, -200), new Vector2(400, 40), new Color(0.25f, 0.25f, 0.25f));
            var bar = AddImage(root, new Vector2(0, -200), new Vector2(400, 40), Color.Green);
            bar.ImageType = Image.Type.Filled;
            bar.Method = Image.FillMethod.Horizontal;
            bar.FillAmount = 0.5f;
            var labelObject = new SceneObject("label", typeof(RectTransform)) { Layer = 5 };
            var labelRect = (RectTransform)labelObject.Transform;
            labelRect.SetParent(root, worldPositionStays: false);
            labelRect.AnchoredPosition = new Vector2(0, 150);
            labelRect.SizeDelta = new Vector2(400, 80);
            var label = labelObject.AddComponent<Text>();
            label.Font = Font.GetDefault();
            label.FontSize = 48;
            label.Alignment = TextAnchor.MiddleCenter;
            label.Color = Color.White;
            label.text = "你好，<color=#00FFFF>世界</color>";

            // Hidden layer: never drawn by the UI camera.
            var hidden = AddImage(root, new Vector2(0, 200), new Vector2(100, 100), Color.Yellow);
            // Bit 8 is not in the mask 1 << 5, so this image must leave no trace at its centre,
            // pixel (640, 560).
            hidden.SceneObject.Layer = 8;

            RenderPipeline.AttachToFrameLoop();
            // Two frames run before the request; the picture is taken during the third, so the
            // file can be read only after that Step.
            runtime.Steps(2);
            backend.RequestScreenshot(shot);
            runtime.Step();

            var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlueAlpha);
            Color32 At(int x, int y)
            {
                int row = image.Height - 1 - y; // screen y counts from the bottom
                // Four bytes per pixel, top row first. At(240, 360) reads row 359, so i = (359 *
                // 1280 + 240) * 4 = 1839040.
                int i = (row * image.Width + x) * 4;
                return new Color32(image.Data[i], image.Data[i + 1], image.Data[i + 2], image.Data[i + 3]);
            }
            Assert.Equal(new Color32(255, 0, 0, 255), At(240, 360));
            // The sprite spans x 940 to 1140 and y 260 to 460; these points are the centres of its
            // two upper quadrants.
            var checkerPixels = new[] { At(990, 410), At(1090, 410) }; // two quadrants of the checker sprite
            Assert.Contains(checkerPixels, p => p.B > 200 && p.R < 50);
            Assert.Contains(checkerPixels, p => p.R > 200 && p.G > 200);
            Assert.True(At(640 - 150, 160).G > 200, "the filled half of the bar is green");
            // The bar spans x 440 to 840 and is filled up to 640, so x = 790 shows the image
            // beneath it, whose 0.25 grey is about 64 per channel.
            var empty = At(640 + 150, 160);
            Assert.True(empty.G < 100 && empty.R > 40, "the unfilled half shows the dark background bar");
            Assert.Equal(new Color32(0, 0, 0, 255), At(640, 560));
            // The Chinese label: white glyph pixels on the left part, cyan from the rich-text colour on the right.
            int white = 0, cyan = 0;
            // The label's rectangle: 400 x 80 around (640, 510). Glyph shapes depend on the font,
            // so pixels are counted instead of compared; blended edge pixels may fall in neither
            // count.
            for (int x = 440; x < 840; x++)
                for (int y = 470; y < 550; y++)
                {
                    var p = At(x, y);
                    if (p.R > 200 && p.G > 200 && p.B > 200) white++;
                    else if (p.R < 60 && p.G > 200 && p.B > 200) cyan++;
                }
            Assert.True(white > 200, $"white glyph pixels: {white}");
            Assert.True(cyan > 200, $"cyan glyph pixels: {cyan}");
        }
        finally
        {
            // Runs before the using declarations dispose the window and the runtime, so the static
            // pipeline is not left drawing into a closed window.
            RenderPipeline.DetachFromFrameLoop();
            RenderPipeline.Backend = new NullRenderBackend();
            if (Environment.GetEnvironmentVariable("KEEP_SHOT") is null) File.Delete(shot); else File.Copy(shot, "/tmp/ui-shot.png", true);
        }
    }
}
