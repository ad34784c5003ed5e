using System.Numerics;
using Engine;
using Engine.UI;
using LuaBinding;
using LuaBinding.Exposure;
using Shell.Core;

namespace Shell.Presentation.UI;

/// <summary>
/// The screen's one UI canvas: finds or builds its tree of named layer roots, keeps the UI camera and owns the
/// counted modal dimmer that darkens everything below the dialog layer. Main thread only.
/// </summary>
[LuaClass("UIManager")]
public sealed class UIManager : ScriptBehaviour
{
    [LuaHidden] public const string CanvasResource = "Moulds/Canvas";
    [LuaHidden] public const float ModalAlpha = 0.5f;

    internal static UIManager? m_instance;

    /// <summary>Called with no arguments at the end of the set-up.</summary>
    public static LuaFunction? onInit;

    internal Canvas? m_canvas;
    internal Camera? m_uiCamera;
    internal RectTransform? m_canvasRoot;
    internal RectTransform? m_contentRoot, m_hudRoot, m_hud4BuildingRoot, m_hud4BattleRoot, m_dialogRoot,
        m_guideRoot, m_waitingRoot, m_alertRoot, m_tooltipRoot;
    internal SceneObject? m_modal;
    internal Image? m_modalImage;
    internal Color defaultColor;
    internal bool isModalShowAnim, isModalHideAnim;
    internal float animTimer;
    internal float animTime = 0.3f;
    internal int modalNum;

    static UIManager()
    {
        Runtime.Started += static () =>
        {
            m_instance = null;
            onInit = null;
        };
    }

    // ---- The instance ---------------------------------------------------------------------------

    /// <summary>The cached manager, else one in the scene, else a clone of the built-in canvas named "Canvas".</summary>
    public static UIManager Instance
    {
        get
        {
            if (m_instance is not null && m_instance) return m_instance;
            var found = SceneObject.FindFirstComponent<UIManager>() ?? MakeCanvas().GetOrAddComponent<UIManager>();
            m_instance = found;
            found.SceneObject.Name = "Canvas";
            return found;
        }
    }

    /// <summary>The manager when one exists (cached or in the scene); never builds a canvas.</summary>
    internal static UIManager? Existing =>
        m_instance is not null && m_instance ? m_instance : SceneObject.FindFirstComponent<UIManager>();

    private static SceneObject MakeCanvas()
    {
        var template = BuiltInAssetLoader.Load<SceneObject>(CanvasResource);
        if (template is not null) return EngineObject.Instantiate(template);
        // Without the built-in resource the screen still gets a working canvas, only without its camera.
        Log.Warning($"UIManager: the built-in resource \"{CanvasResource}\" is missing; a bare canvas is made.");
        return new SceneObject("Canvas", typeof(RectTransform), typeof(Canvas), typeof(GraphicRaycaster));
    }

    // ---- Lua surface ----------------------------------------------------------------------------

    /// <summary>The canvas root's size; (1, 1) without a root.</summary>
    public Vector2 size => m_canvasRoot is { } root && root ? root.SizeDelta : Vector2.One;

    public Canvas? canvas => m_canvas;

    public Camera? uiCamera => m_uiCamera;

    public RectTransform? ContentRoot => m_contentRoot;
    public RectTransform? HUDRoot => m_hudRoot;
    public RectTransform? HUD4BuildingRoot => m_hud4BuildingRoot;
    public RectTransform? HUD4BattleRoot => m_hud4BattleRoot;
    public RectTransform? DialogRoot => m_dialogRoot;
    public RectTransform? GuideRoot => m_guideRoot;
    public RectTransform? WaitingRoot => m_waitingRoot;
    public RectTransform? AlertRoot => m_alertRoot;
    public RectTransform? TooltipRoot => m_tooltipRoot;

    public void AddAlert(SceneObject? obj) => AddAlert(obj is null ? null : obj.Transform);
    public void AddAlert(Transform? t) => PlaceUnder(m_alertRoot, t);

    public void AddWaiting(SceneObject? obj) => AddWaiting(obj is null ? null : obj.Transform);
    public void AddWaiting(Transform? t) => PlaceUnder(m_waitingRoot, t);

    public void AddDialog(SceneObject? obj) => AddDialog(obj is null ? null : obj.Transform);
    public void AddDialog(Transform? t) => PlaceUnder(m_dialogRoot, t);

    private static void PlaceUnder(Transform? root, Transform? t)
    {
        if (t is null || !t) return;
        t.SetParent(root);
        t.LocalPosition = Vector3.Zero;
        t.LocalScale = Vector3.One;
    }

    // ---- Modal dimmer ---------------------------------------------------------------------------

    /// <summary>Counts the dimmer up; the first holder shows it (fading in with animation).</summary>
    public void ShowModal(bool animation)
    {
        modalNum++;
        if (modalNum != 1 || m_modal is null || m_modalImage is null) return;
        m_modal.SetActive(true);
        // A fade-out still running would switch the held dimmer off at its end.
        isModalHideAnim = false;
        animTimer = 0;
        if (animation)
        {
            m_modalImage.Color = WithAlpha(defaultColor, 0);
            isModalShowAnim = true;
        }
        else
        {
            m_modalImage.Color = defaultColor;
            isModalShowAnim = false;
        }
    }

    /// <summary>Counts the dimmer down, never below 0; at 0 it hides (fading out with animation).</summary>
    public void HideModal(bool animation)
    {
        modalNum--;
        if (modalNum > 0) return;
        modalNum = 0;
        animTimer = 0;
        if (animation)
        {
            isModalShowAnim = false;
            isModalHideAnim = true;
            return;
        }
        if (m_modalImage is not null) m_modalImage.Color = defaultColor;
        isModalHideAnim = false;
        m_modal?.SetActive(false);
    }

    /// <summary>Drops every holder, then hides as <see cref="HideModal"/>.</summary>
    public void ForceHideModal(bool animation)
    {
        modalNum = 0;
        HideModal(animation);
    }

    // ---- Lifecycle ------------------------------------------------------------------------------

    protected override void Awake()
    {
        m_instance = this;
        modalNum = 0;
        m_canvas = GetComponent<Canvas>();
        m_uiCamera = GetComponentInChildren<Camera>(true);
        m_canvasRoot = Transform as RectTransform ?? (RectTransform)SceneObject.AddComponent(typeof(RectTransform));

        m_contentRoot = FindOrCreate(m_canvasRoot, "Content", out _);
        m_hudRoot = FindOrCreate(m_contentRoot, "HUD", out _);
        m_hudRoot.SetAsFirstSibling();
        m_hud4BattleRoot = FindOrCreate(m_contentRoot, "HUD4Battle", out _);
        m_hud4BattleRoot.SetAsFirstSibling();
        m_hud4BuildingRoot = FindOrCreate(m_hudRoot, "HUD4Building", out _);
        m_hud4BuildingRoot.SetAsFirstSibling();
        m_dialogRoot = FindOrCreate(m_canvasRoot, "Dialog", out _);

        var modalRoot = FindOrCreate(m_dialogRoot, "Modal", out _);
        m_modal = modalRoot.SceneObject;
        m_modalImage = m_modal.GetComponent<Image>();
        if (m_modalImage is null)
        {
            m_modalImage = m_modal.AddComponent<Image>();
            m_modalImage.Color = new Color(0, 0, 0, ModalAlpha);
        }
        defaultColor = m_modalImage.Color;
        m_modal.SetActive(false);

        m_guideRoot = FindOrCreate(m_canvasRoot, "Guide", out bool guideMade);
        if (guideMade) m_guideRoot.SetSiblingIndex(m_dialogRoot.GetSiblingIndex() + 1);
        m_waitingRoot = FindOrCreate(m_canvasRoot, "Waiting", out _);
        m_tooltipRoot = FindOrCreate(m_canvasRoot, "Tooltip", out _);
        m_tooltipRoot.SceneObject.GetOrAddComponent<TooltipManager>();
        m_alertRoot = FindOrCreate(m_canvasRoot, "Alert", out _);

        onInit?.Call();
    }

    protected override void Update()
    {
        if (m_modalImage is null) return;
        float t = animTimer + Time.DeltaTime;
        float a = defaultColor.A;
        if (isModalShowAnim)
        {
            animTimer = t;
            if (t >= animTime)
            {
                m_modalImage.Color = defaultColor;
                isModalShowAnim = false;
            }
            else m_modalImage.Color = WithAlpha(defaultColor, a * SinDegrees(90f * t / animTime));
        }
        if (isModalHideAnim)
        {
            animTimer = t;
            if (t >= animTime)
            {
                m_modalImage.Color = defaultColor;
                isModalHideAnim = false;
                m_modal?.SetActive(false);
            }
            else m_modalImage.Color = WithAlpha(defaultColor, a * (1f - SinDegrees(90f * t / animTime)));
        }
    }

    protected override void OnDestroy()
    {
        modalNum = 0;
        m_uiCamera = null;
        if (ReferenceEquals(m_instance, this)) m_instance = null;
    }

    // ---- Helpers --------------------------------------------------------------------------------

    /// <summary>
    /// The direct child of that name with a rectangle transform, or a new one stretched over the parent on the UI
    /// layer. A child of that name with a plain transform does not count.
    /// </summary>
    internal static RectTransform FindOrCreate(RectTransform parent, string name, out bool created)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var child = parent.GetChild(i);
            if (child.SceneObject.Name == name && child is RectTransform rect)
            {
                created = false;
                return rect;
            }
        }
        var made = (RectTransform)new SceneObject(name, typeof(RectTransform)).Transform;
        made.SetParent(parent, false);
        Stretch(made);
        GameUtil.SetLayer(made, GameUtil.UILayer);
        created = true;
        return made;
    }

    /// <summary>Anchors (0, 0) to (1, 1) with zero offsets: fills the parent.</summary>
    internal static void Stretch(RectTransform rect)
    {
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
    }

    internal static Color WithAlpha(Color c, float alpha) => new(c.R, c.G, c.B, alpha);

    internal static float SinDegrees(float degrees) => MathF.Sin(degrees * (MathF.PI / 180f));
}
