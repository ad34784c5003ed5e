namespace Engine.UI;

/// <summary>Base of the UI layer's behaviours.</summary>
public abstract class UIBehaviour : ScriptBehaviour
{
    /// <summary>Enabled, alive and on an object active in the hierarchy.</summary>
    public virtual bool IsActive() => IsActiveAndEnabled;

    /// <summary>This object's rectangle transform, or null when it has a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;
}
