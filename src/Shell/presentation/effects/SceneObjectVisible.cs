using Engine;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Presentation.Effects;

/// <summary>
/// Keeps an object on the hidden layer while it is outside a window around the main camera's view, and on its
/// own layer while inside. Layers change only when the object crosses the window's edge.
/// </summary>
[LuaClass("SceneObjectVisible")]
public class SceneObjectVisible : ScriptBehaviour
{
    public bool calculateVisible = true;
    [LuaHidden] public Camera? mCamera;
    internal Transform? mCachedTransform;
    internal bool mVisible;
    [LuaHidden] public float viewportX = -0.6f;
    [LuaHidden] public float viewportY = 1.55f;
    internal int mDefaultLayer;
    internal int mDefaultHideLayer = GameUtil.HideLayer;

    public bool visible => mVisible;

    public void SetViewport(float lower, float upper)
    {
        viewportX = lower;
        viewportY = upper;
    }

    public void SetDefaultLayer(int layer) => mDefaultLayer = layer;

    public void SetDefaultHideLayer(int layer) => mDefaultHideLayer = layer;

    protected override void Awake()
    {
        mCachedTransform = Transform;
        mDefaultLayer = SceneObject.Layer;
        mDefaultHideLayer = GameUtil.HideLayer;
        GameUtil.SetLayer(Transform, GameUtil.HideLayer);
        mVisible = false;
    }

    protected override void Update()
    {
        if (!calculateVisible) return;
        if (mCamera is null || !mCamera) mCamera = Camera.Main;
        if (mCamera is null) return;
        var p = mCamera.WorldToViewportPoint((mCachedTransform ?? Transform).Position);
        bool inside = p.X >= viewportX && p.X <= viewportY && p.Y >= viewportX && p.Y <= viewportY;
        if (inside == mVisible) return;
        mVisible = inside;
        GameUtil.SetLayer(Transform, inside ? mDefaultLayer : mDefaultHideLayer);
    }
}
