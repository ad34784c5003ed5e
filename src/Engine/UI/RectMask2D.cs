namespace Engine.UI;

/// <summary>Clips every graphic below it to its rectangle (scroll viewports).</summary>
public sealed class RectMask2D : UIBehaviour
{
    protected internal override void OnEnable() => Canvas.MarkChanged();

    protected internal override void OnDisable() => Canvas.MarkChanged();

    /// <summary>Whether an enabled rectangular mask (or a mask) sits on the object.</summary>
    internal static bool Clips(SceneObject o)
    {
        var rect = o.GetComponent<RectMask2D>();
        if (rect is not null && rect.Enabled) return true;
        var mask = o.GetComponent<Mask>();
        return mask is not null && mask.Enabled;
    }
}
