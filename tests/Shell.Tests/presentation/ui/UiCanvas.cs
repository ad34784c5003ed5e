using System.Numerics;
using Engine;
using Engine.UI;
using Packer;

namespace Shell.Tests.Presentation.UI;

/// <summary>
/// A 1280 x 720 screen-space canvas (one unit a pixel) under an orthographic UI camera, with an event system that
/// reads no input; made in the running test runtime.
/// </summary>
internal sealed class UiCanvas
{
    public readonly Canvas Canvas;
    public readonly Camera Camera;
    public readonly EventSystem Events;

    public UiCanvas()
    {
        var canvasObject = new SceneObject("Canvas", typeof(RectTransform)) { Layer = 5 };
        Canvas = canvasObject.AddComponent<Canvas>();
        var scaler = canvasObject.AddComponent<CanvasScaler>();
        scaler.ReferenceResolution = new Vector2(1280, 720);
        canvasObject.AddComponent<GraphicRaycaster>();
        var cameraObject = new SceneObject("UICamera");
        cameraObject.Transform.SetParent(canvasObject.Transform, worldPositionStays: false);
        cameraObject.Transform.LocalPosition = new Vector3(0, 0, -100);
        Camera = cameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 360;
        Camera.CullingMask = 1 << 5;
        Canvas.WorldCamera = Camera;
        Events = new SceneObject("EventSystem").AddComponent<EventSystem>();
        Events.ReadsInput = false;
        scaler.Apply();
    }

    public RectTransform Root => (RectTransform)Canvas.Transform;

    /// <summary>A child rectangle of <paramref name="parent"/> centred at <paramref name="position"/> (relative to the parent's centre).</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, typeof(RectTransform)) { Layer = 5 };
        var rt = (RectTransform)o.Transform;
        rt.SetParent(parent, worldPositionStays: false);
        rt.AnchoredPosition = position;
        rt.SizeDelta = size;
        return o;
    }

    public T Add<T>(string name, Vector2 position, Vector2 size) where T : Component, new() =>
        Child(Root, name, position, size).AddComponent<T>();

    /// <summary>Screen pixel of a canvas point given relative to the canvas centre (screen y grows upwards).</summary>
    public static Vector2 Screen(Vector2 canvasPoint) => new Vector2(640, 360) + canvasPoint;

    /// <summary>Screen pixel of a local point of <paramref name="rect"/>.</summary>
    public static Vector2 Screen(RectTransform rect, Vector2 local)
    {
        var world = Vector3.Transform(new Vector3(local, 0), rect.LocalToWorldMatrix);
        return Screen(new Vector2(world.X, world.Y));
    }

    public void Click(Vector2 screen)
    {
        Events.ProcessPointer(-1, screen, pressed: true, released: false);
        Events.ProcessPointer(-1, screen, pressed: false, released: true);
    }

    // ---- The inline sprite archive ----------------------------------------------------------------------

    /// <summary>Packs the repository's "atlasitem.zbk" (and a root archive listing it) into <paramref name="outputFolder"/>.</summary>
    public static void PackSprites(string outputFolder) => PackContent(outputFolder, "atlasitem");

    /// <summary>Packs the repository's content folders <paramref name="folders"/> and a root archive listing them.</summary>
    public static void PackContent(string outputFolder, params string[] folders)
    {
        string work = Path.Combine(Path.GetTempPath(), "ui-content-" + Guid.NewGuid().ToString("N"));
        try
        {
            for (int i = 0; i < folders.Length; i++)
            {
                var copy = Directory.CreateDirectory(Path.Combine(work, i.ToString("D3", System.Globalization.CultureInfo.InvariantCulture))).FullName;
                foreach (var file in Directory.EnumerateFiles(Path.Combine(RepositoryRoot, "content", folders[i])))
                    File.Copy(file, Path.Combine(copy, Path.GetFileName(file)));
            }
            var root = Directory.CreateDirectory(Path.Combine(work, "root")).FullName;
            File.WriteAllText(Path.Combine(root, PackSource.FileName),
                """{ "archive": "android", "output": "android/android", "listed": false, "rootManifest": true }""");
            ContentBuilder.Build(new PackOptions
            {
                ContentFolder = work,
                OutputFolder = outputFolder,
                DevKeyFolder = Path.Combine(work, "dev-keys"),
                Report = _ => { },
            });
        }
        finally
        {
            try { Directory.Delete(work, recursive: true); }
            catch (IOException) { }
        }
    }

    public static string RepositoryRoot
    {
        get
        {
            string root = AppContext.BaseDirectory;
            while (!File.Exists(Path.Combine(root, "Shell.sln")))
                root = Path.GetDirectoryName(root) ?? throw new InvalidOperationException("Shell.sln not found above the test folder.");
            return root;
        }
    }
}
