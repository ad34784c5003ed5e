using System.Numerics;
using Engine;

namespace Engine.Tests.Rendering;

/// <summary>A headless runtime with a recording backend, and helpers to put cameras and sprites in it.</summary>
internal sealed class RenderTestScene : IDisposable
{
    private readonly TestRuntime _runtime = TestRuntime.Start();
    private readonly IRenderBackend _previousBackend = RenderPipeline.Backend;

    public RenderTestScene()
    {
        RenderPipeline.Backend = Backend;
    }

    public NullRenderBackend Backend { get; } = new(1280, 720);

    public static Texture2D WhiteTexture()
    {
        var texture = new Texture2D(4, 4);
        texture.SetPixels(Enumerable.Repeat(Color.White, 16).ToArray());
        texture.Apply();
        return texture;
    }

    /// <summary>A camera at z = -10 looking at the origin, 72 pixels per unit on a 720-high screen.</summary>
    public Camera AddCamera(string name = "Camera", float depth = 0f, Vector3? position = null)
    {
        var camera = new SceneObject(name).AddComponent<Camera>();
        camera.Transform.Position = position ?? new Vector3(0f, 0f, -10f);
        camera.Depth = depth;
        return camera;
    }

    /// <summary>A one-unit square sprite of the given colour.</summary>
    public SpriteRenderer AddSprite(string name, Color color, Vector3 position = default, int sortingOrder = 0, Transform? parent = null)
    {
        var sceneObject = new SceneObject(name);
        if (parent is not null)
            sceneObject.Transform.SetParent(parent, worldPositionStays: false);
        sceneObject.Transform.LocalPosition = position;
        var renderer = sceneObject.AddComponent<SpriteRenderer>();
        renderer.Sprite = Sprite.Create(WhiteTexture(), new Rect(0, 0, 4, 4), new Vector2(0.5f, 0.5f), 4f);
        renderer.Color = color;
        renderer.SortingOrder = sortingOrder;
        return renderer;
    }

    public void Render() => RenderPipeline.Render();

    /// <summary>Colours of the draws of one pass, in drawing order.</summary>
    public List<Color32> DrawColors(int pass = 0) =>
        Backend.Passes[pass].Draws.Select(d => d.Vertices[0].Color).ToList();

    public void Dispose()
    {
        RenderPipeline.Backend = _previousBackend;
        _runtime.Dispose();
    }
}
