using System.Collections;
using Engine;
using Engine.UI;
using LuaBinding.Exposure;

namespace Shell.Presentation.UI;

/// <summary>
/// Fades every graphic below its object from transparent to the graphics' own colours and back, blocking clicks
/// while it fades, and deactivates the object after a fade-out. Fades run on unscaled time, so the game's time
/// scale does not change them. A fade cut off by deactivation leaves full colours and the raycaster on.
/// </summary>
[LuaClass("CanvasController")]
public class CanvasController : ScriptBehaviour
{
    public float DefaultSpeed = 0.4f;
    public bool AutoFade = true;
    public bool ExclusiveController;
    [LuaHidden] public List<Fadable> FadableComponents = new();
    internal bool IsRaycaster;
    internal bool Initialised;
    internal GraphicRaycaster? CanvasRaycaster;
    private FrameTask? _fade;
    private bool _fading;

    protected override void Awake() => Initialise(false, false);

    protected override void OnEnable()
    {
        if (AutoFade) FadeIn(DefaultSpeed);
    }

    protected override void OnDisable()
    {
        // A fade stopped half way must not leave the screen transparent or unclickable.
        if (!_fading) return;
        _fading = false;
        StopTask(_fade);
        _fade = null;
        FullAlpha();
        SetRaycaster(true);
    }

    // ---- Collecting -----------------------------------------------------------------------------

    public void Initialise() => Initialise(false, false);

    public void Initialise(bool Override) => Initialise(Override, false);

    /// <summary>
    /// Collects the graphics below the object (inactive ones included), after initialising the controllers below
    /// it, skipping graphics an exclusive controller below already holds. Override collects again.
    /// </summary>
    public void Initialise(bool Override, bool TreeOverload)
    {
        if (Override)
        {
            FadableComponents.Clear();
            Initialised = false;
        }
        if (Initialised) return;
        var controllers = GetComponentsInChildren<CanvasController>(true);
        foreach (var child in controllers)
            if (!ReferenceEquals(child, this)) child.Initialise(TreeOverload, TreeOverload);
        foreach (var graphic in GetComponentsInChildren<Graphic>(true))
            if (!HeldByExclusive(controllers, graphic)) FadableComponents.Add(new Fadable(graphic));
        CanvasRaycaster = GetComponent<GraphicRaycaster>();
        IsRaycaster = CanvasRaycaster is not null;
        Initialised = true;
    }

    private static bool HeldByExclusive(CanvasController[] controllers, Graphic graphic)
    {
        foreach (var c in controllers)
            if (c.ExclusiveController)
                foreach (var f in c.FadableComponents)
                    if (f.Equals(graphic)) return true;
        return false;
    }

    // ---- Colours --------------------------------------------------------------------------------

    public void NoAlpha()
    {
        foreach (var f in FadableComponents)
            if (f.EncapsulatedComponent) f.EncapsulatedComponent.Color = UIManager.WithAlpha(f.Col, 0);
    }

    public void FullAlpha()
    {
        foreach (var f in FadableComponents)
            if (f.EncapsulatedComponent) f.EncapsulatedComponent.Color = f.Col;
    }

    public void SetActivity()
    {
        foreach (var f in FadableComponents)
            f.Active = f.Object && f.Object.ActiveInHierarchy && f.EncapsulatedComponent && f.EncapsulatedComponent.Enabled;
    }

    // ---- Fades ----------------------------------------------------------------------------------

    public void FadeIn() => FadeIn(DefaultSpeed);

    public void FadeIn(float Length)
    {
        if (!BeginFade()) return;
        _fade = StartTask(FadeInComponents(Length));
    }

    public void FadeOut() => FadeOut(DefaultSpeed);

    public void FadeOut(float Duration)
    {
        if (!BeginFade()) return;
        _fade = StartTask(FadeOutComponents(Duration));
    }

    private bool BeginFade()
    {
        if (!SceneObject.ActiveInHierarchy) return false;
        StopTask(_fade);
        _fade = null;
        _fading = true;
        SetRaycaster(false);
        SetActivity();
        return true;
    }

    private IEnumerator FadeInComponents(float length)
    {
        NoAlpha();
        return Fade(length, +1f, static c => c.SetRaycaster(true));
    }

    private IEnumerator FadeOutComponents(float duration)
    {
        FullAlpha();
        return Fade(duration, -1f, static c =>
        {
            if (!c.AutoFade) c.SetRaycaster(true);
            c.SceneObject.SetActive(false);
        });
    }

    /// <summary>Moves each active graphic's alpha by its own alpha times the step over the length, then full colours and the end step.</summary>
    private IEnumerator Fade(float length, float direction, Action<CanvasController> end)
    {
        float remaining = length;
        while (remaining > 0)
        {
            float step = Time.UnscaledDeltaTime;
            foreach (var f in FadableComponents)
                if (f.Active && f.EncapsulatedComponent)
                {
                    var g = f.EncapsulatedComponent;
                    g.Color = UIManager.WithAlpha(f.Col, g.Color.A + direction * f.Alpha * step / length);
                }
            remaining -= step;
            yield return WaitForEndOfFrame.Instance;
        }
        _fading = false;
        FullAlpha();
        end(this);
    }

    private void SetRaycaster(bool on)
    {
        if (CanvasRaycaster is not null && CanvasRaycaster) CanvasRaycaster.Enabled = on;
    }
}
