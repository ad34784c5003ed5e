namespace Engine.UI;

/// <summary>Multiplies the alpha of every graphic below it and can block raycasts for the subtree.</summary>
public sealed class CanvasGroup : Behaviour, ICanvasRaycastFilter
{
    private float _alpha = 1f;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set
        {
            float v = Math.Clamp(value, 0f, 1f);
            if (v == _alpha) return;
            _alpha = v;
            Canvas.MarkChanged();
        }
    }

    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not affect the subtree.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set
        {
            if (_ignoreParentGroups == value) return;
            _ignoreParentGroups = value;
            Canvas.MarkChanged();
        }
    }

    // Whether a group counts changes the alpha drawn below it.
    protected internal override void OnEnable() => Canvas.MarkChanged();

    protected internal override void OnDisable() => Canvas.MarkChanged();

    public bool IsRaycastLocationValid(System.Numerics.Vector2 screenPoint, Camera? eventCamera) => BlocksRaycasts;

    /// <summary>The product of the alphas of the enabled groups from <paramref name="t"/> upwards.</summary>
    public static float AlphaFor(Transform t)
    {
        float alpha = 1f;
        for (var x = t; x is not null; x = x.Parent)
        {
            var group = x.SceneObject.GetComponent<CanvasGroup>();
            if (group is null || !group.Enabled) continue;
            alpha *= group._alpha;
            if (group.IgnoreParentGroups) break;
        }
        return alpha;
    }
}
