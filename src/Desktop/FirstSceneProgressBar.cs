using System.Globalization;
using System.Numerics;
using Engine;
using Shell.LuaHost;

namespace Desktop;

/// <summary>
/// The first scene's bar of the scripts' binding progress (0 to 100), with its percentage below; it goes once
/// the Lua host is ready.
/// </summary>
public sealed class FirstSceneProgressBar : ScriptBehaviour
{
    private const float Width = 8f;
    private const float Height = 0.3f;

    private readonly GuiStyle _style = new() { FontSize = 24, Alignment = TextAnchor.UpperCenter, TextColor = new Color(0.9f, 0.9f, 0.9f) };
    private Transform? _fill;
    private int _progress;

    /// <summary>Binding progress in percent; the fill follows it.</summary>
    public int Progress
    {
        get => _progress;
        set
        {
            _progress = Math.Clamp(value, 0, 100);
            if (_fill is not null) _fill.LocalScale = new Vector3(Width * _progress / 100f, Height, 1f);
        }
    }

    /// <summary>Makes the bar at the middle of the first scene's view: a dark track and a green fill growing from its left.</summary>
    public static FirstSceneProgressBar Create()
    {
        var white = new Texture2D(1, 1) { Name = "progress-white" };
        white.SetPixel(0, 0, Color.White);
        white.Apply();
        var bar = new SceneObject("Binding progress").AddComponent<FirstSceneProgressBar>();
        bar.Transform.Position = new Vector3(-Width / 2, -1f, 0f);
        Quad(bar.Transform, white, new Color(0.25f, 0.27f, 0.32f), Width, 0);
        bar._fill = Quad(bar.Transform, white, new Color(0.3f, 0.8f, 0.4f), 0f, 1);
        return bar;
    }

    private static Transform Quad(Transform parent, Texture2D texture, Color color, float width, int order)
    {
        var quad = new SceneObject("quad").AddComponent<SpriteRenderer>();
        // Pivot at the left edge, one pixel per unit: the scale is the size in world units.
        quad.Sprite = Sprite.Create(texture, new Rect(0, 0, 1, 1), new Vector2(0f, 0.5f), 1f);
        quad.Color = color;
        quad.SortingOrder = order;
        quad.Transform.SetParent(parent, worldPositionStays: false);
        quad.Transform.LocalScale = new Vector3(width, Height, 1f);
        return quad.Transform;
    }

    /// <summary>Each frame on the main thread: the bar goes once the scripts are running.</summary>
    protected override void Update()
    {
        if (PyxLuaManager.luaIsReady) Destroy(SceneObject);
    }

    /// <summary>The GUI pass on the main thread: the percentage under the bar.</summary>
    protected override void OnGUI() =>
        Gui.Label(new Rect(0, Screen.Height / 2f + 100f, Screen.Width, 30), "Binding scripts " + _progress.ToString(CultureInfo.InvariantCulture) + "%", _style);
}
