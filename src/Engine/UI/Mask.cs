namespace Engine.UI;

/// <summary>
/// Clips the graphics below it to its object's rectangle. The masking graphic itself is drawn only when
/// <see cref="ShowMaskGraphic"/> is set; masks are rectangular here.
/// </summary>
public sealed class Mask : UIBehaviour
{
    private bool _showMaskGraphic = true;

    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            _showMaskGraphic = value;
            ApplyToGraphic();
        }
    }

    protected internal override void OnEnable()
    {
        ApplyToGraphic();
        Canvas.MarkChanged();
    }

    protected internal override void OnDisable()
    {
        var cr = GetComponent<CanvasRenderer>();
        if (cr is not null) cr.Alpha = 1f;
        Canvas.MarkChanged();
    }

    private void ApplyToGraphic()
    {
        var cr = GetComponent<CanvasRenderer>();
        if (cr is not null) cr.Alpha = _showMaskGraphic ? 1f : 0f;
    }
}
