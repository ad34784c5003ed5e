using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Shell.Core.Assets;

namespace Shell.Startup;

/// <summary>
/// The start-up screen's one bar: the first stage (0 to 35 %) for the timed fill, the app package and the patches,
/// the second (35 to 50 %) for the Lua host's binding progress; it never moves back. A marker rides on its filled
/// end, and between 06:00 and 17:59 the screen shows its daytime background.
/// </summary>
public sealed partial class GameStartController
{
    public const float FirstStageEnd = 0.35f;
    public const float SecondStageSpan = 0.15f;
    public const int BindingTicks = 120;
    public const string MarkerName = "vessin_progress_marker";
    public const string MarkerSprite = "loading/progress_marker";
    public const string DaytimeBackground = "bg_loading2_day";

    /// <summary>The local time; tests set the hour of the daytime background.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = static () => DateTime.Now;

    /// <summary>Moves the bar to the mapped value when that is further on.</summary>
    public void SetStartupProgress(float value, bool binding)
    {
        vessinStartupProgress = MathF.Max(vessinStartupProgress, Mapped(value, binding));
        if (m_progressImg is not null && m_progressImg) m_progressImg.FillAmount = vessinStartupProgress;
    }

    /// <summary>The percent to show for that progress, rounded up, without moving the bar.</summary>
    public int StartupPercent(float value, bool binding) =>
        // Rounded to 1/1000 of a percent first, so that float noise (0.35f is 0.34999999) does not round up or down.
        (int)Math.Ceiling(Math.Round(MathF.Max(vessinStartupProgress, Mapped(value, binding)) * 100.0, 3));

    private static float Mapped(float value, bool binding)
    {
        float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
        return binding ? FirstStageEnd + SecondStageSpan * v : FirstStageEnd * v;
    }

    /// <summary>The binding-progress callback of the Lua host: the second stage over <see cref="BindingTicks"/>.</summary>
    public void LuaBindProgress(int tick)
    {
        if (!this) return;
        float v = tick / (float)BindingTicks;
        SetTip("请稍候，正在加载本地资源(不消耗流量)..." + Invariant(StartupPercent(v, true)) + " % ");
        SetStartupProgress(v, true);
    }

    public string VessinLoadingTip() => "正在载入...";

    public void SetProgressBarVisible(bool visible) { }

    private void UpdateTimedFill(float deltaTime)
    {
        if (!isProgressAnim) return;
        progressTimer += deltaTime;
        if (progressTimer < progressTime)
        {
            float v = progressTimer / progressTime;
            SetStartupProgress(v, false);
            SetTip("正在载入..." + Invariant(StartupPercent(v, false)) + "%");
            return;
        }
        SetStartupProgress(1, false);
        isProgressAnim = false;
        progressTimer = 0;
    }

    private void UpdateMarker()
    {
        if (m_progressImg is null || !m_progressImg || m_progressImg.Transform.Parent is not RectTransform parent) return;
        if (vessinStartupMarker is null || !vessinStartupMarker)
        {
            vessinStartupMarker = parent.Find(MarkerName) as RectTransform ?? MakeMarker(parent);
            if (vessinStartupMarker is null) return;
        }
        float f = m_progressImg.FillAmount;
        vessinStartupMarker.SceneObject.SetActive(m_progressImg.SceneObject.ActiveInHierarchy && f > 0.001f);
        float h = parent.Rect.Height * 0.488f * 2.6f;
        vessinStartupMarker.SizeDelta = new Vector2(h * 161f / 159f, h);
        vessinStartupMarker.AnchoredPosition = new Vector2((f * 0.892f + 0.054f) * parent.Rect.Width, 0f);
    }

    private static RectTransform? MakeMarker(RectTransform parent)
    {
        if (Core.BuiltInAssetLoader.Load<Sprite>(MarkerSprite) is not { } sprite) return null;
        var marker = new SceneObject(MarkerName) { Layer = parent.SceneObject.Layer };
        marker.AddComponent<RectTransform>();
        var rect = (RectTransform)marker.Transform;
        rect.SetParent(parent, worldPositionStays: false);
        var image = marker.AddComponent<Image>();
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.RaycastTarget = false;
        rect.AnchorMin = new Vector2(0f, 0.5f);
        rect.AnchorMax = new Vector2(0f, 0.5f);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        return rect;
    }

    /// <summary>Between 06:00 and 17:59 local time, the daytime sprite of the start-up archive on "Image".</summary>
    public void ApplyVessinDaytimeBackground()
    {
        try
        {
            int hour = LocalNow().Hour;
            if (hour < 6 || hour > 17) return;
            if (Child("Image")?.GetComponent<Image>() is not { } image) return;
            if (AssetBundleManager.LoadAsset(GameBootstrap.bootstrapPath, DaytimeBackground, typeof(Sprite), true) is Sprite sprite)
                image.Sprite = sprite;
        }
        catch (Exception e)
        {
            Log.Warning("[VessinLoading] daytime background skipped: " + e.Message);
        }
    }

    private static string Invariant(int value) => value.ToString(CultureInfo.InvariantCulture);
}
