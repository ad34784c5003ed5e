using System.Collections;
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// Base of everything the UI draws: a colour, a material, a mesh built in local space by <see cref="OnPopulateMesh"/>
/// (cached until marked dirty, so unchanged elements rebuild nothing) and a rectangle hit test.
/// </summary>
public abstract class Graphic : UIBehaviour, ICanvasRaycastFilter
{
    private static Material? s_defaultMaterial;
    // The mesh itself: rebuilt in place, so a rebuild copies no vertices.
    private VertexHelper _mesh = new();
    private Color _color = Color.White;
    private Material? _material;
    private bool _verticesDirty = true;
    private Canvas? _canvas;
    private FrameTask? _tween;

    /// <summary>How many graphic meshes have been rebuilt since start; drawing caches are judged by it.</summary>
    public static long MeshRebuildCount { get; private set; }

    /// <summary>The material of graphics that set none (shader "UI/Default").</summary>
    public static Material DefaultMaterial => s_defaultMaterial ??= new Material(Shader.Find("UI/Default")) { Name = "Default UI Material" };

    // ---- Appearance ---------------------------------------------------------------------------

    public virtual Color Color
    {
        get => _color;
        set
        {
            if (_color == value) return;
            _color = value;
            SetVerticesDirty();
        }
    }

    public virtual Material Material
    {
        get => _material ?? DefaultMaterial;
        set
        {
            if (ReferenceEquals(_material, value)) return;
            _material = value;
            SetMaterialDirty();
        }
    }

    /// <summary>The texture the mesh samples; null draws with plain white.</summary>
    public virtual Texture? MainTexture => null;

    /// <summary>Whether the event system's raycasts can hit this graphic.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>Draw order inside its canvas from the last draw; -1 when not drawn.</summary>
    public int Depth { get; internal set; } = -1;

    /// <summary>The nearest canvas above (or on) this object.</summary>
    public Canvas? Canvas
    {
        get
        {
            if (_canvas is null || _canvas.IsDestroyed) _canvas = SceneObject.GetComponentInParent<Canvas>(includeInactive: true);
            return _canvas;
        }
    }

    public RectTransform RectTransformOrThrow =>
        RectTransform ?? throw new InvalidOperationException($"The graphic on '{Name}' needs a rectangle transform.");

    // ---- Dirty marking ------------------------------------------------------------------------

    public virtual void SetAllDirty()
    {
        SetVerticesDirty();
        SetMaterialDirty();
        SetLayoutDirty();
    }

    public virtual void SetVerticesDirty()
    {
        _verticesDirty = true;
        Canvas.MarkChanged();
    }

    public virtual void SetMaterialDirty() => Canvas.MarkChanged();

    public virtual void SetLayoutDirty()
    {
        if (RectTransform is { } rt) LayoutRebuilder.MarkLayoutForRebuild(rt);
    }

    public bool IsVerticesDirty => _verticesDirty;

    // ---- Mesh ---------------------------------------------------------------------------------

    /// <summary>Fills the mesh: by default one quad over the rectangle in the graphic's colour.</summary>
    protected virtual void OnPopulateMesh(VertexHelper vh)
    {
        vh.Clear();
        var r = GetPixelAdjustedRect();
        Color32 c = Color;
        vh.AddVert(new Vector3(r.XMin, r.YMin, 0), c, new Vector2(0, 0));
        vh.AddVert(new Vector3(r.XMin, r.YMax, 0), c, new Vector2(0, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMax, 0), c, new Vector2(1, 1));
        vh.AddVert(new Vector3(r.XMax, r.YMin, 0), c, new Vector2(1, 0));
        vh.AddTriangle(0, 1, 2);
        vh.AddTriangle(2, 3, 0);
    }

    /// <summary>Rebuilds the cached mesh when marked dirty; true when it did.</summary>
    public bool Rebuild()
    {
        if (!_verticesDirty) return false;
        _verticesDirty = false;
        _mesh.Clear();
        try
        {
            OnPopulateMesh(_mesh);
            // By index over the object's own list: a rebuild allocates nothing beyond mesh growth.
            var components = SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
                if (components[i] is { IsDestroyed: false } and not Behaviour { Enabled: false } and IMeshModifier modifier)
                    modifier.ModifyMesh(_mesh);
        }
        catch (Exception e)
        {
            Log.Exception(e, this);
            _mesh.Clear();
        }
        MeshRebuildCount++;
        MeshVersion++;
        return true;
    }

    /// <summary>Rises with every rebuild of this graphic's mesh; drawing caches compare it.</summary>
    internal long MeshVersion { get; private set; }

    /// <summary>The cached local-space mesh, as built last.</summary>
    public IReadOnlyList<UIVertex> MeshVertices => _mesh.Vertices;

    public IReadOnlyList<int> MeshIndices => _mesh.Indices;

    // A clone starts with its original's mesh in a mesh of its own.
    private protected override void ResetAfterClone()
    {
        base.ResetAfterClone();
        _mesh = _mesh.Copy();
    }

    /// <summary>The rectangle, snapped to pixels when the canvas asks for it.</summary>
    public Rect GetPixelAdjustedRect()
    {
        if (RectTransform is not { } rt) return default;
        var r = rt.Rect;
        var canvas = Canvas;
        if (canvas is null || !canvas.PixelPerfect) return r;
        var min = RectTransformUtility.PixelAdjustPoint(r.Min, rt, canvas.RootCanvas);
        var max = RectTransformUtility.PixelAdjustPoint(r.Max, rt, canvas.RootCanvas);
        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Sizes the rectangle to the content's own pixel size, where the graphic has one.</summary>
    public virtual void SetNativeSize() { }

    // ---- Hit testing --------------------------------------------------------------------------

    /// <summary>
    /// Whether a screen point hits this graphic once its rectangle contains it: every raycast filter on this
    /// object and above (canvas groups among them) must agree.
    /// </summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera)
    {
        if (!IsActiveAndEnabled) return false;
        bool ignoreParentGroups = false;
        for (var t = Transform; t is not null; t = t.Parent)
        {
            // Read in place: the pointer's hover raycasts every frame, and a copy of each object's filters would be garbage.
            var components = t.SceneObject.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (c.IsDestroyed || c is not ICanvasRaycastFilter filter) continue;
                if (filter is Behaviour b && !b.Enabled) continue;
                if (filter is CanvasGroup group)
                {
                    if (ignoreParentGroups) continue;
                    if (group.IgnoreParentGroups) ignoreParentGroups = true;
                }
                if (!filter.IsRaycastLocationValid(screenPoint, eventCamera)) return false;
            }
        }
        return true;
    }

    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    // ---- Colour tweens ------------------------------------------------------------------------

    /// <summary>
    /// Moves the drawing tint (not <see cref="Color"/>) towards <paramref name="target"/> over <paramref name="duration"/>
    /// seconds; selectables show their states this way.
    /// </summary>
    public void CrossFadeColor(Color target, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        var renderer = GetComponent<CanvasRenderer>();
        if (renderer is null) return;
        if (_tween is not null) StopTask(_tween);
        if (!useAlpha) target.A = renderer.Tint.A;
        if (duration <= 0 || !SceneObject.ActiveInHierarchy)
        {
            renderer.Tint = target;
            return;
        }
        _tween = StartTask(Fade(renderer, renderer.Tint, target, duration, ignoreTimeScale));
    }

    private static IEnumerator Fade(CanvasRenderer renderer, Color from, Color to, float duration, bool ignoreTimeScale)
    {
        float elapsed = 0;
        while (elapsed < duration && !renderer.IsDestroyed)
        {
            elapsed += ignoreTimeScale ? Time.UnscaledDeltaTime : Time.DeltaTime;
            renderer.Tint = Color.Lerp(from, to, elapsed / duration);
            yield return null;
        }
        if (!renderer.IsDestroyed) renderer.Tint = to;
    }

    // ---- Lifecycle ----------------------------------------------------------------------------

    protected internal override void Awake()
    {
        if (SceneObject.Transform is not Engine.UI.RectTransform) SceneObject.AddComponent<RectTransform>();
        if (GetComponent<CanvasRenderer>() is null) SceneObject.AddComponent<CanvasRenderer>();
    }

    protected internal override void OnEnable()
    {
        _canvas = null;
        SetAllDirty();
    }

    protected internal override void OnDisable()
    {
        Canvas.MarkChanged();
        SetLayoutDirty();
    }

    protected internal override void OnRectTransformDimensionsChange() => SetVerticesDirty();

    protected internal override void OnTransformParentChanged()
    {
        _canvas = null;
        SetAllDirty();
    }
}
